using System.Runtime.InteropServices;

namespace GetawayGrid.Tests.Window;

/// <summary>
/// An X server whose last client leaves resets itself and refuses connections meanwhile. On a
/// virtual display that short-lived clients keep coming to and leaving (a test's xdotool, other
/// games starting), every launch must still open its window, never crash in its place.
/// </summary>
public class DisplayResetWindowTests
{
    [WindowFact]
    public void Every_launch_opens_its_window_on_a_display_whose_other_clients_keep_coming_and_going()
    {
        using var display = VirtualDisplay.Start(1280, 720);
        using var storm = new ConnectionStorm(display.Name);
        var dir = Launcher.TempDir();
        var problems = new List<string>();
        // One launch at a time: a second game's window would keep the server from resetting.
        for (var i = 0; i < 10; i++)
        {
            var shot = Path.Combine(dir, $"{i}.png");
            var (exit, stdout, stderr) = Launcher.RunOn(display.Name, TimeSpan.FromMinutes(2),
                "--scene", "StartScene", "--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(dir, i.ToString()));
            if (exit != 0 || !File.Exists(shot))
                problems.Add($"launch {i}: exit {exit}: " + string.Join(" / ", (stdout + stderr).Split('\n').Where(l => l.Contains("GLFW") || l.Contains("display") || l.Contains("window"))));
        }
        Assert.True(storm.Connections > 50, $"only {storm.Connections} connections came and went");
        Assert.Empty(problems);
    }

    /// <summary>A client that connects to the display and leaves again, as fast as it can, until disposed.</summary>
    private sealed class ConnectionStorm : IDisposable
    {
        private readonly Thread _thread;
        private volatile bool _stop;

        public ConnectionStorm(string display)
        {
            _thread = new Thread(() =>
            {
                while (!_stop)
                {
                    var d = XOpenDisplay(display);
                    if (d == 0) continue;
                    XCloseDisplay(d);
                    Interlocked.Increment(ref _connections);
                }
            }) { IsBackground = true, Name = "X connection storm" };
            _thread.Start();
        }

        private int _connections;

        public int Connections => Volatile.Read(ref _connections);

        public void Dispose()
        {
            _stop = true;
            _thread.Join();
        }

        [DllImport("libX11.so.6")]
        private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(nint display);
    }
}
