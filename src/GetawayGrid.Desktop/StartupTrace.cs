using System.Diagnostics;

namespace GetawayGrid.Desktop;

/// <summary>
/// With GETAWAY_GRID_TRACE_STARTUP=1 the launcher prints, on standard error, how many
/// milliseconds after the process started it reached each step of opening the game, so a slow
/// launch can be taken apart without a profiler. Costs nothing when unset. The steps are kept
/// and printed when the launcher ends: opening the console and formatting the first numbers
/// take milliseconds of their own, which would otherwise show up as the steps' cost. Each step
/// also says how many methods its thread has had compiled so far, and how long that took: what
/// the native code made at build time did not cover.
/// </summary>
public static class StartupTrace
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("GETAWAY_GRID_TRACE_STARTUP") == "1";
    private static readonly DateTime Start = Enabled ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;
    private static readonly List<(DateTime at, int thread, string step, long compiled, double compiling)> Steps = [];

    public static void Mark(string step)
    {
        if (!Enabled) return;
        var entry = (DateTime.UtcNow, Environment.CurrentManagedThreadId, step,
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds);
        lock (Steps) Steps.Add(entry);
    }

    /// <summary>Prints the steps kept so far.</summary>
    public static void Flush()
    {
        if (!Enabled) return;
        lock (Steps)
        {
            foreach (var (at, thread, step, compiled, compiling) in Steps)
                Console.Error.WriteLine(step.StartsWith("memory ", StringComparison.Ordinal)
                    ? step
                    : $"startup {(at - Start).TotalMilliseconds,7:F1} ms  [{thread,2}] {step}  (this thread so far: {compiled} methods compiled, {compiling:F1} ms)");
            Steps.Clear();
        }
    }

    /// <summary>Where the process's memory sits, for the same reader: the resident size (now and
    /// at its peak), and the managed heap by generation after the last collection.</summary>
    public static void Memory(string when)
    {
        if (!Enabled) return;
        var gc = GC.GetGCMemoryInfo(GCKind.Any);
        using var self = Process.GetCurrentProcess();
        var gens = string.Join(" ", gc.GenerationInfo.ToArray().Select((g, i) => $"{GenName(i)} {g.SizeAfterBytes >> 10} KiB"));
        Mark($"memory {when}: resident {self.WorkingSet64 >> 20} MiB (peak {self.PeakWorkingSet64 >> 20}), managed heap {gc.HeapSizeBytes >> 20} MiB " +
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
