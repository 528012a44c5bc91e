using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace GetawayGrid.Tests.Window;

/// <summary>A virtual screen of its own, big enough for a 1920x1080 window (the suite's is 1280x720).</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    public string Name { get; }

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    public static VirtualDisplay Start(int width, int height)
    {
        // Other runs on this machine may hold some numbers: take the first that starts.
        var first = 200 + Random.Shared.Next(400);
        for (var n = first; n < first + 60; n++)
        {
            if (!Free(n)) continue;
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            _ = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (SpinWait.SpinUntil(() => p.HasExited || File.Exists($"/tmp/.X11-unix/X{n}"), TimeSpan.FromSeconds(10)) && !p.HasExited)
                return new VirtualDisplay(p, $":{n}");
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("no virtual display could be started");
    }

    /// <summary>
    /// A number is free unless a live server holds it. A server that was killed outright leaves its
    /// lock and socket behind, and over many runs on one machine those would use up every number.
    /// </summary>
    private static bool Free(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        var socket = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockFile)) return !File.Exists(socket);
        try
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || pid <= 0 || Alive(pid)) return false;
            File.Delete(lockFile);
            File.Delete(socket);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    private static bool Alive(int pid) => kill(pid, 0) == 0 || Marshal.GetLastPInvokeError() == EPERM;

    private const int SIGTERM = 15, EPERM = 1;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    public void Dispose()
    {
        // Asked to stop, the server takes its lock and socket with it; killed, it leaves them behind.
        if (!_server.HasExited && kill(_server.Id, SIGTERM) == 0) _server.WaitForExit(2000);
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}

/// <summary>
/// Every screen in both languages, in the smallest window and a full-HD one, at 100 % and 150 %,
/// and the panels over them: the launcher draws each as a player would see it, and the frame and
/// where its texts fell are checked.
/// </summary>
[Collection("window")]
public class ScreenMatrixWindowTests
{
    private static readonly string[] Screens = ["StartScene", "NormalLevelSelectScene", "GreedLevelSelectScene", "NormalGameScene"];

    /// <summary>The panels over the screens, opened by pressing their buttons as a player would.</summary>
    private static readonly (string scene, string presses)[] Panels =
    [
        ("StartScene", "Normal Info Button"), ("StartScene", "About Button"), ("StartScene", "Settings Button"), ("StartScene", "Key Escape"),
        ("NormalLevelSelectScene", "Left Button"), ("NormalLevelSelectScene", "Right Button"), ("GreedLevelSelectScene", "Right Button"),
        ("NormalGameScene", "Pause Button"), ("NormalGameScene", "Pause Button,Pause Settings Button"),
    ];

    private sealed record Case(string Scene, string Lang, int Width, int Height, int Scale, string Presses = "")
    {
        public string Name => $"{Scene}-{Lang}-{Width}x{Height}-{Scale}" + (Presses.Length > 0 ? "-" + Presses.Replace(' ', '_').Replace(',', '+') : "");
    }

    private sealed record Drawn(string Name, string Text, float Size, int GlyphSize, Box Box, Box Ink, Box? Panel, string? PanelName, bool InWorld);

    private sealed record Box(float X, float Y, float Width, float Height)
    {
        public bool Holds(Box b, float slack = 1) =>
            b.X >= X - slack && b.Y >= Y - slack && b.X + b.Width <= X + Width + slack && b.Y + b.Height <= Y + Height + slack;
    }

    [WindowFact]
    public void Every_screen_in_both_languages_at_two_sizes_and_two_scales_draws_a_full_frame_with_every_text_crisp_and_inside_its_box_and_panel()
    {
        var cases = (from scene in Screens from lang in new[] { "en", "zh" } from size in new[] { (800, 600), (1920, 1080) } from scale in new[] { 100, 150 }
                     select new Case(scene, lang, size.Item1, size.Item2, scale)).ToList();
        // The panels in the smallest window and the largest interface.
        cases.AddRange(from panel in Panels from lang in new[] { "en", "zh" } from size in new[] { (800, 600, 100), (1920, 1080, 150) }
                       select new Case(panel.scene, lang, size.Item1, size.Item2, size.Item3, panel.presses));
        var dir = Launcher.TempDir();
        var problems = new ConcurrentBag<string>();
        var largestText = new ConcurrentDictionary<Case, float>();
        using var display = VirtualDisplay.Start(1920, 1080);

        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = 4 }, c =>
        {
            var shot = Path.Combine(dir, c.Name + ".png");
            var report = Path.Combine(dir, c.Name + ".json");
            var (exit, err) = Run(display.Name, "--scene", c.Scene, "--lang", c.Lang, "--window", $"{c.Width}x{c.Height}", "--ui-scale", c.Scale.ToString(),
                "--seed", "5", "--frames", (30 + 30 * c.Presses.Split(',').Length).ToString(), "--press", c.Presses,
                "--screenshot", shot, "--text-report", report, "--data-dir", Path.Combine(dir, c.Name));
            if (exit != 0 || !File.Exists(shot) || !File.Exists(report)) { problems.Add($"{c.Name}: exit {exit}: {err}"); return; }

            var png = Png.Read(shot);
            if ((png.Width, png.Height) != (c.Width, c.Height)) problems.Add($"{c.Name}: drawn at {png.Width}x{png.Height}");
            if (Colours(png) < 40) problems.Add($"{c.Name}: a nearly blank frame ({Colours(png)} colours)");

            var texts = JsonSerializer.Deserialize<List<Drawn>>(File.ReadAllText(report))!.Where(t => !t.InWorld).ToList();
            if (texts.Count < 5) problems.Add($"{c.Name}: only {texts.Count} texts drawn");
            var screen = new Box(0, 0, c.Width, c.Height);
            foreach (var t in texts)
            {
                var what = $"{c.Name}: \"{t.Text}\" ({t.Name})";
                // Crisp: drawn from glyphs rasterised at its own size or a little above, never scaled up.
                if (t.GlyphSize < t.Size - 0.01f || t.GlyphSize > Math.Max(12, t.Size * 1.26f)) problems.Add($"{what} drawn at {t.Size:0.0} px from {t.GlyphSize} px glyphs");
                if (t.Ink.Width > t.Box.Width + 1) problems.Add($"{what} is {t.Ink.Width:0} px wide in a {t.Box.Width:0} px box");
                // A text laid out on a panel or a button stays on it; one placed beside it (a level's stars) may not.
                if (t.Panel is { } panel && panel.Holds(t.Box) && !panel.Holds(t.Ink)) problems.Add($"{what} runs off {t.PanelName}");
                if (screen.Holds(t.Box) && !screen.Holds(t.Ink)) problems.Add($"{what} runs off the screen");
                if (c.Lang == "en" && t.Text.Any(ch => ch is >= '\u4e00' and <= '\u9fff') && t.Text != "中文") problems.Add($"{what}: Chinese on an English screen");
            }
            if (c.Lang == "zh" && !texts.Any(t => t.Text.Any(ch => ch is >= '\u4e00' and <= '\u9fff'))) problems.Add($"{c.Name}: no Chinese on a Chinese screen");
            // The quit question opens by a key, not a button: make sure it was drawn at all.
            if (c.Presses == "Key Escape" && !texts.Any(t => t.Name == "Quit Question")) problems.Add($"{c.Name}: Escape did not ask whether to quit");
            largestText[c] = texts.Count == 0 ? 0 : texts.Max(t => t.Size);
        });

        // The interface size takes effect where the screen has room for it.
        foreach (var c in cases.Where(c => c is { Width: 1920, Scale: 150, Presses: "" }))
            if (largestText.TryGetValue(c, out var big) && largestText.TryGetValue(c with { Scale = 100 }, out var normal) && big < normal * 1.15f)
                problems.Add($"{c.Name}: largest text {big:0} px at 150 % against {normal:0} px at 100 %");

        Assert.True(problems.IsEmpty, string.Join("\n", problems.OrderBy(p => p)));
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Distinct colours on a coarse grid, a cheap measure of a frame having something in it.</summary>
    private static int Colours(Png png)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < png.Height; y += 8)
            for (var x = 0; x < png.Width; x += 8)
            {
                var (r, g, b) = png[x, y];
                seen.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
            }
        return seen.Count;
    }

    private static (int exit, string stderr) Run(string display, params string[] args)
    {
        try
        {
            var (exit, stdout, stderr) = Launcher.RunOn(display, TimeSpan.FromMinutes(2), args);
            // raylib writes its warnings (a window system that would not start) to standard output.
            return (exit, stderr + string.Join("\n", stdout.Split('\n').Where(l => l.StartsWith("WARNING:"))));
        }
        catch (TimeoutException)
        {
            return (-1, "did not finish within two minutes");
        }
    }
}
