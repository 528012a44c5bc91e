using GetawayGrid.Engine;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Presentation;

/// <summary>The player's display settings: interface size, a colour-blind-safe palette, reduced motion.</summary>
public static class Accessibility
{
    public const int MinUiScale = 100;
    public const int MaxUiScale = 200;

    /// <summary>The interface size in per cent, 100 to 200.</summary>
    public static int UiScalePercent(World w) =>
        w.GetSingleton<object>(typeof(Accessibility)) is int forced ? forced
        : w.Preferences.HasKey(PrefKeys.UiScale) ? Math.Clamp(w.Preferences.GetInt(PrefKeys.UiScale), MinUiScale, MaxUiScale) : MinUiScale;

    /// <summary>An interface size for this run only (the launcher's option); the stored choice stays as it is.</summary>
    public static void UseForRun(World w, int percent)
    {
        w.SetSingleton(typeof(Accessibility), (object)Math.Clamp(percent, MinUiScale, MaxUiScale));
        Apply(w);
    }

    public static bool ColourBlind(World w) => Flags(w).colourBlind;

    public static bool ReducedMotion(World w) => Flags(w).reducedMotion;

    // The board's marks and the cars' lamps ask for these many times a frame: they are read from
    // the store once per change of it. One slot for every world, not one per thread: a game runs
    // one world, and a thread-local read costs more than the check. Worlds side by side (tests)
    // only take turns in it: a record is whole once published, and it names its store and version.
    private sealed record Kept(GetawayGrid.Engine.Storage.PreferenceStore store, int version, bool colourBlind, bool reducedMotion);

    private static Kept? kept;

    private static Kept Flags(World w)
    {
        var prefs = w.Preferences;
        var k = kept;
        if (k != null && ReferenceEquals(k.store, prefs) && k.version == prefs.Version) return k;
        return kept = new Kept(prefs, prefs.Version, prefs.GetInt(PrefKeys.ColourBlind) != 0, prefs.GetInt(PrefKeys.ReducedMotion) != 0);
    }

    /// <summary>Puts the stored interface size into the widget layer (every scene does this as it loads).</summary>
    public static void Apply(World w) => w.UiScale = UiScalePercent(w) / 100f;

    public static void SetUiScale(World w, int percent)
    {
        w.Preferences.SetInt(PrefKeys.UiScale, Math.Clamp(percent, MinUiScale, MaxUiScale));
        // A choice made on the settings panel wins over the launcher's for the rest of the run.
        if (w.GetSingleton<object>(typeof(Accessibility)) is int) w.SetSingleton(typeof(Accessibility), (object)Math.Clamp(percent, MinUiScale, MaxUiScale));
        Apply(w);
    }

    // Blue for plenty, orange for half, and a dark magenta for the last third: told apart by
    // the three common kinds of colour blindness, and by brightness alone.
    public static readonly Color SafeFull = Color.FromHex(0x3a8dde);
    public static readonly Color SafeHalf = Color.FromHex(0xf0a030);
    public static readonly Color SafeLow = Color.FromHex(0xb0306e);

    // Lamps and siren for players who cannot tell red from blue or yellow from orange: a pale
    // yellow turn lamp stays the brightest thing on a car, and the siren flashes orange against
    // sky blue, a pair that stays apart in every common kind of colour blindness.
    public static readonly Color SafeLampOn = Color.FromHex(0xf0e442);
    public static readonly Color SafeSirenLeft = Color.FromHex(0xe69f00);
    public static readonly Color SafeSirenRight = Color.FromHex(0x56b4e9);
}

/// <summary>The colours an enemy car paints its lamps with, by the player's palette setting.</summary>
public readonly record struct LampPalette(Color LampOff, Color LampOn, Color SirenLeft, Color SirenRight, Color SirenOff)
{
    public static readonly LampPalette Standard = new(Color.Black, Color.Yellow, Color.Red, Color.Blue, new Color(0, 0, 0, 0));
    public static readonly LampPalette Safe = Standard with
    {
        LampOn = Accessibility.SafeLampOn, SirenLeft = Accessibility.SafeSirenLeft, SirenRight = Accessibility.SafeSirenRight,
    };

    public static LampPalette For(World w) => Accessibility.ColourBlind(w) ? Safe : Standard;
}

/// <summary>
/// The colours of the marks laid on the board: the player's ring and move arrows, the hinted
/// move, the enemies' next moves, the chase marks, the turn lamps seen from afar and the helicopters' watch.
/// Every mark differs from the others by shape too; the safe palette keeps them apart for
/// players who confuse red, green, blue or yellow.
/// </summary>
// Ghosts are solid: a see-through ring is lost on the road's paint; their dark edge sets them apart.
public readonly record struct BoardPalette(Color Player, Color Intent, Color Pursuit, Color Lamp, Color Watch, Color Ghost, Color Hint)
{
    public static readonly BoardPalette Standard = new(
        Player: Color.FromHex(0x22e6ff), Intent: Color.FromHex(0xff9a1f), Pursuit: Color.FromHex(0xff2a2a),
        Lamp: Color.FromHex(0xffe14a), Watch: Color.FromHex(0xc46bff), Ghost: Color.White, Hint: Color.FromHex(0xf6c343));

    // Cyan would sit next to the safe siren's sky blue, so the player turns white, the brightest
    // mark on the board; the rest take the colours that stay apart in every common kind of
    // colour blindness (vermillion, reddish purple, the lamps' pale yellow, a deep blue). The
    // hint's gold would sit on the pale yellow lamps, so it turns bluish green.
    public static readonly BoardPalette Safe = new(
        Player: Color.White, Intent: Color.FromHex(0xd55e00), Pursuit: Color.FromHex(0xcc79a7),
        Lamp: Accessibility.SafeLampOn, Watch: Color.FromHex(0x0072b2), Ghost: Color.FromHex(0xd55e00), Hint: Color.FromHex(0x009e73));

    public static BoardPalette For(World w) => Accessibility.ColourBlind(w) ? Safe : Standard;
}
