using GetawayGrid.Engine.Storage;

namespace GetawayGrid.Desktop;

/// <summary>A monitor's desktop area, in screen coordinates.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window was when the game last closed: its windowed size and position, whether it
/// was fullscreen, and on which monitor. Kept in the preferences and restored at the next start,
/// moved back onto a monitor that still exists.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen, int Monitor, bool HasPosition)
{
    public const int MinWidth = 800;
    public const int MinHeight = 600;

    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullscreenKey = Game.Progress.PrefKeys.WindowFullscreen;
    public const string MonitorKey = "WindowMonitor";

    /// <summary>The placement of a first start: the default size, placed by the system.</summary>
    public static WindowPlacement Default => new(0, 0, DesktopHost.Width, DesktopHost.Height, false, 0, false);

    public static WindowPlacement Load(PreferenceStore prefs)
    {
        if (!prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey)) return Default;
        return new WindowPlacement(prefs.GetInt(XKey), prefs.GetInt(YKey), prefs.GetInt(WidthKey), prefs.GetInt(HeightKey),
            prefs.GetInt(FullscreenKey) != 0, prefs.GetInt(MonitorKey), prefs.HasKey(XKey) && prefs.HasKey(YKey));
    }

    public void Save(PreferenceStore prefs)
    {
        prefs.SetInt(XKey, X);
        prefs.SetInt(YKey, Y);
        prefs.SetInt(WidthKey, Width);
        prefs.SetInt(HeightKey, Height);
        prefs.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        prefs.SetInt(MonitorKey, Monitor);
    }

    /// <summary>
    /// The placement moved onto the monitors there are now: a lost monitor gives way to the
    /// first, a window bigger than its monitor shrinks to fit (never below the minimum size),
    /// and a window off the edge comes back so that all of it shows.
    /// </summary>
    public WindowPlacement Clamp(IReadOnlyList<MonitorArea> monitors)
    {
        var w = Math.Max(Width, MinWidth);
        var h = Math.Max(Height, MinHeight);
        if (monitors.Count == 0) return this with { Width = w, Height = h };
        var index = Monitor >= 0 && Monitor < monitors.Count ? Monitor : 0;
        var m = monitors[index];
        w = Math.Min(w, Math.Max(MinWidth, m.Width));
        h = Math.Min(h, Math.Max(MinHeight, m.Height));
        if (!HasPosition || index != Monitor || !Inside(m, X, Y, w, h))
        {
            // Off its monitor (or never placed): centred on it, which is also where a lost window is easiest to find.
            var x = X;
            var y = Y;
            if (!HasPosition || index != Monitor) { x = m.X + (m.Width - w) / 2; y = m.Y + (m.Height - h) / 2; }
            x = Math.Clamp(x, m.X, Math.Max(m.X, m.X + m.Width - w));
            y = Math.Clamp(y, m.Y, Math.Max(m.Y, m.Y + m.Height - h));
            return this with { X = x, Y = y, Width = w, Height = h, Monitor = index, HasPosition = true };
        }
        return this with { Width = w, Height = h, Monitor = index };
    }

    private static bool Inside(MonitorArea m, int x, int y, int w, int h) =>
        x >= m.X && y >= m.Y && x + w <= m.X + m.Width && y + h <= m.Y + m.Height;
}
