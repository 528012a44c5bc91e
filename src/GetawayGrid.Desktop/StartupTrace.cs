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

    /// <summary>Where the process's memory sits, for the same reader: the resident size (now and
    /// at its peak), and the managed heap by generation after the last collection.</summary>
    public static void Memory(string when)
    {
        if (!Enabled) return;
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        using var self = Process.GetCurrentProcess();
        var gens = string.Join(" ", gc.GenerationInfo.ToArray().Select((g, i) => $"{GenName(i)} {g.SizeAfterBytes >> 10} KiB"));
        Console.Error.WriteLine($"memory {when}: resident {self.WorkingSet64 >> 20} MiB (peak {self.PeakWorkingSet64 >> 20}), managed heap {gc.HeapSizeBytes >> 20} MiB " +
                                $"(committed {gc.TotalCommittedBytes >> 20} MiB, allocated {GC.GetTotalAllocatedBytes() >> 20} MiB, " +
                                $"{GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections; after the last: {gens})" + NativeHeap());
    }

    /// <summary>The C heap (raylib, the GL driver), where the platform can tell: in use and held free.</summary>
    private static string NativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return "";
        try
        {
            var m = mallinfo2();
            return $", native heap {(m.uordblks + m.hblkhd) >> 20} MiB in use, {m.fordblks >> 20} MiB free";
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return ""; }
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern MallInfo2 mallinfo2();

    private static string GenName(int i) => i switch { 3 => "large", 4 => "pinned", _ => "gen" + i };
}
