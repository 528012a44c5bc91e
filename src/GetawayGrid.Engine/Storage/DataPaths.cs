namespace GetawayGrid.Engine.Storage;

public enum HostPlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the game keeps its files: progress in <see cref="DataDir"/>, settings in
/// <see cref="ConfigDir"/>. Resolving touches nothing on disk; folders are created by the
/// first write into them, so a game that only reads leaves no trace.
/// </summary>
public sealed class DataPaths
{
    public const string EnvironmentVariable = "GETAWAY_GRID_DATA_DIR";
    public const string UnixFolderName = "getaway-grid";
    public const string FolderName = "GetawayGrid";

    public string DataDir { get; }
    public string ConfigDir { get; }

    public DataPaths(string dataDir, string configDir)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        ArgumentException.ThrowIfNullOrWhiteSpace(configDir);
        DataDir = dataDir;
        ConfigDir = configDir;
    }

    /// <summary>Everything in one folder, as for <c>--data-dir</c> and for tests.</summary>
    public DataPaths(string dir) : this(dir, dir) { }

    public string DataFile(string name) => Path.Combine(DataDir, name);
    public string ConfigFile(string name) => Path.Combine(ConfigDir, name);

    /// <summary>Resolves against this process's environment and operating system.</summary>
    public static DataPaths Resolve(string? explicitDir = null) =>
        Resolve(explicitDir, Environment.GetEnvironmentVariable, CurrentPlatform());

    /// <summary>
    /// The explicit folder (the launcher's <c>--data-dir</c>) wins, then
    /// <see cref="EnvironmentVariable"/>; either one holds data and settings together.
    /// Otherwise the platform's usual per-user places are used.
    /// </summary>
    public static DataPaths Resolve(string? explicitDir, Func<string, string?> environment, HostPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(environment);
        string? Env(string name) => environment(name) is { } value && !string.IsNullOrWhiteSpace(value) ? value : null;

        var single = string.IsNullOrWhiteSpace(explicitDir) ? Env(EnvironmentVariable) : explicitDir;
        if (single is not null)
            // Pinned now, so a later change of the working directory cannot move the saves.
            return new DataPaths(Path.GetFullPath(single));

        switch (platform)
        {
            case HostPlatform.Windows:
                var appData = Env("APPDATA") ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                return new DataPaths(Path.Combine(OrFallback(appData), FolderName));
            case HostPlatform.MacOS:
                return new DataPaths(Path.Combine(Home(Env), "Library", "Application Support", FolderName));
            default:
                // XDG asks that relative values be ignored.
                string Xdg(string name, params string[] fallback) =>
                    Env(name) is { } dir && Path.IsPathRooted(dir)
                        ? dir
                        : Path.Combine([Home(Env), .. fallback]);
                return new DataPaths(
                    Path.Combine(Xdg("XDG_DATA_HOME", ".local", "share"), UnixFolderName),
                    Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), UnixFolderName));
        }
    }

    public static HostPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? HostPlatform.Windows
        : OperatingSystem.IsMacOS() ? HostPlatform.MacOS
        : HostPlatform.Linux;

    private static string Home(Func<string, string?> env) =>
        OrFallback(env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    // A user without a home folder (a locked-down service account) still gets somewhere to save.
    private static string OrFallback(string? dir) =>
        string.IsNullOrWhiteSpace(dir) ? Path.Combine(AppContext.BaseDirectory, "userdata") : dir;
}
