namespace GetawayGrid.Engine.Storage;

public enum ItemKind
{
    Currency,
    Item,
}

/// <summary>One entry of the store's catalogue, with the quantity a fresh install starts with.</summary>
public sealed record ItemDefinition(string Id, ItemKind Kind, int StartingQuantity);

/// <summary>
/// A live reference to one item of the store. A load changes the quantity seen through every
/// handle already given out; handles never go stale.
/// </summary>
public sealed class ItemHandle
{
    internal ItemHandle(ItemDefinition definition)
    {
        Definition = definition;
        quantity = definition.StartingQuantity;
    }

    public ItemDefinition Definition { get; }
    public string Id => Definition.Id;

    /// <summary>Any 32-bit value; setting it never clamps.</summary>
    public int quantity
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Raised when the quantity changes, on the thread that changed it (the frame's), for whatever shows it.</summary>
    public event Action? Changed;

    /// <summary>
    /// Adds <paramref name="amount"/> (a negative one takes away), saturating: points near the
    /// 32-bit limit stay there instead of wrapping to a debt, and nothing goes below zero, the
    /// least quantity any item means.
    /// </summary>
    public void Add(int amount) => quantity = (int)Math.Clamp((long)quantity + amount, 0, int.MaxValue);
}

/// <summary>
/// The player's points, purchases and greed-run state, in memory for the life of the app and
/// written to <see cref="DefaultFile"/> (<c>inventory.json</c> in the data folder) only when a
/// component saves. The file layout is <see cref="JsonStoreSerializer"/>'s.
///
/// Initialising reads the saved file, so every component sees the saved progress whichever of
/// them runs first; without a file the catalogue's starting quantities stand. Until the store
/// has read its file once (through <see cref="Initialize"/> or <see cref="Load"/>) it refuses to
/// save, so that starting quantities can never overwrite progress that was not read yet.
/// </summary>
public sealed class InventoryStore
{
    public const string DefaultFileName = "inventory.json";

    private readonly List<ItemHandle> _handles;
    private readonly Action<string> _log;
    private readonly SaveHealth? _health;
    private readonly SaveWriter _writer;
    private bool _hasRead;

    /// <param name="writer">Where the saves are written; without one, at once.</param>
    public InventoryStore(IEnumerable<ItemDefinition> catalogue, DataPaths paths, Action<string>? log = null, SaveHealth? health = null, SaveWriter? writer = null)
    {
        _health = health;
        _writer = writer ?? new SaveWriter(background: false);
        ArgumentNullException.ThrowIfNull(catalogue);
        ArgumentNullException.ThrowIfNull(paths);
        _handles = catalogue.Select(d => new ItemHandle(d)).ToList();
        var duplicate = _handles.GroupBy(h => h.Id, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
            throw new ArgumentException($"item id \"{duplicate.Key}\" appears twice in the catalogue", nameof(catalogue));
        _log = log ?? (_ => { });
        DefaultFile = paths.DataFile(DefaultFileName);
    }

    /// <summary>The file that every component's persistence reads and writes for this store.</summary>
    public string DefaultFile { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Reads the saved quantities, once in the life of the store; later calls do nothing.</summary>
    public void Initialize(IStorePersistence persistence)
    {
        ArgumentNullException.ThrowIfNull(persistence);
        if (IsInitialized) return;
        Load(persistence);
        IsInitialized = true;
    }

    /// <summary>
    /// Replaces every quantity by the saved one, dropping changes that were never saved. An entry
    /// with an unusable value takes the backup's; items that neither mentions usably take their
    /// starting quantity; ids
    /// the catalogue does not know are ignored. Complete when it returns. A save still on its way
    /// to disk is what was saved, so it is read in place of the older file.
    /// </summary>
    public void Load(IStorePersistence persistence)
    {
        ArgumentNullException.ThrowIfNull(persistence);
        var saved = _writer.TryGetPending(DefaultFile, out var pending) && pending is InventorySnapshot inHand
            ? inHand
            : persistence.Read(DefaultFile, _log, id => _handles.Exists(h => string.Equals(h.Id, id, StringComparison.Ordinal)));
        foreach (var handle in _handles)
        {
            var section = handle.Definition.Kind == ItemKind.Currency ? saved?.Currencies : saved?.Items;
            handle.quantity = section is not null && section.TryGetValue(handle.Id, out var q) ? q : handle.Definition.StartingQuantity;
        }
        if (saved is not null)
        {
            var unknown = saved.Currencies.Keys.Where(id => FindCurrency(id) is null)
                .Concat(saved.Items.Keys.Where(id => FindItem(id) is null));
            foreach (var id in unknown) _log($"{DefaultFileName}: ignored unknown item \"{id}\"");
        }
        _hasRead = true;
    }

    /// <summary>
    /// Writes every quantity as they are now (through the writer, which may finish later). A
    /// failure is logged, never thrown: the game goes on with what it has in memory.
    /// </summary>
    public void Save(IStorePersistence persistence)
    {
        ArgumentNullException.ThrowIfNull(persistence);
        if (!_hasRead)
        {
            _log($"{DefaultFileName}: not saved, the store was never initialised");
            return;
        }
        var snapshot = new InventorySnapshot();
        foreach (var handle in _handles)
            (handle.Definition.Kind == ItemKind.Currency ? snapshot.Currencies : snapshot.Items)[handle.Id] = handle.quantity;
        var file = DefaultFile;
        _writer.Submit(file, snapshot, log => persistence.Write(file, snapshot, log), _log,
            failure => SaveHealth.Report(_health, file, failure, _log));
    }

    /// <summary>Null when the id is unknown or names an inventory item.</summary>
    public ItemHandle? FindCurrency(string id) => Find(id, ItemKind.Currency);

    /// <summary>Null when the id is unknown or names a currency.</summary>
    public ItemHandle? FindItem(string id) => Find(id, ItemKind.Item);

    private ItemHandle? Find(string id, ItemKind kind) =>
        _handles.Find(h => h.Definition.Kind == kind && string.Equals(h.Id, id, StringComparison.Ordinal));
}
