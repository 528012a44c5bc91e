using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Game.Progress;

/// <summary>
/// The maze-code field of the options page: clicked (or pressed with Enter while focused) it takes
/// the keyboard — digits, "-" and "/", Backspace to take one back, Enter to play, Escape or a
/// click elsewhere to stop typing. A code of a level plays it through that level's own button,
/// so a level still locked on the map stays locked; a bare seed plays the daily maze's size.
/// A code that cannot be played says why under the field.
/// </summary>
public sealed class SeedEntry : Component, IKeyboardCapture
{
    public const int MaxLength = 24;

    public Text? shown, message;
    public LevelManager? carrier;
    /// <summary>The map's level buttons by level number.</summary>
    public IReadOnlyDictionary<int, LevelSelect> levels = new Dictionary<int, LevelSelect>();

    public string typed = "";
    private long begunAt = -1;
    private string? refusal;
    private object? refusalArg;

    public bool Editing => World.KeyboardCapture == this;

    /// <summary>The key of the last refusal, or null.</summary>
    public string? Refusal => refusal;

    public void Begin()
    {
        if (Editing) return;
        World.KeyboardCapture = this;
        begunAt = World.Time.frameCount;
        Say(null);
    }

    public void TakeKeys(Input input)
    {
        // The press that began the typing is not the first key typed.
        if (World.Time.frameCount == begunAt) return;
        if (input.PointerDown || input.GetKeyDown(Key.Escape)) { Stop(); return; }
        if (input.GetKeyDown(Key.Enter)) { Stop(); Play(); return; }
        // Typed fast, several keys fall in one frame: they go in as they were typed.
        foreach (var k in input.PressedInOrder)
        {
            if (k == Key.Backspace) { if (typed.Length > 0) typed = typed[..^1]; }
            else if (k is >= Key.Zero and <= Key.Nine) Type((char)('0' + (k - Key.Zero)));
            else if (k == Key.Minus) Type('-');
            else if (k == Key.Slash) Type('/');
        }
        Strings.Relabel(World);
    }

    private void Type(char c)
    {
        if (typed.Length < MaxLength) typed += c;
    }

    /// <summary>Plays the typed code, or says why it cannot be played.</summary>
    public void Play()
    {
        if (Editing) Stop();
        var why = MazeCode.TryParse(typed, out var level, out var start);
        if (why != null) { Say(why, level); return; }
        if (level is { } n)
        {
            if (!levels.TryGetValue(n, out var select) || select.GetComponent<Button>() is not { interactable: true }) { Say("seed.locked", n); return; }
            World.Log.Info($"maze code: {typed.Trim()}");
            LevelDescription.StartNextFrom(World, start);
            select.LevelButton();
            return;
        }
        World.Log.Info($"maze code: {typed.Trim()}");
        DailyMaze.PlaySeed(World, LevelManager.Lookup(World) ?? carrier, start);
    }

    /// <summary>What the field shows: the code being typed with its caret, or what to do.</summary>
    public string Shown() =>
        Editing ? typed + "_" : typed.Length > 0 ? typed : Strings.Get(World, "seed.placeholder");

    public string Said() => refusal == null ? "" : Strings.Get(World, refusal, refusalArg);

    private void Say(string? key, object? arg = null)
    {
        refusal = key;
        refusalArg = arg;
        Strings.Relabel(World);
    }

    private void Stop()
    {
        if (Editing) World.KeyboardCapture = null;
        Strings.Relabel(World);
    }

    public override void OnDestroy()
    {
        if (Editing) World.KeyboardCapture = null;
    }
}
