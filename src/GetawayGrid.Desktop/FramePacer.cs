using System.Diagnostics;

namespace GetawayGrid.Desktop;

/// <summary>
/// Holds the window to the game's frame rate. The host paces frames itself (raylib's own
/// limiter is off) so that the frame statistics can leave the idle wait out.
/// </summary>
public sealed class FramePacer
{
    /// <summary>Sleeping is coarse; the last stretch before the deadline is spun away.</summary>
    private const double SpinSeconds = 0.0015;

    public void WaitForNextFrame(Stopwatch clock, double frameStart, int targetFps)
    {
        if (targetFps <= 0) return;
        var deadline = frameStart + 1.0 / targetFps;
        while (true)
        {
            var left = deadline - clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            if (left > SpinSeconds) Thread.Sleep(TimeSpan.FromSeconds(left - SpinSeconds));
            else Thread.Yield();
        }
    }
}
