using GetawayGrid.Engine;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Engine.Storage;

namespace GetawayGrid.Game.Progress;

/// <summary>
/// The greed shop on the greed screen's "InventoryManager" object: greed points ("RG"), cars
/// "greedCar1" to "greedCar4", unlocks "greedLevel2" to "greedLevel4", the tank size that the
/// chosen car gives the run (read every frame by the level carrier) and fuel for sale.
/// </summary>
public sealed class GreedInventoryManager : Shop
{
    /// <summary>Greed points a refuel takes, from the shop's price table.</summary>
    public int RefuelPrice => (priceTable ?? Prices.Greed).Refuel;

    /// <summary>Fuel a refuel gives, from the shop's price table.</summary>
    public int RefuelAmount => (priceTable ?? Prices.Greed).RefuelFuel;

    public Text? fuelText;
    public int maxFuel = 50;
    public int fuel;
    private ItemHandle? fuelItem;

    protected override string CoinId => ItemCatalogue.GreedCoin;
    protected override string Unit => ShopTexts.GreedUnit;
    protected override string PointsKey => "shop.pointsGreed";
    protected override string PlayerCarKey => PrefKeys.GreedPlayerCar;
    protected override string CarItemId(int k) => "greedCar" + k;
    protected override string LevelItemId(int k) => "greedLevel" + k;

    public int Fuel => fuelItem?.quantity ?? 0;

    protected override void LookUpMore(InventoryStore inv) => fuelItem = inv.FindItem(ItemCatalogue.GreedFuel);

    protected override void ChoseFirstCar() => maxFuel = ShopTexts.TankSizes[0];

    protected override void ChoseOwnedCar(int carNumber) => maxFuel = ShopTexts.TankSizes[carNumber];

    /// <summary>The refuel button, greyed while a refuel would do nothing.</summary>
    public Button? refuelButton;

    /// <summary>Says why a refuel would do nothing: a full tank or too few points.</summary>
    public Text? refuelNote;

    /// <summary>The refuel button's caption: the fuel and the price a press gives and takes.</summary>
    public Text? refuelLabel;

    /// <summary>The note's backing, shown only while there is a reason to give.</summary>
    public GameObject? refuelNoteBand;

    protected override void AfterLabels()
    {
        SetText(fuelText, Fuel + "/" + maxFuel);
        // What the button says is what a press gives and charges: near a full tank, only the room left.
        Show(refuelLabel, "shop.refuel", Fuel < maxFuel ? Math.Min(RefuelAmount, maxFuel - Fuel) : RefuelAmount, RefuelPrice, Unit);
        var why = RefuelBlocked;
        Show(refuelNote, why ?? "", RefuelPrice, Unit);
        if (refuelNoteBand != null && refuelNoteBand.activeSelf != (why != null)) refuelNoteBand.SetActive(why != null);
        Dim(refuelButton, why != null);
    }

    /// <summary>The key of the reason a refuel would do nothing now, or null when it would fill the tank.</summary>
    public string? RefuelBlocked =>
        Fuel >= maxFuel ? "shop.tankFull"
        : Points < RefuelPrice ? "shop.refuelShort"
        : null;

    /// <summary>Buys the picked item, then saves whether or not anything was bought.</summary>
    public override void PurchaseItem()
    {
        if (!Buy()) Refused();
        Save();
    }

    /// <summary>A refuel's fuel for its price in greed points (10 for 200), never above the tank; saved in every case.</summary>
    public void Refuel()
    {
        if (coinItem != null && fuelItem != null && coinItem.quantity >= RefuelPrice && fuelItem.quantity < maxFuel)
        {
            fuelItem.quantity = Math.Min(fuelItem.quantity + RefuelAmount, maxFuel);
            coinItem.Add(-RefuelPrice);
        }
        else Nudge.Refuse(World, refuelNoteBand);
        Save();
    }
}
