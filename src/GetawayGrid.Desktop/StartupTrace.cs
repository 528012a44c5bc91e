using System.Diagnostics;

namespace GetawayGrid.Desktop;

/// <summary>
/// With GETAWAY_GRID_TRACE_STARTUP=1 the launcher prints, on standard error, how many
/// milliseconds after the process started it reached each step of opening the game, so a slow
/// launch can be taken apart without a profiler. Costs nothing when unset.
/// </summary>
public static class StartupTrace
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("GETAWAY_GRID_TRACE_STARTUP") == "1";
    private static readonly DateTime Start = Enabled ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    public static void Mark(string step)
    {
        if (!Enabled) return;
        var ms = (DateTime.UtcNow - Start).TotalMilliseconds;
        Console.Error.WriteLine($"startup {ms,7:F1} ms  [{Environment.CurrentManagedThreadId,2}] {step}");
    }

    /// <summary>Where the process's memory sits, for the same reader.</summary>
    public static void Memory(string when)
    {
        if (!Enabled) return;
        var gc = GC.GetGCMemoryInfo();
        using var self = Process.GetCurrentProcess();
        Console.Error.WriteLine($"memory {when}: resident {self.WorkingSet64 >> 20} MiB, managed heap {gc.HeapSizeBytes >> 20} MiB " +
                                $"(committed {gc.TotalCommittedBytes >> 20} MiB, {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections)");
    }
}
