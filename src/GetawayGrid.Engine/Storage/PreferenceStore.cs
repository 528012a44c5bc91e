using System.Text.Json;

namespace GetawayGrid.Engine.Storage;

/// <summary>
/// Settings and small markers by string key, each key holding either an integer or a
/// single-precision float. A key has exactly one type, the one it was last set with: reading it
/// as the other type gives 0, as for a key that was never set, and <see cref="HasKey"/> is true
/// for both types.
///
/// Callers never flush. Every change marks the store dirty and the engine calls
/// <see cref="FlushIfDirty"/> after every frame and at shutdown (<see cref="Dispose"/>), so a
/// change is handed to the <see cref="SaveWriter"/> within a frame of being made; reads always
/// answer from memory.
///
/// File <c>preferences.json</c> in the config folder:
/// <code>
/// { "version": 1, "ints": { "FOV": 1, "PlayerCar": 0 }, "floats": { "MusicVolume": 0.5, "cameraPos": -26 } }
/// </code>
/// Floats that JSON numbers cannot hold are written as the strings "NaN", "Infinity" and
/// "-Infinity". An entry of the wrong type (a string, 1.5 under "ints", a number out of range)
/// takes the backup's value, or is dropped when the backup has none, with a log line; the file
/// itself is copied aside first.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly SaveHealth? _health;
    private readonly SaveWriter _writer;
    private bool _writeFailing;

    public string FilePath { get; }
    public bool IsDirty { get; private set; }

    /// <summary>Moves on with every change, so that a value read every frame can be kept until the next.</summary>
    public int Version { get; private set; }

    /// <summary>Reads what an earlier run stored, if anything.</summary>
    /// <param name="writer">Where the writes are made; without one, at once.</param>
    public PreferenceStore(DataPaths paths, Action<string>? log = null, SaveHealth? health = null, SaveWriter? writer = null)
    {
        ArgumentNullException.ThrowIfNull(paths);
        _log = log ?? (_ => { });
        _health = health;
        _writer = writer ?? new SaveWriter(background: false);
        FilePath = paths.ConfigFile(FileName);
        var saved = SaveFile.Read(FilePath, Layout, _log);
        if (saved is null) return;
        foreach (var (key, value) in saved[Ints]) _ints[key] = value.GetInt32();
        // A key found in both sections keeps one type, so that the file can only ever be rewritten
        // in the form described above.
        foreach (var (key, value) in saved[Floats])
        {
            _ints.Remove(key);
            TryFloat(value, out var f);
            _floats[key] = f;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.ContainsKey(key) || _floats.ContainsKey(key);
    }

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.GetValueOrDefault(key);
    }

    public float GetFloat(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _floats.GetValueOrDefault(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _floats.Remove(key);
        _ints[key] = value;
        IsDirty = true;
        Version++;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Bit for bit, so that NaN over NaN is no change and -0 over 0 is one.
        if (_floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
        _ints.Remove(key);
        _floats[key] = value;
        IsDirty = true;
        Version++;
    }

    /// <summary>True when the key existed.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var removed = _ints.Remove(key) | _floats.Remove(key);
        IsDirty |= removed;
        if (removed) Version++;
        return removed;
    }

    /// <summary>
    /// Hands the store to the writer when something changed since the last time. A failed write
    /// is logged once, not every frame, and the store stays changed, so the next call tries again.
    /// </summary>
    public void FlushIfDirty()
    {
        if (!IsDirty) return;
        IsDirty = false;
        var contents = Serialize();
        _writer.Submit(FilePath, contents, log => SaveFile.Write(FilePath, contents, Layout, log), _log, Written);
    }

    private void Written(Exception? failure)
    {
        if (failure is null)
        {
            if (_writeFailing) _log($"{FileName}: saved again");
            _writeFailing = false;
            _health?.Succeeded();
            return;
        }
        if (!_writeFailing) _log($"{FileName}: could not be saved: {failure.Message}");
        _writeFailing = true;
        IsDirty = true;
        _health?.Failed(FilePath, failure.Message);
    }

    public void Dispose() => FlushIfDirty();

    private const string Ints = "ints";
    private const string Floats = "floats";

    private static readonly SaveLayout Layout = new(
        [Ints, Floats],
        (section, value) => section == Ints ? SaveFile.TryInt(value, out _) : TryFloat(value, out _),
        section => section == Ints ? "a 32-bit integer" : "a float",
        // Keys can be deleted; one missing from the file stays deleted.
        KeysPersist: false);

    private string Serialize() => SaveFile.Write(writer =>
    {
        writer.WriteStartObject(Ints);
        foreach (var (key, value) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal))
            writer.WriteNumber(key, value);
        writer.WriteEndObject();
        writer.WriteStartObject(Floats);
        foreach (var (key, value) in _floats.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (float.IsFinite(value)) writer.WriteNumber(key, value);
            else writer.WriteString(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        writer.WriteEndObject();
    });

    private static bool TryFloat(JsonElement value, out float result)
    {
        result = 0f;
        return value.ValueKind switch
        {
            // TryGetSingle turns 1e300 into infinity; that is out of range, not infinity.
            JsonValueKind.Number => value.TryGetSingle(out result) && float.IsFinite(result),
            JsonValueKind.String => value.GetString() switch
            {
                "NaN" => Set(float.NaN, out result),
                "Infinity" => Set(float.PositiveInfinity, out result),
                "-Infinity" => Set(float.NegativeInfinity, out result),
                _ => false,
            },
            _ => false,
        };

        static bool Set(float v, out float r)
        {
            r = v;
            return true;
        }
    }
}
