namespace GetawayGrid.Tests.Window;

[Collection("window")]
public class StartScreenWindowTests
{
    private static bool Gold((byte r, byte g, byte b) c) => c.r > 200 && c.g is > 140 and < 215 && c.b < 110;

    private static Png Shot(string dir, string name, params string[] args)
    {
        var shot = Path.Combine(dir, name);
        var (exit, _, err) = Launcher.Run(TimeSpan.FromMinutes(2), [.. args, "--screenshot", shot, "--data-dir", dir]);
        Assert.True(exit == 0, err);
        return Png.Read(shot);
    }

    [WindowFact]
    public void The_main_menu_shows_its_title_with_the_chinese_characters_drawn_as_glyphs()
    {
        var dir = Launcher.TempDir();
        var png = Shot(dir, "start.png", "--scene", "StartScene", "--frames", "120");
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // Not a blank or single-colour frame.
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < png.Height; y += 7)
            for (var x = 0; x < png.Width; x += 7)
                colours.Add(png[x, y]);
        Assert.True(colours.Count > 100, $"only {colours.Count} colours");

        // The gold title "逃脱迷城" sits in the upper middle. Four Chinese characters break into
        // many separate strokes; four fallback question marks would give just eight blobs.
        var blobs = png.CountBlobs(190, 120, 1090, 260, Gold);
        Assert.True(blobs >= 14, $"title has {blobs} gold strokes");
    }

    [WindowFact]
    public void The_first_frame_of_a_launch_draws_the_title_as_a_settled_frame_does()
    {
        // The loader opens the menu within the first frame, so frame 1 is the menu's first.
        var dir = Launcher.TempDir();
        var first = Shot(dir, "first.png", "--frames", "1");
        var settled = Shot(dir, "settled.png", "--scene", "StartScene", "--frames", "120");
        int both = 0, either = 0;
        for (var y = 120; y < 260; y++)
            for (var x = 190; x < 1090; x++)
            {
                var (a, b) = (Gold(first[x, y]), Gold(settled[x, y]));
                if (a && b) both++;
                if (a || b) either++;
            }
        // Glyphs drawn from an atlas that changed under them come out as scattered bars.
        Assert.True(either > 2000 && both >= 0.9 * either, $"title pixels: {both} alike of {either}");
    }

    [Theory]
    [InlineData(null, "No display")]
    // A display that is named but has no server behind it (a closed session, a stale variable).
    [InlineData(":4999", "\":4999\" (DISPLAY) cannot be reached")]
    public void Without_a_display_that_answers_the_launcher_says_so_in_one_line_instead_of_crashing(string? display, string message)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Launcher.Dll);
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("1");
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(Launcher.TempDir());
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(2, p.ExitCode);
        Assert.Contains(message, err);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
