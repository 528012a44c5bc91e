/*
 * Checks that the item catalogue gives a new install its starting inventory and that car ids are
 * built from a zero-based index. A store built from the definitions and initialized over a fresh
 * folder has no save to read, so its quantities are the catalogue's defaults.
 */
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Tests.Storage;

public class ItemCatalogueTests
{
    [Fact]
    public void A_fresh_install_holds_every_item_the_game_looks_up()
    {
        using var temp = new TempFolder();
        var store = new InventoryStore(ItemCatalogue.BuildDefinitions(), temp.Paths);
        store.Initialize(new JsonLocalPersistence(new JsonStoreSerializer()));
        var expected = new Dictionary<string, int>
        {
            ["greedFuel"] = 50, ["greedEnemy"] = 1, ["greedBridge"] = 5, ["greedSpec"] = 0, ["greedChopper"] = 0,
            ["greedLevel2"] = 0, ["greedLevel3"] = 0, ["greedLevel4"] = 0,
            ["greedCar1"] = 1, ["greedCar2"] = 0, ["greedCar3"] = 0, ["greedCar4"] = 0,
            ["car1"] = 1, ["car2"] = 0, ["car3"] = 0, ["car4"] = 0,
            ["level2"] = 0, ["level3"] = 0, ["level4"] = 0,
        };

        Assert.Equal((0, 0), (store.FindCurrency("coin")!.quantity, store.FindCurrency("greedCoin")!.quantity));
        Assert.Equal(expected, expected.Keys.ToDictionary(id => id, id => store.FindItem(id)!.quantity));
        // The 19 items above and the 2 currencies make 21, so a definition added to the catalogue
        // fails here until this test is updated.
        Assert.Equal(21, ItemCatalogue.BuildDefinitions().Count);
    }

    [Fact]
    public void Car_numbers_start_at_zero()
    {
        // Index 0 gives car1 and 3 gives greedCar4, so 4 would name a fifth car and is refused.
        Assert.Equal(("car1", "greedCar4"), (ItemCatalogue.CarId(0), ItemCatalogue.GreedCarId(3)));
        Assert.Throws<ArgumentOutOfRangeException>(() => ItemCatalogue.CarId(4));
    }
}
