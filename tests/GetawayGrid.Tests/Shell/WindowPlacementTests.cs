/*
 * Covers the desktop side of the game: where a saved window reappears, where screenshots are
 * written and whether engine keys have a raylib counterpart. The placement tests pass through
 * Clamp for the monitors present and through a PreferenceStore for saving. Files live in temporary
 * folders and environment variables come from a dictionary, so the user's own settings play no
 * part.
 */
using GetawayGrid.Desktop;
using GetawayGrid.Tests.Storage;

namespace GetawayGrid.Tests.Shell;

public class WindowPlacementTests
{
    /// <summary>
    /// Two screens side by side in one desktop space: the second starts at x = 1920, so a window at
    /// x = 2000 lies 80 pixels into it.
    /// </summary>
    private static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// Centring halves the free space: (1920 - 1000) / 2 = 460 and (1080 - 700) / 2 = 190. A window
    /// off the edge moves only as far as needed: x = 5000 becomes 1920 - 1000 = 920, and y = -400
    /// becomes 0. Without a saved position the given x and y are ignored.
    /// </summary>
    [Theory]
    // x, y, w, h, monitor, has position  ->  x, y, w, h, monitor
    [InlineData(100, 50, 1000, 700, 0, true, 100, 50, 1000, 700, 0)]          // fits: kept
    [InlineData(2000, 100, 1000, 700, 1, true, 2000, 100, 1000, 700, 1)]      // on the second monitor
    [InlineData(2000, 100, 1000, 700, 2, true, 460, 190, 1000, 700, 0)]       // monitor gone: centred on the first
    [InlineData(5000, -400, 1000, 700, 0, true, 920, 0, 1000, 700, 0)]        // off the edge: back inside
    [InlineData(0, 0, 4000, 3000, 1, true, 1920, 0, 1280, 1024, 1)]           // bigger than its monitor: fits it
    [InlineData(10, 10, 300, 200, 0, true, 10, 10, 800, 600, 0)]              // below the minimum: grown
    [InlineData(0, 0, 1280, 720, 0, false, 320, 180, 1280, 720, 0)]           // first start: centred
    public void A_saved_placement_comes_back_on_a_monitor_that_exists(int x, int y, int w, int h, int monitor, bool placed,
        int ex, int ey, int ew, int eh, int emonitor)
    {
        var p = new WindowPlacement(x, y, w, h, false, monitor, placed).Clamp(TwoMonitors);
        Assert.Equal((ex, ey, ew, eh, emonitor), (p.X, p.Y, p.Width, p.Height, p.Monitor));
    }

    [Fact]
    public void The_placement_round_trips_through_the_preferences()
    {
        using var folder = new TempFolder();
        var saved = new WindowPlacement(33, 44, 1111, 777, true, 1, true);
        // The first store is disposed before the second opens, so the values read back must have
        // come through the folder.
        using (var prefs = new GetawayGrid.Engine.Storage.PreferenceStore(folder.Paths)) saved.Save(prefs);
        using var again = new GetawayGrid.Engine.Storage.PreferenceStore(folder.Paths);
        Assert.Equal(saved, WindowPlacement.Load(again));
        using var empty = new TempFolder();
        using var none = new GetawayGrid.Engine.Storage.PreferenceStore(empty.Paths);
        // With nothing saved, Load falls back to the default placement.
        Assert.Equal(WindowPlacement.Default, WindowPlacement.Load(none));
    }

    [Fact]
    public void Screenshots_go_to_the_pictures_folder_named_in_the_user_dirs_file_or_else_the_data_folder()
    {
        using var folder = new TempFolder();
        var pictures = Path.Combine(folder.Path, "Bilder");
        Directory.CreateDirectory(pictures);
        Directory.CreateDirectory(Path.Combine(folder.Path, "cfg"));
        // The entry uses $HOME as such files do, so the resolver has to expand it from the
        // supplied environment.
        File.WriteAllText(Path.Combine(folder.Path, "cfg", "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
        var env = new Dictionary<string, string?> { ["HOME"] = folder.Path, ["XDG_CONFIG_HOME"] = Path.Combine(folder.Path, "cfg") };
        var data = new GetawayGrid.Engine.Storage.DataPaths(Path.Combine(folder.Path, "data"));
        Assert.Equal(pictures, PicturesFolder.Resolve(data, k => env.GetValueOrDefault(k)));

        // The variable outranks the file, which still names an existing folder. As the variable's
        // folder is missing, the answer is the data folder and not the one from the file.
        env["XDG_PICTURES_DIR"] = Path.Combine(folder.Path, "missing");
        Assert.Equal(data.DataDir, PicturesFolder.Resolve(data, k => env.GetValueOrDefault(k)));

        var first = PicturesFolder.NewShotPath(pictures, new DateTime(2026, 1, 2, 3, 4, 5));
        Assert.EndsWith("getaway-grid-20260102-030405.png", first);
        // Creating the file takes the name, so a second shot within the same second must get the
        // suffix -2 instead of overwriting it.
        File.WriteAllText(first, "");
        Assert.EndsWith("getaway-grid-20260102-030405-2.png", PicturesFolder.NewShotPath(pictures, new DateTime(2026, 1, 2, 3, 4, 5)));
    }

    [Fact]
    public void Every_key_the_game_knows_has_a_raylib_key_of_the_same_name()
    {
        // The match is by exact, case-sensitive name, so a key added to the engine enum must be
        // spelled as raylib spells it. None stands for no key and is skipped.
        foreach (var k in Enum.GetValues<GetawayGrid.Engine.Key>())
            if (k != GetawayGrid.Engine.Key.None) Assert.True(Enum.TryParse<Raylib_cs.KeyboardKey>(k.ToString(), out _), k.ToString());
    }
}
