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
