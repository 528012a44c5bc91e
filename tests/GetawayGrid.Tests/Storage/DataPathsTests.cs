/*
 * Pins down how DataPaths.Resolve picks the data and configuration folders from an explicit
 * argument, environment variables and the platform. The environment is a lookup function and the
 * platform a parameter, so the rules for all three systems can be tested on any one of them.
 * Resolving only computes paths; the last test checks that it leaves the disk alone.
 */
using GetawayGrid.Engine.Storage;

namespace GetawayGrid.Tests.Storage;

public class DataPathsTests
{
    /// <summary>
    /// These folders are names only and need not exist. They are built on the temp path to be
    /// absolute on the system running the tests, because a relative XDG value is ignored.
    /// </summary>
    private static readonly string Home = Path.Combine(Path.GetTempPath(), "home");
    private static readonly string Given = Path.Combine(Path.GetTempPath(), "given");
    private static readonly string FromEnv = Path.Combine(Path.GetTempPath(), "env");
    private static readonly string XdgData = Path.Combine(Path.GetTempPath(), "xdg-data");
    private static readonly string XdgConfig = Path.Combine(Path.GetTempPath(), "xdg-config");
    private static readonly string AppData = Path.Combine(Path.GetTempPath(), "appdata");

    /// <summary>
    /// An explicit folder or the game's own variable serves for both data and configuration, while
    /// the XDG rules keep the two apart. The Windows and macOS rows also set XDG_DATA_HOME, to show
    /// that it has no effect there.
    /// </summary>
    public static TheoryData<string, string?, string, HostPlatform, string, string> Cases() => new()
    {
        // case, --data-dir, environment (name=value;...), platform, data dir, config dir
        { "explicit wins over everything", Given, $"GETAWAY_GRID_DATA_DIR={FromEnv};XDG_DATA_HOME={XdgData};HOME={Home}", HostPlatform.Linux, Given, Given },
        { "variable next", null, $"GETAWAY_GRID_DATA_DIR={FromEnv};XDG_DATA_HOME={XdgData};HOME={Home}", HostPlatform.Linux, FromEnv, FromEnv },
        { "empty explicit and variable count as unset", "", $"GETAWAY_GRID_DATA_DIR=;HOME={Home}", HostPlatform.Linux, Path.Combine(Home, ".local", "share", "getaway-grid"), Path.Combine(Home, ".config", "getaway-grid") },
        { "XDG folders", null, $"XDG_DATA_HOME={XdgData};XDG_CONFIG_HOME={XdgConfig};HOME={Home}", HostPlatform.Linux, Path.Combine(XdgData, "getaway-grid"), Path.Combine(XdgConfig, "getaway-grid") },
        { "relative XDG values are ignored", null, $"XDG_DATA_HOME=rel/data;XDG_CONFIG_HOME=rel;HOME={Home}", HostPlatform.Linux, Path.Combine(Home, ".local", "share", "getaway-grid"), Path.Combine(Home, ".config", "getaway-grid") },
        { "Windows", null, $"APPDATA={AppData};HOME={Home};XDG_DATA_HOME={XdgData}", HostPlatform.Windows, Path.Combine(AppData, "GetawayGrid"), Path.Combine(AppData, "GetawayGrid") },
        { "macOS", null, $"HOME={Home};XDG_DATA_HOME={XdgData}", HostPlatform.MacOS, Path.Combine(Home, "Library", "Application Support", "GetawayGrid"), Path.Combine(Home, "Library", "Application Support", "GetawayGrid") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolution_order(string name, string? explicitDir, string environment, HostPlatform platform, string dataDir, string configDir)
    {
        // Splitting at the first "=" only keeps any later one in the value.
        // "GETAWAY_GRID_DATA_DIR=" yields an empty string, which is how a row tells a variable set
        // to nothing from one that is absent.
        var env = environment.Split(';').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

        // GetValueOrDefault returns null for a name not in the row, as an unset variable would.
        var paths = DataPaths.Resolve(explicitDir, env.GetValueOrDefault, platform);

        Assert.True((dataDir, configDir) == (paths.DataDir, paths.ConfigDir), $"{name}: got {paths.DataDir} / {paths.ConfigDir}");
    }

    [Fact]
    public void A_relative_data_dir_is_pinned_to_the_working_directory_at_start()
    {
        // The lookup answers null to everything, so an explicit folder must be enough without
        // HOME. The result is absolute, so a later change of working directory does not move the
        // saves.
        var paths = DataPaths.Resolve("saves", _ => null, HostPlatform.Linux);

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), paths.DataDir);
    }

    [Fact]
    public void Resolving_creates_no_folder()
    {
        using var temp = new TempFolder();

        var paths = DataPaths.Resolve(null, n => n == "HOME" ? temp.Path : null, HostPlatform.Linux);

        // This relies on TempFolder not creating its directory by itself; it checks the root and
        // thereby everything below it.
        Assert.False(Directory.Exists(temp.Path));
        // Shows that the path really was derived from the given HOME, without which the missing
        // folder would prove nothing.
        Assert.StartsWith(temp.Path, paths.DataDir);
    }
}
