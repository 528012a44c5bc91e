/*
 * Checks how long objects, scenes and per-world values live in the engine. The tests describe
 * scenes as callbacks, load them into a headless host and step it frame by frame, since destroying
 * an object or loading a scene is asked for in one frame and carried out at its end or later.
 * Variables captured by the callbacks hold on to objects, so their state can still be read after
 * they have left the world. Unknown names and separate worlds are covered as well.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_then_reads_as_destroyed_everywhere()
    {
        var j = new List<string>();
        GameObject? victim = null, child = null;
        var observedDuringFrame = new List<bool>();
        var content = TestContent.With(("S", w =>
        {
            victim = w.CreateObject("Victim");
            child = w.CreateObject("Child", victim.transform);
            victim.AddProbe(j, "V");
            w.CreateObject("Killer").AddProbe(j, "K").onUpdate = p =>
            {
                // Acts in the second frame only, so the victim has had a frame of normal life
                // first.
                if (p.Time.frameCount != 2) return;
                p.Destroy(victim!);
                // Both values are taken inside the handler, right after Destroy: the object does
                // not read as destroyed yet, but a lookup already passes it over. After the step
                // such a difference could no longer be seen.
                observedDuringFrame.Add(victim!.IsDestroyed);
                observedDuringFrame.Add(p.World.Find("Victim") == null); // a doomed object is not found
            };
        }));
        using var host = new HeadlessHost(content).Load("S");
        host.Step(2);
        Assert.Equal(new[] { false, true }, observedDuringFrame);
        Assert.True(victim!.IsDestroyed);
        // The child was never destroyed by name; it goes with its parent.
        Assert.True(child!.IsDestroyed);
        Assert.True(victim.IsNullOrDestroyed());
        Assert.Contains("V.OnDestroy", j);
        // Counts the victim's updates journalled after its OnDestroy. The number must stay the
        // same over two more frames, which shows that its handler is no longer called.
        var updatesAfter = j.Skip(j.IndexOf("V.OnDestroy")).Count(e => e == "V.Update");
        host.Step(2);
        Assert.Equal(updatesAfter, j.Skip(j.IndexOf("V.OnDestroy")).Count(e => e == "V.Update"));
    }

    [Fact]
    public void A_scene_load_keeps_marked_objects_and_removes_the_rest()
    {
        GameObject? kept = null, keptChild = null, gone = null;
        var content = TestContent.With(
            ("A", w =>
            {
                kept = w.CreateObject("Kept");
                keptChild = w.CreateObject("KeptChild", kept.transform);
                w.DontDestroyOnLoad(keptChild); // marking any part keeps the whole hierarchy
                gone = w.CreateObject("Gone");
            }),
            ("B", w => w.CreateObject("New")));
        using var host = new HeadlessHost(content).Load("A");
        host.Step();
        // True means only that the load was accepted; the scene changes in the step below.
        Assert.True(host.World.Scenes.LoadScene("B"));
        Assert.NotNull(host.Find("Gone")); // a plain load happens at the end of the frame
        host.Step();
        Assert.Equal("B", host.World.Scenes.ActiveScene);
        Assert.True(gone!.IsDestroyed);
        Assert.False(kept!.IsDestroyed);
        Assert.False(keptChild!.IsDestroyed);
        Assert.NotNull(host.Find("New"));
    }

    [Fact]
    public void Lookups_prefer_objects_kept_across_loads_over_a_new_copy()
    {
        var content = TestContent.With(
            ("A", w => w.DontDestroyOnLoad(w.CreateObject("Carrier"))),
            ("B", w => w.CreateObject("Carrier").tag = "copy"));
        using var host = new HeadlessHost(content).Load("A");
        host.Step();
        var original = host.Find("Carrier");
        host.World.Scenes.LoadScene("B");
        host.Step();
        Assert.Same(original, host.Find("Carrier"));
    }

    [Fact]
    public void A_background_load_becomes_active_a_few_frames_later()
    {
        var content = TestContent.With(("A", w => w.CreateObject("a")), ("B", w => w.CreateObject("b")));
        using var host = new HeadlessHost(content).Load("A");
        var op = host.World.Scenes.LoadSceneAsync("B")!;
        var frames = 0;
        // The limit of 20 makes a load that never finishes fail the test instead of hanging it.
        while (!op.isDone) { host.Step(); frames++; Assert.True(frames < 20); }
        Assert.Equal(SceneManager.BackgroundFrames, frames);
        Assert.Equal("B", host.World.Scenes.ActiveScene);
        // Scene A's object is gone by the time the load reports that it is done.
        Assert.Null(host.Find("a"));
    }

    [Fact]
    public void Unknown_scenes_and_templates_are_reported_not_thrown()
    {
        var content = TestContent.With(("A", w => w.CreateObject("a")));
        using var host = new HeadlessHost(content).Load("A");
        Assert.False(host.World.Scenes.LoadScene("Nope"));
        Assert.Null(host.World.Scenes.LoadSceneAsync("Nope"));
        Assert.Null(host.World.Instantiate("Prefab/Nope"));
        // A step gives a wrongly queued load the chance to happen, so the check on the active
        // scene means something.
        host.Step();
        Assert.Equal("A", host.World.Scenes.ActiveScene);
        // One log line for each of the three failed calls, each naming what was asked for.
        Assert.Equal(3, host.Log.Lines.Count(l => l.Contains("Nope")));
    }

    [Fact]
    public void Singleton_slots_belong_to_their_world()
    {
        var content = TestContent.With(("A", w => { }));
        // Both hosts share one content, so a value seen in b could only have leaked between the
        // worlds.
        using var a = new HeadlessHost(content);
        using var b = new HeadlessHost(content);
        a.World.SetSingleton(typeof(LifecycleTests), "x");
        Assert.Equal("x", a.World.GetSingleton<string>(typeof(LifecycleTests)));
        Assert.Null(b.World.GetSingleton<string>(typeof(LifecycleTests)));
        // The typed slots too, however many types ask for one, and each type its own.
        a.World.SetSlot(new List<int> { 1 });
        // Eight more types are stored after the list, which must still be found below: later slots
        // may not push out or overwrite earlier ones.
        a.World.SetSlot(new Slot1()); a.World.SetSlot(new Slot2()); a.World.SetSlot(new Slot3()); a.World.SetSlot(new Slot4());
        a.World.SetSlot(new Slot5()); a.World.SetSlot(new Slot6()); a.World.SetSlot(new Slot7()); a.World.SetSlot(new Slot8());
        Assert.Equal([1], a.World.Slot<List<int>>());
        Assert.NotNull(a.World.Slot<Slot8>());
        // List<int> and List<string> count as different types, so a filled slot for one leaves the
        // other empty.
        Assert.Null(a.World.Slot<List<string>>());
        Assert.Null(b.World.Slot<List<int>>());
        Assert.Null(b.World.Slot<Slot8>());
    }

    /// <summary>
    /// Empty classes that serve only as distinct types to ask for slots with.
    /// </summary>
    private sealed class Slot1; private sealed class Slot2; private sealed class Slot3; private sealed class Slot4;
    private sealed class Slot5; private sealed class Slot6; private sealed class Slot7; private sealed class Slot8;
}
