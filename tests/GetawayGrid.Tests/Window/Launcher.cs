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

    public static (int exit, string stdout, string stderr) Run(TimeSpan timeout, params string[] args) => RunOn(null, timeout, args);

    /// <summary>Runs the launcher on the X display <paramref name="display"/> (null: the suite's own).</summary>
    public static (int exit, string stdout, string stderr) RunOn(string? display, TimeSpan timeout, params string[] args) =>
        RunWith(display == null ? [] : [("DISPLAY", display)], timeout, args);

    /// <summary>Runs the launcher with these environment variables set on top of the suite's own.</summary>
    public static (int exit, string stdout, string stderr) RunWith((string name, string value)[] environment, TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment) psi.Environment[name] = value;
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

    /// <summary>Starts the launcher and leaves it running; disposing of it ends it if it is still running.</summary>
    public static RunningGame Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return new RunningGame(Process.Start(psi)!);
    }

    /// <summary>Waits until the log file has the line; false when it did not come within the time.</summary>
    public static bool WaitForLine(string logFile, string line, TimeSpan timeout) =>
        SpinWait.SpinUntil(() =>
        {
            if (!File.Exists(logFile)) return false;
            using var stream = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            while (reader.ReadLine() is { } l) if (l == line) return true;
            return false;
        }, timeout);

    /// <summary>Runs xdotool (the window tests' hands on the real window) and returns what it prints.</summary>
    public static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }

    /// <summary>
    /// The window of the game with process id <paramref name="pid"/> once it shows, or "" after
    /// twenty seconds or once the game has ended: the window of another game on the display
    /// (one a test before left closing) never stands in for it.
    /// </summary>
    public static string WaitForWindow(int pid)
    {
        var window = "";
        for (var i = 0; i < 100 && window.Length == 0 && Alive(pid); i++)
        {
            Thread.Sleep(200);
            window = Xdotool("search", "--onlyvisible", "--pid", pid.ToString(), "--name", "^Getaway Grid$").Split('\n')[0].Trim();
        }
        return window;
    }

    private static bool Alive(int pid)
    {
        try { using var p = Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "gg-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}

/// <summary>A launcher process a test drives while it runs.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _stdout, _stderr;

    internal RunningGame(Process process)
    {
        _process = process;
        _stdout = process.StandardOutput.ReadToEndAsync();
        _stderr = process.StandardError.ReadToEndAsync();
    }

    public int ExitCode => _process.ExitCode;

    public int Id => _process.Id;

    public string Stderr => _process.HasExited ? _stderr.Result : "";

    public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
    }
}
