namespace GetawayGrid.Engine.Storage;

/// <summary>Saved quantities by id, split the way the catalogue splits them.</summary>
public sealed class InventorySnapshot
{
    public Dictionary<string, int> Currencies { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> Items { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// Where an <see cref="InventoryStore"/> keeps its quantities. The store names the file, so one
/// persistence object serves any store and holds no folder of its own.
/// </summary>
public interface IStorePersistence
{
    /// <summary>
    /// The saved quantities, or null when nothing usable is saved. Must not throw for a damaged
    /// file. <paramref name="knownId"/> names the ids the store still has (all when null).
    /// </summary>
    InventorySnapshot? Read(string file, Action<string> log, Func<string, bool>? knownId = null);

    /// <summary>Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the write fails.</summary>
    void Write(string file, InventorySnapshot snapshot, Action<string> log);
}

/// <summary>
/// The inventory file's layout:
/// <code>
/// {
///   "version": 1,
///   "currencies": { "coin": 1200, "greedCoin": 0 },
///   "items": { "greedFuel": 50, "car1": 1 }
/// }
/// </code>
/// Quantities are JSON integers in the 32-bit range. A file without both sections, or whose
/// version is not 1, is damaged; a single entry that is not an integer in range is a bad entry,
/// and so is an id the backup holds and the file lost (the store never drops an id).
/// </summary>
public sealed class JsonStoreSerializer
{
    private static readonly string[] SectionNames = ["currencies", "items"];

    internal static readonly SaveLayout Layout = new(SectionNames, (section, value) => SaveFile.TryInt(value, out _), section => "a 32-bit integer", KeysPersist: true);

    public string Serialize(InventorySnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        return SaveFile.Write(writer =>
        {
            foreach (var (name, section) in new[] { (SectionNames[0], snapshot.Currencies), (SectionNames[1], snapshot.Items) })
            {
                writer.WriteStartObject(name);
                foreach (var (id, quantity) in section) writer.WriteNumber(id, quantity);
                writer.WriteEndObject();
            }
        });
    }

    internal static InventorySnapshot ToSnapshot(SaveFile.Sections sections)
    {
        var snapshot = new InventorySnapshot();
        foreach (var (name, section) in new[] { (SectionNames[0], snapshot.Currencies), (SectionNames[1], snapshot.Items) })
            foreach (var (id, value) in sections[name])
                section[id] = value.GetInt32();
        return snapshot;
    }
}

/// <summary>
/// The store's local JSON file, written atomically with the previous version kept as
/// <c>.bak</c>. A damaged file is set aside as <c>.corrupt-&lt;n&gt;</c> and the backup used in
/// its place, and a bad entry takes the backup's value (see <see cref="SaveFile"/>).
/// </summary>
public sealed class JsonLocalPersistence : IStorePersistence
{
    private readonly JsonStoreSerializer _serializer;

    public JsonLocalPersistence(JsonStoreSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(serializer);
        _serializer = serializer;
    }

    public InventorySnapshot? Read(string file, Action<string> log, Func<string, bool>? knownId = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(log);
        Func<string, string, bool>? known = knownId is null ? null : (_, id) => knownId(id);
        return SaveFile.Read(file, JsonStoreSerializer.Layout, log, known) is { } sections ? JsonStoreSerializer.ToSnapshot(sections) : null;
    }

    public void Write(string file, InventorySnapshot snapshot, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(log);
        SaveFile.Write(file, _serializer.Serialize(snapshot), JsonStoreSerializer.Layout, log);
    }
}
