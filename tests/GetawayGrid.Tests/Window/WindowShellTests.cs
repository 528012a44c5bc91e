/*
 * Drives the launcher's window from outside with keys, moves and resizes, then checks the geometry
 * reported for it, the placement in the preference store and the saved screenshots. WithWindow
 * owns the game process: it starts it, waits for the window, hands the window to the test's
 * callback and quits through the menu, so a clean exit is part of each test. Placement passes
 * between runs through the data directory, which is why stored values are written before
 * WithWindow is called or read after it returns. Window changes take effect some time after the
 * command, so geometry is checked through Await.
 */
using System.Diagnostics;
using GetawayGrid.Desktop;

namespace GetawayGrid.Tests.Window;

/// <summary>The window as the desktop sees it: fullscreen and back, and where it opens after a restart.</summary>
[Collection("window")]
public class WindowShellTests
{
    private static string Xdotool(params string[] args) => Launcher.Xdotool(args);

    /// <summary>"Position: 50,40 (screen: 0)" and "Geometry: 900x640" as numbers.</summary>
    private static (int x, int y, int w, int h) Geometry(string window)
    {
        // A position can be negative, so its pattern allows a minus sign. If the output matches
        // neither pattern, the groups are empty and int.Parse throws, so a failed query is not
        // mistaken for a window at 0,0.
        var text = Xdotool("getwindowgeometry", window);
        var pos = System.Text.RegularExpressions.Regex.Match(text, @"Position: (-?\d+),(-?\d+)");
        var size = System.Text.RegularExpressions.Regex.Match(text, @"Geometry: (\d+)x(\d+)");
        return (int.Parse(pos.Groups[1].Value), int.Parse(pos.Groups[2].Value), int.Parse(size.Groups[1].Value), int.Parse(size.Groups[2].Value));
    }

    /// <summary>Runs the launcher for a while, handing its window to <paramref name="drive"/> once it shows.</summary>
    private static void WithWindow(string dir, Action<string> drive, string? pictures = null, string? workingDir = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (pictures != null) psi.Environment["XDG_PICTURES_DIR"] = pictures;
        if (workingDir != null) psi.WorkingDirectory = workingDir;
        // The high frame count keeps the game from ending by itself while the callback works.
        foreach (var a in new[] { Launcher.Dll, "--scene", "StartScene", "--frames", "100000", "--data-dir", dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained in the background, because a game writing to a full pipe would
        // block.
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        try
        {
            var window = Launcher.WaitForWindow(p.Id);
            Assert.True(window != "", p.HasExited ? $"the game ended with {p.ExitCode} before its window showed" : "no window");
            Thread.Sleep(500);
            // The callback has to leave the game on its main menu, since the keys sent afterwards
            // quit from there.
            drive(window);
            // Escape on the main menu asks; a step right to "Quit" and Enter leave, as a player does.
            Xdotool("key", "--window", window, "Escape");
            Thread.Sleep(300);
            Xdotool("key", "--window", window, "Right");
            Thread.Sleep(300);
            Xdotool("key", "--window", window, "Return");
            Assert.True(p.WaitForExit(30_000), "the game did not quit from its menu");
            Assert.Equal(0, p.ExitCode);
        }
        finally
        {
            // Reached with a live process when an assertion failed or the quit did not work;
            // killing it keeps its window from lingering into the next test.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
        }
    }

    /// <summary>The window's geometry once it reads <paramref name="expected"/>, or as it is after five seconds.</summary>
    private static (int x, int y, int w, int h) Await(string window, (int, int, int, int) expected)
    {
        var g = Geometry(window);
        // Up to 50 further readings, 100 ms apart. The last one is returned even when it does not
        // match, so the caller's assertion shows the real numbers.
        for (var i = 0; i < 50 && g != expected; i++)
        {
            Thread.Sleep(100);
            g = Geometry(window);
        }
        return g;
    }

    [WindowFact]
    public void Fullscreen_and_back_restores_the_window_size_and_a_restart_restores_size_and_position()
    {
        var dir = Launcher.TempDir();
        WithWindow(dir, window =>
        {
            Xdotool("windowsize", window, "900", "640");
            Xdotool("windowmove", window, "50", "40");
            // Waiting here makes sure the window has settled before F11, as this is the geometry
            // that leaving fullscreen must bring back.
            Assert.Equal((50, 40, 900, 640), Await(window, (50, 40, 900, 640)));

            Xdotool("key", "--window", window, "F11");
            // Expects a 1280 by 720 display, which a fullscreen window fills from its corner.
            Assert.Equal((0, 0, 1280, 720), Await(window, (0, 0, 1280, 720)));

            Xdotool("key", "--window", window, "alt+Return");
            Assert.Equal((50, 40, 900, 640), Await(window, (50, 40, 900, 640)));
        });

        // The game has exited by now, so this reads what it left behind; the second run below must
        // then open at that place without being moved.
        using (var prefs = new GetawayGrid.Engine.Storage.PreferenceStore(new GetawayGrid.Engine.Storage.DataPaths(dir)))
            Assert.Equal(new WindowPlacement(50, 40, 900, 640, false, 0, true), WindowPlacement.Load(prefs));

        WithWindow(dir, window => Assert.Equal((50, 40, 900, 640), Await(window, (50, 40, 900, 640))));
    }

    [WindowFact]
    public void The_window_keeps_its_minimum_size_and_opens_fullscreen_when_it_closed_so()
    {
        var dir = Launcher.TempDir();
        // Stores a windowed rectangle together with the fullscreen flag: the game must open
        // fullscreen, yet still return to 100,60 at 1000 by 600 on F11.
        using (var prefs = new GetawayGrid.Engine.Storage.PreferenceStore(new GetawayGrid.Engine.Storage.DataPaths(dir)))
            new WindowPlacement(100, 60, 1000, 600, true, 0, true).Save(prefs);
        WithWindow(dir, window =>
        {
            Assert.Equal((0, 0, 1280, 720), Await(window, (0, 0, 1280, 720)));
            Xdotool("key", "--window", window, "F11");
            Assert.Equal((100, 60, 1000, 600), Await(window, (100, 60, 1000, 600)));
            Xdotool("windowsize", window, "400", "300");
            // The 400 by 300 request is below the minimum of 800 by 600. Just the size is judged,
            // so a window that also shifted costs the full five-second wait but does not fail.
            var (_, _, w, h) = Await(window, (100, 60, 800, 600));
            Assert.True(w >= 800 && h >= 600, $"{w}x{h}");
        });
    }

    [WindowFact]
    public void F12_saves_one_screenshot_in_the_pictures_folder_and_none_where_the_game_was_started()
    {
        var dir = Launcher.TempDir();
        var pictures = Launcher.TempDir();
        var cwd = Launcher.TempDir();
        WithWindow(dir, window =>
        {
            Xdotool("key", "--window", window, "F12");
            for (var i = 0; i < 50 && Directory.GetFiles(pictures).Length == 0; i++) Thread.Sleep(100);
            // Leaves time for an unwanted second file to appear, which the single-file check would
            // then catch.
            Thread.Sleep(300);
        }, pictures, cwd);
        var shots = Directory.GetFiles(pictures);
        Assert.Single(shots);
        Assert.Matches(@"getaway-grid-\d{8}-\d{6}\.png$", shots[0]);
        Assert.Equal((1280, 720), (Png.Read(shots[0]).Width, Png.Read(shots[0]).Height));
        // The game ran with this empty folder as its working directory, so a screenshot saved to a
        // relative path would show up here.
        Assert.Empty(Directory.GetFiles(cwd));
        Assert.Contains("screenshot saved: " + shots[0], File.ReadAllText(Path.Combine(dir, "getaway-grid.log")));
    }
}
