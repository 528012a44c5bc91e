using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;

namespace GetawayGrid.Game.Play;

/// <summary>What a key can be bound to in a level.</summary>
public enum GameAction { Front, Front2, Left, Left2, Right, Right2, Back, Back2, Pause, Undo, Retry, Hint, Overview, Preview }

/// <summary>A key, with or without Shift held.</summary>
public readonly record struct KeyChord(Key Key, bool Shift = false)
{
    /// <summary>How the chord is stored as one preference integer.</summary>
    public int Code => (int)Key + (Shift ? ShiftCode : 0);

    public const int ShiftCode = 1000;

    public static KeyChord? FromCode(int code)
    {
        var shift = code >= ShiftCode;
        var key = (Key)(shift ? code - ShiftCode : code);
        if (!Enum.IsDefined(key) || key == Key.None || KeyBindings.IsModifier(key)) return null;
        return new KeyChord(key, shift);
    }

    public override string ToString() => (Shift ? "Shift+" : "") + KeyBindings.KeyName(Key);
}

/// <summary>
/// The player's keys for each action of a level, kept in the preferences ("Key" + the action's
/// name). The arrow keys always steer too (and with Shift make the double moves), Escape always
/// pauses and Backspace always undoes: those and the menu keys (Tab, Enter, F11, F12) cannot be
/// given to an action.
/// </summary>
public sealed class KeyBindings
{
    public static readonly IReadOnlyDictionary<GameAction, KeyChord> Defaults = new Dictionary<GameAction, KeyChord>
    {
        [GameAction.Front] = new(Key.W), [GameAction.Front2] = new(Key.W, true),
        [GameAction.Left] = new(Key.A), [GameAction.Left2] = new(Key.A, true),
        [GameAction.Right] = new(Key.D), [GameAction.Right2] = new(Key.D, true),
        [GameAction.Back] = new(Key.S), [GameAction.Back2] = new(Key.S, true),
        [GameAction.Pause] = new(Key.P), [GameAction.Undo] = new(Key.Z), [GameAction.Retry] = new(Key.R),
        [GameAction.Hint] = new(Key.H), [GameAction.Overview] = new(Key.M), [GameAction.Preview] = new(Key.V),
    };

    /// <summary>The fixed keys of the four single moves (their double moves add Shift).</summary>
    public static readonly IReadOnlyDictionary<GameAction, Key> Arrows = new Dictionary<GameAction, Key>
    {
        [GameAction.Front] = Key.Up, [GameAction.Left] = Key.Left, [GameAction.Right] = Key.Right, [GameAction.Back] = Key.Down,
        [GameAction.Front2] = Key.Up, [GameAction.Left2] = Key.Left, [GameAction.Right2] = Key.Right, [GameAction.Back2] = Key.Down,
    };

    private static readonly HashSet<Key> Reserved =
        [Key.Up, Key.Down, Key.Left, Key.Right, Key.Escape, Key.Tab, Key.Enter, Key.Backspace, Key.F11, Key.F12];

    public static string PrefKey(GameAction a) => "Key" + a;

    private readonly Dictionary<GameAction, KeyChord> chords = new(Defaults);

    public KeyChord this[GameAction a] => chords[a];

    public static KeyBindings Load(PreferenceStore prefs)
    {
        var b = new KeyBindings();
        foreach (var a in Enum.GetValues<GameAction>())
            if (prefs.HasKey(PrefKey(a)) && KeyChord.FromCode(prefs.GetInt(PrefKey(a))) is { } c && !Reserved.Contains(c.Key))
                b.chords[a] = c;
        // Bindings are only ever stored free of conflicts; a set that has one was damaged, and the
        // defaults are a safer start than a guess at which of the two the player meant.
        if (b.chords.Values.Distinct().Count() != b.chords.Count) return new KeyBindings();
        return b;
    }

    /// <summary>The action the chord would do now, if any.</summary>
    public GameAction? ActionOf(KeyChord c)
    {
        foreach (var (a, bound) in chords) if (bound == c) return a;
        return null;
    }

    /// <summary>
    /// Gives the chord to the action and stores it. A reserved key, a bare modifier, or a chord
    /// another action has is refused: the reason comes back as a key of the string tables and
    /// nothing changes.
    /// </summary>
    public bool TryBind(GameAction action, KeyChord chord, PreferenceStore prefs, out string refusal, out GameAction? holder)
    {
        holder = null;
        refusal = "";
        if (IsModifier(chord.Key) || chord.Key == Key.None) { refusal = "keys.modifier"; return false; }
        if (Reserved.Contains(chord.Key)) { refusal = "keys.reserved"; return false; }
        if (ActionOf(chord) is { } other && other != action) { holder = other; refusal = "keys.conflict"; return false; }
        chords[action] = chord;
        prefs.SetInt(PrefKey(action), chord.Code);
        return true;
    }

    public void ResetAll(PreferenceStore prefs)
    {
        foreach (var a in Enum.GetValues<GameAction>())
        {
            chords[a] = Defaults[a];
            prefs.DeleteKey(PrefKey(a));
        }
    }

    /// <summary>Whether this frame's keys press the action: its chord, or its arrow with the right Shift state.</summary>
    public bool Pressed(Input input, GameAction a)
    {
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        var c = chords[a];
        if (input.GetKeyDown(c.Key) && c.Shift == shift) return true;
        return Arrows.TryGetValue(a, out var arrow) && input.GetKeyDown(arrow) && shift == IsDouble(a);
    }

    public static bool IsDouble(GameAction a) => a is GameAction.Front2 or GameAction.Left2 or GameAction.Right2 or GameAction.Back2;

    public static bool IsModifier(Key k) => k is Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl or Key.LeftAlt or Key.RightAlt;

    /// <summary>The hint a key shows: the action's chord, with its arrow for the moves ("W / ↑", "Shift+W").</summary>
    public string Hint(GameAction a)
    {
        var c = chords[a].ToString();
        if (!Arrows.TryGetValue(a, out var arrow)) return c;
        return IsDouble(a) ? c : c + " / " + KeyName(arrow);
    }

    /// <summary>A key as printed on a keyboard; arrows as arrows.</summary>
    public static string KeyName(Key k) => k switch
    {
        Key.Up => "↑", Key.Down => "↓", Key.Left => "←", Key.Right => "→",
        Key.Zero => "0", Key.One => "1", Key.Two => "2", Key.Three => "3", Key.Four => "4",
        Key.Five => "5", Key.Six => "6", Key.Seven => "7", Key.Eight => "8", Key.Nine => "9",
        Key.Minus => "-", Key.Equal => "=", Key.Comma => ",", Key.Period => ".", Key.Slash => "/",
        Key.Semicolon => ";", Key.Apostrophe => "'", Key.LeftBracket => "[", Key.RightBracket => "]",
        Key.Backslash => "\\", Key.Grave => "`", Key.PageUp => "PgUp", Key.PageDown => "PgDn",
        Key.Backspace => "Bksp", Key.Delete => "Del", Key.Insert => "Ins",
        _ => k.ToString(),
    };

    /// <summary>The bindings of this world, read from the preferences once and shared by every screen.</summary>
    public static KeyBindings Of(World world)
    {
        var b = world.GetSingleton<KeyBindings>(typeof(KeyBindings));
        if (b == null)
        {
            b = Load(world.Preferences);
            world.SetSingleton(typeof(KeyBindings), b);
        }
        return b;
    }

    /// <summary>The pad's button for an action, as its hints show it while a pad is in use.</summary>
    public static string PadHint(GameAction a) => a switch
    {
        GameAction.Front => "D-pad ↑", GameAction.Left => "D-pad ←", GameAction.Right => "D-pad →", GameAction.Back => "D-pad ↓",
        GameAction.Front2 => "RB + ↑", GameAction.Left2 => "RB + ←", GameAction.Right2 => "RB + →", GameAction.Back2 => "RB + ↓",
        GameAction.Pause => "Start", GameAction.Retry => "Y", GameAction.Hint => "X", GameAction.Undo => "LB", GameAction.Overview => "Back", GameAction.Preview => "R3",
        _ => "",
    };
}
