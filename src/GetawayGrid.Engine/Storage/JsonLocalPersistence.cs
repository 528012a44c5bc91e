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
    /// <summary>The saved quantities, or null when nothing usable is saved. Must not throw for a damaged file.</summary>
    InventorySnapshot? Read(string file, Action<string> log);

    /// <summary>Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the write fails.</summary>
    void Write(string file, InventorySnapshot snapshot);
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
/// Quantities are JSON integers in the 32-bit range. A file that is not such an object throws
/// <see cref="System.Text.Json.JsonException"/> or <see cref="InvalidDataException"/>; a single
/// entry that is not an integer in range is skipped and reported in <c>skipped</c>.
/// </summary>
public sealed class JsonStoreSerializer
{
    public string Serialize(InventorySnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        return SaveFile.Write(writer =>
        {
            foreach (var (name, section) in new[] { ("currencies", snapshot.Currencies), ("items", snapshot.Items) })
            {
                writer.WriteStartObject(name);
                foreach (var (id, quantity) in section) writer.WriteNumber(id, quantity);
                writer.WriteEndObject();
            }
        });
    }

    public InventorySnapshot Deserialize(string text, List<string> skipped)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(skipped);
        using var document = SaveFile.Parse(text);
        var root = SaveFile.Root(document);
        var snapshot = new InventorySnapshot();
        foreach (var (name, section) in new[] { ("currencies", snapshot.Currencies), ("items", snapshot.Items) })
        {
            foreach (var entry in SaveFile.Section(root, name))
            {
                if (SaveFile.TryInt(entry.Value, out var quantity)) section[entry.Name] = quantity;
                else skipped.Add($"\"{entry.Name}\" takes its starting quantity: {entry.Value.GetRawText()} is not a 32-bit integer");
            }
        }
        return snapshot;
    }
}

/// <summary>
/// The store's local JSON file, written atomically with the previous version kept as
/// <c>.bak</c>. A damaged file is set aside as <c>.corrupt-&lt;n&gt;</c> and the backup used in
/// its place (see <see cref="AtomicFile"/>).
/// </summary>
public sealed class JsonLocalPersistence : IStorePersistence
{
    private readonly JsonStoreSerializer _serializer;

    public JsonLocalPersistence(JsonStoreSerializer serializer)
    {
        ArgumentNullException.ThrowIfNull(serializer);
        _serializer = serializer;
    }

    public InventorySnapshot? Read(string file, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(log);
        return SaveFile.Read(file, _serializer.Deserialize, log);
    }

    public void Write(string file, InventorySnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(file);
        AtomicFile.Write(file, _serializer.Serialize(snapshot));
    }
}
