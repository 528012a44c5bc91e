using GetawayGrid.Engine.Storage;

namespace GetawayGrid.Game.Progress;

/// <summary>
/// Every item the inventory store holds, and what a fresh install starts with: no points, the
/// greed run at its opening difficulty, nothing unlocked, and the first car of each shop owned,
/// so that car 0 (the default in both shops) can be driven from the start.
/// </summary>
public static class ItemCatalogue
{
    // Currencies: normal points ("RN") and greed points ("RG").
    public const string Coin = "coin";
    public const string GreedCoin = "greedCoin";

    // The greed run in progress.
    public const string GreedFuel = "greedFuel";
    public const string GreedEnemy = "greedEnemy";
    public const string GreedBridge = "greedBridge";
    public const string GreedSpec = "greedSpec";
    public const string GreedChopper = "greedChopper";

    // Greed shop.
    public const string GreedLevel2 = "greedLevel2";
    public const string GreedLevel3 = "greedLevel3";
    public const string GreedLevel4 = "greedLevel4";
    public const string GreedCar1 = "greedCar1";
    public const string GreedCar2 = "greedCar2";
    public const string GreedCar3 = "greedCar3";
    public const string GreedCar4 = "greedCar4";

    // Normal shop.
    public const string Car1 = "car1";
    public const string Car2 = "car2";
    public const string Car3 = "car3";
    public const string Car4 = "car4";
    public const string Level2 = "level2";
    public const string Level3 = "level3";
    public const string Level4 = "level4";

    /// <summary>Normal-shop item of car number <paramref name="carNumber"/> (0 to 3): "car1" for car 0.</summary>
    public static string CarId(int carNumber) => "car" + CarSlot(carNumber);

    /// <summary>Greed-shop item of car number <paramref name="carNumber"/> (0 to 3): "greedCar1" for car 0.</summary>
    public static string GreedCarId(int carNumber) => "greedCar" + CarSlot(carNumber);

    /// <summary>
    /// The handles both the main menu and the level controller hold: the two currencies and the
    /// greed run's items (fuel, difficulty, unlocked types), looked up in this one place.
    /// </summary>
    public static (ItemHandle? points, ItemHandle? greedPoints, ItemHandle? fuel, ItemHandle? greedEnemy, ItemHandle? greedBridge,
        ItemHandle? greedSpec, ItemHandle? greedChopper, ItemHandle? level2, ItemHandle? level3, ItemHandle? level4) RunHandles(InventoryStore inv) =>
        (inv.FindCurrency(Coin), inv.FindCurrency(GreedCoin), inv.FindItem(GreedFuel), inv.FindItem(GreedEnemy), inv.FindItem(GreedBridge),
         inv.FindItem(GreedSpec), inv.FindItem(GreedChopper), inv.FindItem(GreedLevel2), inv.FindItem(GreedLevel3), inv.FindItem(GreedLevel4));

    /// <summary>A fresh list on every call, so no caller can change another's catalogue.</summary>
    public static List<ItemDefinition> BuildDefinitions() =>
    [
        new(Coin, ItemKind.Currency, 0),
        new(GreedCoin, ItemKind.Currency, 0),
        new(GreedFuel, ItemKind.Item, 50),
        new(GreedEnemy, ItemKind.Item, 1),
        new(GreedBridge, ItemKind.Item, 5),
        new(GreedSpec, ItemKind.Item, 0),
        new(GreedChopper, ItemKind.Item, 0),
        new(GreedLevel2, ItemKind.Item, 0),
        new(GreedLevel3, ItemKind.Item, 0),
        new(GreedLevel4, ItemKind.Item, 0),
        new(GreedCar1, ItemKind.Item, 1),
        new(GreedCar2, ItemKind.Item, 0),
        new(GreedCar3, ItemKind.Item, 0),
        new(GreedCar4, ItemKind.Item, 0),
        new(Car1, ItemKind.Item, 1),
        new(Car2, ItemKind.Item, 0),
        new(Car3, ItemKind.Item, 0),
        new(Car4, ItemKind.Item, 0),
        new(Level2, ItemKind.Item, 0),
        new(Level3, ItemKind.Item, 0),
        new(Level4, ItemKind.Item, 0),
    ];

    private static int CarSlot(int carNumber) =>
        carNumber is >= 0 and <= 3 ? carNumber + 1 : throw new ArgumentOutOfRangeException(nameof(carNumber), carNumber, "cars are numbered 0 to 3");
}
