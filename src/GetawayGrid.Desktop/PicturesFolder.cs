using GetawayGrid.Engine.Storage;

namespace GetawayGrid.Desktop;

/// <summary>Where F12 puts its screenshots: the user's pictures folder, or the game's data folder.</summary>
public static class PicturesFolder
{
    /// <summary>
    /// XDG_PICTURES_DIR from the environment or from the user-dirs file, when that folder exists;
    /// the data folder otherwise. The folder only ever receives a file named by the game.
    /// </summary>
    public static string Resolve(DataPaths paths, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dir = env("XDG_PICTURES_DIR");
        if (string.IsNullOrWhiteSpace(dir))
        {
            var config = env("XDG_CONFIG_HOME");
            if (string.IsNullOrWhiteSpace(config)) config = Path.Combine(home, ".config");
            dir = FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home);
        }
        if (OperatingSystem.IsWindows() && string.IsNullOrWhiteSpace(dir)) dir = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (!string.IsNullOrWhiteSpace(dir))
        {
            dir = dir.Replace("$HOME", home);
            if (Path.IsPathRooted(dir) && Directory.Exists(dir)) return dir;
        }
        return paths.DataDir;
    }

    /// <summary>The XDG_PICTURES_DIR line of a user-dirs file ("$HOME/Pictures"), or null.</summary>
    public static string? FromUserDirs(string file, string home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                return line["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>A new file name per shot, to the second, with a counter when two fall in one second.</summary>
    public static string NewShotPath(string folder, DateTime now)
    {
        var stem = "getaway-grid-" + now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"{stem}-{i}.png");
        return path;
    }
}
