using System.Text.Json;

namespace GetawayGrid.Engine.Storage;

/// <summary>
/// A level's best: the most points of one win, the fewest moves of a win, the most coins of one
/// try (lost tries included), the most stars, and how many tries ended, won or lost. A lost try
/// counts 0 points, 0 moves and 0 stars, so it never lowers a best.
/// </summary>
public readonly record struct LevelBest(int Points, int Moves, int Coins, int Stars, int Tries = 0)
{
    /// <summary>This best and <paramref name="other"/> taken together, each figure at its best (fewest moves among wins only), the tries added up.</summary>
    public LevelBest With(LevelBest other) => new(
        Math.Max(Points, other.Points),
        Moves == 0 ? other.Moves : other.Moves == 0 ? Moves : Math.Min(Moves, other.Moves),
        Math.Max(Coins, other.Coins),
        Math.Max(Stars, other.Stars),
        (int)Math.Min((long)Tries + other.Tries, int.MaxValue));

    /// <summary>The level has been won at least once.</summary>
    public bool Won => Stars > 0;
}

/// <summary>
/// Every level's best result, and the player's running totals, in <c>results.json</c> beside the
/// inventory in the data folder. Written like the other stores: atomically, with the last clean
/// file kept as the backup, and read so that a damaged file costs no more than it must.
/// <code>
/// { "version": 1, "levels": { "Level 3": { "points": 420, "moves": 18, "coins": 2, "stars": 2, "tries": 5 } }, "totals": { "pointsEarned": 1800 } }
/// </code>
/// "tries" came later: a file written before it reads as no tries counted.
/// The file is read at the first use, not at start, so a run that never looks costs nothing.
/// </summary>
public sealed class ResultsStore
{
    public const string FileName = "results.json";

    private const string Levels = "levels";
    private const string Totals = "totals";

    private readonly Dictionary<string, LevelBest> _levels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _totals = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly SaveHealth? _health;
    private readonly SaveWriter _writer;
    private bool _read;

    public string FilePath { get; }

    /// <param name="writer">Where the saves are written; without one, at once.</param>
    public ResultsStore(DataPaths paths, Action<string>? log = null, SaveHealth? health = null, SaveWriter? writer = null)
    {
        ArgumentNullException.ThrowIfNull(paths);
        _log = log ?? (_ => { });
        _health = health;
        _writer = writer ?? new SaveWriter(background: false);
        FilePath = paths.DataFile(FileName);
    }

    /// <summary>The level's best so far, or null before it was ever finished.</summary>
    public LevelBest? Best(string level)
    {
        Read();
        return _levels.TryGetValue(level, out var b) ? b : null;
    }

    public IReadOnlyDictionary<string, LevelBest> All
    {
        get { Read(); return _levels; }
    }

    /// <summary>A running total by name (0 when never counted).</summary>
    public int Total(string name)
    {
        Read();
        return _totals.GetValueOrDefault(name);
    }

    /// <summary>Tries recorded in this run.</summary>
    public int Recorded { get; private set; }

    /// <summary>Folds one try into the level's best, adds to the totals, and saves.</summary>
    public void Record(string level, LevelBest result, IEnumerable<(string Name, int Amount)>? totals = null)
    {
        Read();
        Recorded++;
        _levels[level] = _levels.TryGetValue(level, out var best) ? best.With(result) : result;
        foreach (var (name, amount) in totals ?? [])
            _totals[name] = (int)Math.Clamp((long)_totals.GetValueOrDefault(name) + amount, 0, int.MaxValue);
        Save();
    }

    private void Read()
    {
        if (_read) return;
        _read = true;
        var saved = SaveFile.Read(FilePath, Layout, _log);
        if (saved is null) return;
        foreach (var (key, value) in saved[Levels]) _levels[key] = Parse(value)!.Value;
        foreach (var (key, value) in saved[Totals]) _totals[key] = value.GetInt32();
    }

    private void Save()
    {
        var contents = Serialize();
        _writer.Submit(FilePath, contents, log => SaveFile.Write(FilePath, contents, Layout, log), _log,
            failure => SaveHealth.Report(_health, FilePath, failure, _log));
    }

    private static readonly SaveLayout Layout = new(
        [Levels, Totals],
        (section, value) => section == Levels ? Parse(value) is not null : SaveFile.TryInt(value, out var n) && n >= 0,
        section => section == Levels ? "an object of counts from 0 (stars up to 3)" : "a count from 0",
        // A best once reached is never given up: a level missing from the file has been lost.
        KeysPersist: true);

    private static LevelBest? Parse(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object) return null;
        int Get(string name) =>
            value.TryGetProperty(name, out var v) && SaveFile.TryInt(v, out var n) && n >= 0 ? n : -1;
        var tries = value.TryGetProperty("tries", out _) ? Get("tries") : 0;
        var best = new LevelBest(Get("points"), Get("moves"), Get("coins"), Get("stars"), tries);
        return best.Points < 0 || best.Moves < 0 || best.Coins < 0 || best.Stars is < 0 or > 3 || best.Tries < 0 ? null : best;
    }

    private string Serialize() => SaveFile.Write(writer =>
    {
        writer.WriteStartObject(Levels);
        foreach (var (key, b) in _levels.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            writer.WriteNumber("points", b.Points);
            writer.WriteNumber("moves", b.Moves);
            writer.WriteNumber("coins", b.Coins);
            writer.WriteNumber("stars", b.Stars);
            writer.WriteNumber("tries", b.Tries);
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.WriteStartObject(Totals);
        foreach (var (key, value) in _totals.OrderBy(p => p.Key, StringComparer.Ordinal))
            writer.WriteNumber(key, value);
        writer.WriteEndObject();
    });
}
