namespace GetawayGrid.Tests.Window;

[Collection("window")]
public class StartScreenWindowTests
{
    [WindowFact]
    public void The_main_menu_shows_its_title_with_the_chinese_characters_drawn_as_glyphs()
    {
        var dir = Launcher.TempDir();
        var shot = Path.Combine(dir, "start.png");
        var (exit, _, err) = Launcher.Run(TimeSpan.FromMinutes(2), "--scene", "StartScene", "--frames", "120", "--screenshot", shot, "--data-dir", dir);
        Assert.True(exit == 0, err);
        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // Not a blank or single-colour frame.
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < png.Height; y += 7)
            for (var x = 0; x < png.Width; x += 7)
                colours.Add(png[x, y]);
        Assert.True(colours.Count > 100, $"only {colours.Count} colours");

        // The gold title "逃脱迷城" sits in the upper middle. Four Chinese characters break into
        // many separate strokes; four fallback question marks would give just eight blobs.
        static bool Gold((byte r, byte g, byte b) c) => c.r > 200 && c.g is > 140 and < 215 && c.b < 110;
        var blobs = png.CountBlobs(190, 120, 1090, 260, Gold);
        Assert.True(blobs >= 14, $"title has {blobs} gold strokes");
    }

    [Fact]
    public void Without_a_display_the_launcher_says_so_instead_of_crashing()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Launcher.Dll);
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("1");
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit(60_000);
        Assert.Equal(2, p.ExitCode);
        Assert.Contains("No display", err);
    }
}
