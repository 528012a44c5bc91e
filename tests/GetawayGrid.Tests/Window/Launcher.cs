using System.Diagnostics;

namespace GetawayGrid.Tests.Window;

/// <summary>
/// A test that opens the real window. It runs only where a display exists (CI runs the suite
/// under xvfb-run); elsewhere it is skipped, since opening a window without one ends the process.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: run the tests under xvfb-run";
    }
}

/// <summary>Starts the built launcher in its own process and waits for it.</summary>
public static class Launcher
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "GetawayGrid.dll");

    public static (int exit, string stdout, string stderr) Run(TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"launcher did not finish within {timeout}: {string.Join(' ', args)}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "gg-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
