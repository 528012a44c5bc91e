/*
 * Tests for two signals from the platform: the app pausing and resuming, and keys pressed. A pause
 * is passed straight to live components through NotifyPause, while key state changes only when the
 * host steps, so that test steps once per state it wants to see.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Tests.Engine;

public class PauseTests
{
    private sealed class Listener : Component
    {
        public readonly List<bool> heard = new();
        public override void OnApplicationPause(bool paused) => heard.Add(paused);
    }

    [Fact]
    public void Live_components_hear_the_app_pause_and_resume()
    {
        Listener? on = null, off = null;
        var content = TestContent.With(("S", w =>
        {
            on = w.CreateObject("On").AddComponent<Listener>();
            var hidden = w.CreateObject("Off");
            off = hidden.AddComponent<Listener>();
            // Hidden once its component exists, so an empty list shows that inactive objects are
            // skipped.
            hidden.SetActive(false);
        }));
        using var host = new HeadlessHost(content).Load("S");
        host.Step();
        host.World.NotifyPause(true);
        host.World.NotifyPause(false);
        Assert.Equal(new[] { true, false }, on!.heard);
        Assert.Empty(off!.heard);
    }
}

public class KeyTapTests
{
    [Fact]
    public void A_key_tapped_between_two_frames_still_counts_once()
    {
        var content = TestContent.With(("S", w => { }));
        using var host = new HeadlessHost(content).Load("S");
        host.Input.KeysPressed.Add(Key.Up);
        host.Step();
        // Emptying the input doesn't alter what the world reports: both reads below still give the
        // state taken in by the last step.
        host.Input.KeysPressed.Clear();
        Assert.True(host.World.Input.GetKeyDown(Key.Up));
        Assert.True(host.World.Input.GetKey(Key.Up));
        // This step sees no key held, so the press turns into a release lasting this frame.
        host.Step();
        Assert.False(host.World.Input.GetKeyDown(Key.Up));
        Assert.True(host.World.Input.GetKeyUp(Key.Up));
        Assert.False(host.World.Input.GetKey(Key.Up));
    }
}
