/*
 * Tests for messages sent to objects by name: when they arrive, in what order, who gets them and
 * on which thread. SendMessage only queues; a later host.Step delivers by calling the named method
 * on the target's components, which write into a shared journal. Setup builds a scene with one
 * object "A", and each test adds to it, steps the host and compares the journal. Many tests step
 * once first and clear the journal, so the Start entry doesn't mix with what they check.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Tests.Engine;

public class MessageTests
{
    /// <summary>Writes its handlers and the messages it receives into a journal.</summary>
    private sealed class Receiver : Component
    {
        /// <summary>
        /// Start, the frame handlers and the message methods all write here, so it must be set
        /// before the first of them runs; Setup does so while the scene is being built.
        /// </summary>
        public List<string> journal = null!;
        public string label = "";
        public Action? onPing;
        /// <summary>
        /// Lets a test compare the thread that ran the handler with its own.
        /// </summary>
        public int pingThread;

        public override void Start() => journal.Add(label + ".Start");
        public override void FixedUpdate() => journal.Add(label + ".Fixed");
        public override void Update() => journal.Add(label + ".Update");

        public void Ping()
        {
            pingThread = Environment.CurrentManagedThreadId;
            journal.Add(label + ".Ping");
            onPing?.Invoke();
        }

        // Non-public, with the message's argument.
        private void Say(string? word) => journal.Add($"{label}.Say({word})");
    }

    /// <summary>
    /// Has a Ping that wants an int, so a Ping sent without an argument has to pass it over and
    /// still reach the other components.
    /// </summary>
    private sealed class Deaf : Component
    {
        public void Ping(int notAString) { }
    }

    /// <summary>
    /// The optional callback runs inside the scene build, after A exists, so it may look A up or
    /// add to it.
    /// </summary>
    private static (HeadlessHost host, List<string> journal, Receiver a) Setup(Action<World, List<string>>? more = null)
    {
        var j = new List<string>();
        Receiver? a = null;
        var content = TestContent.With(("S", w =>
        {
            // Holds until the end of the build, so the fields below and those set by the extra
            // callback are in place before creation handlers run.
            using var _ = w.DeferAwake();
            a = w.CreateObject("A").AddComponent<Receiver>();
            a.journal = j;
            a.label = "A";
            more?.Invoke(w, j);
        }));
        // The order in this tuple matters: Load runs the scene build, which assigns a, and only
        // then is a read.
        return (new HeadlessHost(content).Load("S"), j, a!);
    }

    [Fact]
    public void A_message_arrives_in_the_next_frame_after_first_frame_handlers_and_before_clicks_fixed_steps_and_frame_handlers()
    {
        var (host, j, a) = Setup((w, j) =>
        {
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var b = w.CreateObject("Button", canvas.transform).AddComponent<Button>();
            // Large enough to lie under the pointer at (640, 360) set below, so the test needs no
            // exact layout.
            b.size = new Vector2(4000, 4000);
            b.onClick.AddListener(() => j.Add("click"));
        });
        using var _ = host;
        host.FrameSeconds = 0.02; // one fixed step a frame
        host.Input.PointerPosition = new Vector2(640, 360);
        // The pointer goes down in the first frame and up in the second; the click comes with the
        // release, which is why the first journal has none.
        host.Input.PointerHeld = true;
        host.World.SendMessage("A", "Ping");
        Assert.Empty(j);
        host.Step();
        Assert.Equal(new[] { "A.Start", "A.Ping", "A.Fixed", "A.Update" }, j);

        j.Clear();
        host.Input.PointerHeld = false; // the click lands in this frame's widget events
        host.World.SendMessage("A", "Ping");
        host.Step();
        Assert.Equal(new[] { "A.Ping", "click", "A.Fixed", "A.Update" }, j);
    }

    [Fact]
    public void Messages_sent_during_a_frame_or_a_delivery_wait_for_the_next_frame_in_the_order_sent()
    {
        var (host, j, a) = Setup();
        using var _ = host;
        host.Step();
        j.Clear();
        var sent = false;
        a.onPing = () =>
        {
            // An answer to a message must not be delivered inside the same delivery.
            if (!sent) host.World.SendMessage("A", "Say", "answer");
            sent = true;
        };
        host.World.SendMessage("A", "Ping");
        host.World.SendMessage("A", "Say", "second");
        host.Step();
        Assert.Equal(new[] { "A.Ping", "A.Say(second)", "A.Fixed", "A.Update" }, j);
        host.Step();
        // The first step left four entries, at 0 to 3, so index 4 is the first thing the second
        // step did: the answer came ahead of that frame's handlers.
        Assert.Equal("A.Say(answer)", j[4]);
        Assert.Equal(0, host.World.PendingMessages);
    }

    [Fact]
    public void Every_component_of_the_object_with_the_method_gets_it_and_the_others_are_skipped()
    {
        var (host, j, _) = Setup((w, j) =>
        {
            var go = w.Find("A")!;
            go.AddComponent<Deaf>();
            // A second receiver on the same object: one message must reach both, in the order they
            // were added.
            var second = go.AddComponent<Receiver>();
            second.journal = j;
            second.label = "A2";
        });
        using var _ = host;
        host.Step();
        j.Clear();
        host.World.SendMessage("A", "Ping");
        host.Step();
        Assert.Equal(new[] { "A.Ping", "A2.Ping" }, j.Where(e => e.EndsWith("Ping")));
    }

    [Theory]
    [InlineData("Nobody", "Ping", "message \"Ping\": no active object named \"Nobody\"")]
    [InlineData("Hidden", "Ping", "message \"Ping\": no active object named \"Hidden\"")]
    [InlineData("A", "Pong", "message \"Pong\": \"A\" has no receiver")]
    public void A_message_with_no_receiver_calls_nothing_and_is_logged(string target, string method, string line)
    {
        var (host, j, _) = Setup((w, j) =>
        {
            var hidden = w.CreateObject("Hidden");
            var r = hidden.AddComponent<Receiver>();
            r.journal = j;
            r.label = "H";
            // The object exists and has a Ping, but being inactive it is reported just like a name
            // that isn't there.
            hidden.SetActive(false);
        });
        using var _ = host;
        host.Step();
        host.World.SendMessage(target, method);
        host.Step();
        Assert.DoesNotContain(j, e => e.EndsWith("Ping") || e.Contains("Pong"));
        Assert.Contains(line, host.Log.Lines);
    }

    [Fact]
    public void A_message_sent_from_another_thread_is_delivered_on_the_frame_thread()
    {
        var (host, j, a) = Setup();
        using var _ = host;
        host.Step();
        var senders = Enumerable.Range(0, 8).Select(_ => new Thread(() => host.World.SendMessage("A", "Ping"))).ToList();
        senders.ForEach(t => t.Start());
        // Joining first ensures that all eight messages are queued before the step, so the count
        // can't depend on thread timing.
        senders.ForEach(t => t.Join());
        host.Step();
        Assert.Equal(8, j.Count(e => e == "A.Ping"));
        Assert.Equal(Environment.CurrentManagedThreadId, a.pingThread);
    }
}
