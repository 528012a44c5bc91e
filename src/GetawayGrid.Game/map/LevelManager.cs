using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Map;

/// <summary>
/// The level carrier: the chosen level's parameters on the object "Level Select Manager",
/// which survives scene loads so the game scene can read them. It also carries the greed
/// run's difficulty (read from the greed items at its first frame) and, during a greed run,
/// keeps its fuel budget equal to the greed shop's tank size.
/// </summary>
public sealed class LevelManager : LevelParameters
{
    public const string ObjectName = "Level Select Manager";
    public const string ShopObjectName = "InventoryManager";

    public bool greed
    {
        get;
        set
        {
            field = value;
            Wake();
        }
    }
    public int car;
    /// <summary>Scene-object name of the level button that chose the level ("Level 7", "Greed 2"), for the HUD and the log.</summary>
    public string levelName = "";
    private GreedInventoryManager? gIM;
    private ItemHandle? greedEnemyItem;
    private ItemHandle? greedBridgeItem;
    private ItemHandle? greedSpecItem;
    private ItemHandle? greedChopperItem;
    private JsonLocalPersistence? localPersistence;

    // The scene load after which the shop was last looked for: a shop object lives only as
    // long as its level-select scene, so after a return to that screen the new shop is found.
    private int shopLookupLoad = -1;

    /// <summary>The carrier object that won; a later copy destroys itself.</summary>
    public static GameObject? instance
    {
        get => Singletons.Get(typeof(LevelManager));
        set => Singletons.Set(typeof(LevelManager), value);
    }

    /// <summary>The store persistence this carrier set up at creation.</summary>
    public JsonLocalPersistence? LocalPersistence => localPersistence;

    /// <summary>
    /// The live carrier, or null. The world's lookup by name searches objects kept across
    /// loads first and never returns one waiting to be destroyed, so while a reloaded
    /// level-select scene still holds its own doomed copy, the survivor is what comes back.
    /// The greed carrier shares the object name; when the name leads to it, the carrier is
    /// looked for by type among objects of that name.
    /// </summary>
    public static LevelManager? Lookup(World world)
    {
        var byName = world.Find(ObjectName)?.GetComponent<LevelManager>();
        if (byName != null) return byName;
        var byType = world.FindComponentOfType<LevelManager>();
        return byType != null && byType.gameObject.name == ObjectName ? byType : null;
    }

    public override void Awake()
    {
        localPersistence = Stores.SetUp(World);
    }

    public override void Start()
    {
        DontDestroyOnLoad(gameObject);
        var held = instance;
        if (held.IsNullOrDestroyed() || held!.IsPendingDestroy) instance = gameObject;
        else if (held != gameObject) Destroy(gameObject);

        FindShop();
        greedEnemyItem = World.Inventory.FindItem(ItemCatalogue.GreedEnemy);
        greedBridgeItem = World.Inventory.FindItem(ItemCatalogue.GreedBridge);
        greedSpecItem = World.Inventory.FindItem(ItemCatalogue.GreedSpec);
        greedChopperItem = World.Inventory.FindItem(ItemCatalogue.GreedChopper);
        if (greedEnemyItem != null) enemyCount = greedEnemyItem.quantity;
        if (greedBridgeItem != null) bridge = greedBridgeItem.quantity;
        if (greedSpecItem != null) specCount = greedSpecItem.quantity;
        if (greedChopperItem != null) chopper = greedChopperItem.quantity;
    }

    public override void Update()
    {
        // Only a greed run's tank follows the shop; the carrier is told when a run begins.
        if (!greed)
        {
            Rest();
            return;
        }
        if (gIM.IsNullOrDestroyed() && shopLookupLoad != World.Scenes.LoadCount) FindShop();
        if (!gIM.IsNullOrDestroyed()) fuel = gIM!.maxFuel;
    }

    private void FindShop()
    {
        shopLookupLoad = World.Scenes.LoadCount;
        gIM = Find(ShopObjectName)?.GetComponent<GreedInventoryManager>();
    }
}
