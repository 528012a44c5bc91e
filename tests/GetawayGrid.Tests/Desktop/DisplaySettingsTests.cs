/*
 * Checks how a setting and the graphics renderer's name together decide on multisampling, and how
 * the file that keeps both is saved and loaded. The file tests work in a temporary data folder,
 * writing through Save or straight to disk and reading back through Load. The last test runs the
 * game headless and reads its frame statistics from standard output.
 */
using GetawayGrid.Desktop;
using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Tests.Window;

namespace GetawayGrid.Tests.Desktop;

public class DisplaySettingsTests
{
    [Theory]
    [InlineData(Antialiasing.Auto, null, false)]
    [InlineData(Antialiasing.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(Antialiasing.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(Antialiasing.Auto, "Microsoft Basic Render Driver", false)]
    [InlineData(Antialiasing.On, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(Antialiasing.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void Multisampling_is_on_for_a_gpu_and_off_on_a_software_renderer_unless_set(Antialiasing setting, string? renderer, bool msaa)
    {
        // With Auto the name decides, and a null name counts as no GPU; On and Off win whatever
        // the name says.
        Assert.Equal(msaa, new DisplaySettings { antialiasing = setting, renderer = renderer }.WantsMsaa());
    }

    [Fact]
    public void A_run_option_wins_over_the_file_and_the_file_survives_a_round_trip_or_damage()
    {
        var dir = Launcher.TempDir();
        var paths = new DataPaths(dir);
        var log = new GameLog { WriteToStdErr = false };
        new DisplaySettings { antialiasing = Antialiasing.Off, renderer = "AMD Radeon RX 6600" }.Save(paths, log);
        var back = DisplaySettings.Load(paths, log);
        Assert.Equal((Antialiasing.Off, "AMD Radeon RX 6600"), (back.antialiasing, back.renderer));
        Assert.True(back.WantsMsaa(Antialiasing.On));
        // Auto given as a run option also replaces the file's Off, so the saved renderer name
        // decides, and a GPU gives true.
        Assert.True(back.WantsMsaa(Antialiasing.Auto));

        // In turn: not JSON, an array where an object belongs, an unknown setting name, a number
        // as the renderer. The third loses its readable renderer too, so a damaged file gives
        // plain defaults, not a mixture.
        foreach (var damaged in new[] { "{ not json", "[1, 2]", "{ \"antialiasing\": \"Sometimes\", \"renderer\": \"AMD\" }", "{ \"renderer\": 7 }" })
        {
            File.WriteAllText(Path.Combine(dir, DisplaySettings.FileName), damaged);
            var fresh = DisplaySettings.Load(paths, log);
            Assert.Equal((Antialiasing.Auto, (string?)null), (fresh.antialiasing, fresh.renderer));
        }
    }

    [Fact]
    public void Headless_frame_stats_print_the_frame_line()
    {
        var dir = Launcher.TempDir();
        var (exit, stdout, err) = Launcher.Run(TimeSpan.FromMinutes(1), "--headless", "--scene", "StartScene", "--frames", "40", "--frame-stats", "--data-dir", dir);
        Assert.True(exit == 0, err);
        // 40 frames are run but 30 are counted, and nothing is drawn without a window.
        Assert.Matches(@"(?m)^frames: 30  median: \d+\.\d\d ms  p99: \d+\.\d\d ms  max: \d+\.\d\d ms  draw calls: 0$", stdout);
    }
}
