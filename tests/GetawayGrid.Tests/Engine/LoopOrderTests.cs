using GetawayGrid.Engine;

namespace GetawayGrid.Tests.Engine;

public class LoopOrderTests
{
    [Fact]
    public void A_loaded_scene_runs_every_creation_handler_before_any_first_frame_handler()
    {
        var j = new List<string>();
        var content = TestContent.With(("S", w =>
        {
            w.CreateObject("A").AddProbe(j, "A");
            w.CreateObject("B").AddProbe(j, "B");
        }));
        using var host = new HeadlessHost(content).Load("S");
        Assert.Equal(new[] { "A.Awake", "B.Awake" }, j);
        host.Step();
        Assert.Equal(new[] { "A.Awake", "B.Awake", "A.Start", "B.Start" }, j.Take(4));
    }

    [Fact]
    public void Scene_objects_can_find_each_other_at_creation_time()
    {
        GameObject? seen = null;
        var content = TestContent.With(("S", w =>
        {
            var a = w.CreateObject("A").AddProbe(new List<string>(), "A");
            a.onAwake = p => seen = p.World.Find("B");
            w.CreateObject("B");
        }));
        using var host = new HeadlessHost(content).Load("S");
        Assert.NotNull(seen);
    }

    [Fact]
    public void An_object_made_from_a_template_inside_a_handler_awakes_at_once_and_starts_before_its_first_step()
    {
        var j = new List<string>();
        var content = TestContent.With(("S", w => w.CreateObject("Spawner").AddProbe(j, "S").onStart = p =>
        {
            j.Add("before");
            p.Instantiate("Prefab/T");
            j.Add("after");
        }));
        content.AddTemplate("Prefab/T", w =>
        {
            var root = w.CreateObject("T");
            root.AddProbe(j, "T");
            w.CreateObject("Child", root.transform).AddProbe(j, "C");
            return root;
        });
        using var host = new HeadlessHost(content).Load("S");
        host.Step(2);
        var i = j.IndexOf("before");
        Assert.Equal(new[] { "before", "T.Awake", "C.Awake", "after" }, j.Skip(i).Take(4));
        Assert.True(j.IndexOf("T.Start") < j.IndexOf("T.Fixed") || !j.Contains("T.Fixed"));
        Assert.True(j.IndexOf("T.Start") < j.IndexOf("T.Update"));
    }

    [Fact]
    public void Within_a_frame_all_fixed_steps_run_before_the_frame_handlers()
    {
        var j = new List<string>();
        var content = TestContent.With(("S", w => w.CreateObject("A").AddProbe(j, "A")));
        using var host = new HeadlessHost(content).Load("S");
        host.FrameSeconds = 0.05; // two fixed steps and a remainder
        host.Step();
        Assert.Equal(new[] { "A.Awake", "A.Start", "A.Fixed", "A.Fixed", "A.Update" }, j);
    }

    [Theory]
    [InlineData(1.0 / 60, 60, 50)]   // 60 fps gives 50 fixed steps a second
    [InlineData(0.02, 10, 10)]
    [InlineData(5.0, 1, 5)]          // a stall of 5 s is clamped to 0.1 s: five steps, not 250
    public void The_accumulator_gives_fixed_steps_of_0_02_s_with_a_clamp(double frame, int frames, int steps)
    {
        var content = TestContent.With(("S", w => w.CreateObject("A")));
        using var host = new HeadlessHost(content).Load("S");
        host.FrameSeconds = frame;
        host.Step(frames);
        Assert.Equal(steps, host.World.Time.fixedStepCount);
    }

    [Fact]
    public void Inactive_objects_get_no_handlers_until_activated()
    {
        var j = new List<string>();
        GameObject? hidden = null;
        var content = TestContent.With(("S", w =>
        {
            hidden = w.CreateObject("Hidden");
            hidden.AddProbe(j, "H");
            hidden.SetActive(false);
        }));
        using var host = new HeadlessHost(content).Load("S");
        host.Step(3);
        Assert.Empty(j);
        hidden!.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "H.Awake", "H.Start", "H.Update" }, j.Where(e => !e.EndsWith("Fixed")));
    }

    [Fact]
    public void Objects_added_and_destroyed_while_handlers_run_are_handled_safely()
    {
        var j = new List<string>();
        var content = TestContent.With(("S", w =>
        {
            for (var i = 0; i < 3; i++)
            {
                w.CreateObject("N" + i).AddProbe(j, "N" + i).onUpdate = p =>
                {
                    p.Destroy(p.gameObject);
                    p.World.CreateObject("late").AddProbe(j, "L");
                };
            }
        }));
        using var host = new HeadlessHost(content).Load("S");
        host.Step(2);
        Assert.Equal(3, j.Count(e => e == "L.Awake"));
        Assert.Equal(3, j.Count(e => e == "L.Update")); // the late objects run from the next frame on
        Assert.Equal(1, j.Count(e => e == "N0.Update"));
    }

    private sealed class LateStarter : Component
    {
        public List<string> journal = null!;
        public override int StartOrder => 10;
        public override void Start() => journal.Add(name + ".Start");
    }

    [Fact]
    public void A_later_start_order_waits_for_every_earlier_start_even_those_of_objects_made_meanwhile()
    {
        var j = new List<string>();
        var content = TestContent.With(("S", w =>
        {
            // The late one comes first in the scene, and an early one makes a new object at its start.
            w.CreateObject("Late").AddComponent<LateStarter>().journal = j;
            w.CreateObject("A").AddProbe(j, "A").onStart = p => p.World.CreateObject("Made").AddProbe(j, "M");
            w.CreateObject("B").AddProbe(j, "B");
        }));
        using var host = new HeadlessHost(content).Load("S");
        host.Step();
        Assert.Equal(new[] { "A.Start", "M.Awake", "B.Start", "M.Start", "Late.Start" }, j.Where(e => e.EndsWith("Start") || e == "M.Awake").ToArray());
        Assert.True(j.IndexOf("Late.Start") < j.IndexOf("A.Fixed") || !j.Contains("A.Fixed"));
    }

    /// <summary>
    /// Three handlers A, B, C in that order; in the second frame one of them switches another off
    /// or on again (it was switched off in the first). A handler switched on by one before it runs
    /// in the same frame, one switched on by one after it waits for the next; one switched off is
    /// never called again, whether its object or its component went. Fixed steps the same.
    /// </summary>
    [Theory]
    [InlineData("A", "C", "component", "A B C | A B C")]
    [InlineData("A", "C", "object", "A B C | A B C")]
    [InlineData("C", "A", "component", "B C | A B C")]
    [InlineData("C", "A", "object", "B C | A B C")]
    [InlineData("A", "B", "off", "A C | A C")]
    [InlineData("C", "B", "off", "A B C | A C")]
    public void A_handler_switched_on_or_off_by_another_is_called_as_the_order_of_the_handlers_says(string actor, string target, string how, string expected)
    {
        foreach (var fixedStep in new[] { false, true })
        {
            var j = new List<string>();
            var probes = new Dictionary<string, Probe>();
            var frame = 0;
            var content = TestContent.With(("S", w =>
            {
                foreach (var n in new[] { "A", "B", "C" }) probes[n] = w.CreateObject(n).AddProbe(new List<string>(), n);
            }));
            using var host = new HeadlessHost(content).Load("S");
            host.FrameSeconds = 0.02; // one fixed step a frame
            host.Step(2);
            foreach (var (n, p) in probes)
            {
                void Act(Probe self)
                {
                    j.Add($"{frame}:{self.label}");
                    if (self.label != actor) return;
                    var t = probes[target];
                    if (frame == 1 && how != "off") Switch(t, how, false);
                    if (frame == 2) Switch(t, how, how != "off");
                }
                if (fixedStep) p.onFixed = Act;
                else p.onUpdate = Act;
            }
            for (frame = 1; frame <= 3; frame++) host.Step();
            string Frame(int f) => string.Join(" ", j.Where(e => e.StartsWith($"{f}:")).Select(e => e[2..]));
            Assert.Equal(expected, Frame(2) + " | " + Frame(3));
        }
    }

    /// <summary>
    /// A frame handler resting until a hidden gate shows is left out meanwhile, its fixed steps
    /// going on; it is called in the frame the gate opens if its turn has not passed, as one
    /// switched on would be, and the frame after a gate that goes for good.
    /// </summary>
    [Theory]
    [InlineData("A", "C", "open", "A B C | A B C")]
    [InlineData("C", "A", "open", "B C | A B C")]
    [InlineData("A", "C", "destroy", "A B | A B C")]
    public void A_frame_handler_resting_until_an_object_shows_is_called_again_as_one_switched_on(string actor, string target, string how, string expected)
    {
        GameObject? gate = null;
        var fixedWhileResting = 0;
        var seen = SecondAndThirdFrames(actor, target, w =>
        {
            gate = w.CreateObject("Gate");
            gate.SetActive(false);
        }, (frame, probes, host) =>
        {
            if (frame == 1) probes[target].RestUntilActive(gate!);
            if (frame == 2 && how == "open") gate!.SetActive(true);
            if (frame == 2 && how == "destroy") host.World.Destroy(gate);
        }, probes => probes[target].onFixed = self => { if (self.World.Time.frameCount == 4) fixedWhileResting++; }); // frame 2 of the three
        Assert.Equal(expected, seen);
        Assert.Equal(1, fixedWhileResting);
    }

    /// <summary>
    /// A frame handler resting until it is woken, until the player presses something, or until the
    /// screen changes, is left out meanwhile; woken before its turn it is called in that frame, and
    /// a press or a new window size wakes it before any handler runs. A key held on, the pointer
    /// kept still, wake nothing, and a press wakes no layout. A wake asked for at a time comes in
    /// the first frame past it, before any handler.
    /// </summary>
    [Theory]
    [InlineData("A", "C", "wake", "A B C | A B C")]
    [InlineData("C", "A", "wake", "B C | A B C")]
    [InlineData("C", "A", "key", "A B C | A B C")]
    [InlineData("C", "A", "pointer", "A B C | A B C")]
    [InlineData("C", "A", "wheel", "A B C | A B C")]
    [InlineData("C", "A", "held", "B C | B C")]
    [InlineData("C", "A", "none", "B C | B C")]
    [InlineData("C", "A", "screen", "A B C | A B C")]
    [InlineData("A", "C", "ui", "A B C | A B C")]
    [InlineData("C", "A", "ui", "B C | A B C")]
    [InlineData("C", "A", "screen key", "B C | B C")]
    [InlineData("C", "A", "soon", "A B C | A B C")]
    [InlineData("C", "A", "later", "B C | A B C")]
    public void A_frame_handler_resting_until_woken_or_a_press_is_called_again_in_time(string actor, string target, string how, string expected)
    {
        var seen = SecondAndThirdFrames(actor, target, _ => { }, (frame, probes, host) =>
        {
            if (frame == 1 && how is "soon" or "later")
            {
                // Frames are 0.02 s apart: the next frame's time is past "soon", only the one after past "later".
                probes[target].WakeAfter(host.World.Time.time + (how == "soon" ? 0.01 : 0.03));
                probes[target].WakeAfter(host.World.Time.time + 1);
                probes[target].Rest();
            }
            else if (frame == 1 && how == "wake") probes[target].Rest();
            else if (frame == 1 && how is "screen" or "ui" or "screen key") probes[target].RestUntilScreenChanges();
            else if (frame == 1) probes[target].RestUntilInput();
            if (frame == 2 && how == "wake") probes[target].Wake();
            if (frame == 2 && how == "ui") host.World.UiScale = 1.5f;
        }, input: (frame, i) =>
        {
            if (frame == 1) i.KeysHeld.Add(Key.LeftShift);
            i.PointerHeld = frame == 2 && how == "pointer";
            i.Wheel = frame == 2 && how == "wheel" ? 1 : 0;
            i.KeysPressed.Clear();
            if (frame == 2 && how is "key" or "screen key") i.KeysPressed.Add(Key.Space);
            if (frame == 2 && how == "screen") i.ScreenWidth = 1000;
        });
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Frame handlers A, B and C, after two frames to settle; in frames 1 to 3 the actor's handler
    /// calls <paramref name="act"/>. The handlers called in frames 2 and 3, as "A B C | A B C".
    /// </summary>
    private static string SecondAndThirdFrames(string actor, string target, Action<World> scene, Action<int, Dictionary<string, Probe>, HeadlessHost> act,
        Action<Dictionary<string, Probe>>? setUp = null, Action<int, InputSnapshot>? input = null)
    {
        var j = new List<string>();
        var probes = new Dictionary<string, Probe>();
        var frame = 0;
        var content = TestContent.With(("S", w =>
        {
            foreach (var n in new[] { "A", "B", "C" }) probes[n] = w.CreateObject(n).AddProbe(new List<string>(), n);
            scene(w);
        }));
        using var host = new HeadlessHost(content).Load("S");
        host.FrameSeconds = 0.02; // one fixed step a frame
        host.Step(2);
        foreach (var p in probes.Values)
            p.onUpdate = self =>
            {
                j.Add($"{frame}:{self.label}");
                if (self.label == actor) act(frame, probes, host);
            };
        setUp?.Invoke(probes);
        for (frame = 1; frame <= 3; frame++)
        {
            input?.Invoke(frame, host.Input);
            host.Step();
        }
        string Frame(int f) => string.Join(" ", j.Where(e => e.StartsWith($"{f}:")).Select(e => e[2..]));
        return Frame(2) + " | " + Frame(3);
    }

    private static void Switch(Probe p, string how, bool on)
    {
        if (how == "object") p.gameObject.SetActive(on);
        else p.enabled = on;
    }
}
