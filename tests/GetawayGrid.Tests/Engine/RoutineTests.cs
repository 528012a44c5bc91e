/*
 * Tests for coroutines: how long each kind of wait lasts and what ends a routine early.
 * Blinker.Run logs a name and frame number after each wait, and the tests step the host and read
 * that log. Routines are started inside World.Enter, and the world's routine count must be zero at
 * the end, whether the routine finished or was cut off.
 */
using System.Collections;
using GetawayGrid.Engine;

namespace GetawayGrid.Tests.Engine;

public class RoutineTests
{
    private sealed class Blinker : Component
    {
        public readonly List<(string what, long frame)> log = new();
        public bool hold = true;

        /// <summary>
        /// Goes through a timed wait, a condition and a plain one-frame wait; each log entry proves
        /// that the wait before it has ended.
        /// </summary>
        public IEnumerator Run()
        {
            log.Add(("start", Time.frameCount));
            yield return new WaitForSeconds(0.5f);
            log.Add(("after 0.5 s", Time.frameCount));
            yield return new WaitWhile(() => hold);
            log.Add(("released", Time.frameCount));
            yield return null;
            log.Add(("next frame", Time.frameCount));
        }
    }

    [Fact]
    public void Routines_wait_for_time_and_conditions_and_resume_once_per_frame()
    {
        Blinker? b = null;
        var content = TestContent.With(("S", w => b = w.CreateObject("B").AddComponent<Blinker>()));
        using var host = new HeadlessHost(content).Load("S");
        host.Step();
        host.World.Enter(() => b!.StartCoroutine(b.Run()));
        Assert.Equal(("start", 1L), b!.log[0]); // runs to its first wait at once
        // Started in frame 1 with frames of 1/60 s, a wait of 0.5 s takes 30 frames and ends in
        // frame 31. These 29 steps reach frame 30.
        host.Step(29);
        Assert.Single(b.log);                    // 29 frames of 1/60 s: not yet 0.5 s
        host.Step();
        Assert.Equal(("after 0.5 s", 31L), b.log[1]);
        // While hold stays true the condition keeps the routine waiting, however many frames pass.
        host.Step(5);
        Assert.Equal(2, b.log.Count);
        b.hold = false;
        host.Step();
        Assert.Equal("released", b.log[2].what);
        host.Step();
        Assert.Equal(b.log[2].frame + 1, b.log[3].frame);
        Assert.Equal(0, host.World.Routines.Count);
    }

    /// <summary>
    /// A routine ends with its object, whether the object goes, is hidden while the routine
    /// waits, or was hidden already when the routine began; showing the object again does not
    /// bring it back.
    /// </summary>
    [Theory]
    [InlineData("destroyed")]
    [InlineData("hidden while waiting")]
    [InlineData("hidden at the start")]
    public void Routines_end_with_their_object(string how)
    {
        Blinker? b = null;
        var content = TestContent.With(("S", w => b = w.CreateObject("B").AddComponent<Blinker>()));
        using var host = new HeadlessHost(content).Load("S");
        host.Step();
        if (how == "hidden at the start") b!.gameObject.SetActive(false);
        // Even on a hidden object the routine runs to its first wait, so the log holds "start" in
        // all three cases.
        host.World.Enter(() => b!.StartCoroutine(b.Run()));
        if (how == "destroyed") host.World.Destroy(b!.gameObject);
        if (how == "hidden while waiting") b!.gameObject.SetActive(false);
        host.Step();
        b!.gameObject.SetActive(true);
        // Sixty frames are a full second, twice the first wait, so a routine still alive would
        // have logged again by now.
        host.Step(60);
        Assert.Single(b.log);
        Assert.Equal(0, host.World.Routines.Count);
    }
}
