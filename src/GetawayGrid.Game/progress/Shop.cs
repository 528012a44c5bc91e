using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Game.Progress;

/// <summary>
/// What both shops share: four cars and three level unlocks sold for the points of the mode,
/// the choice of the car to drive, the confirmation panel, and labels and buttons rebuilt
/// every frame from the store. The two shops differ in their ids, their unit and how they save.
/// </summary>
public abstract class Shop : Component
{
    public static readonly Vector3 ConfirmShown = Vector3.Zero;
    public static readonly Vector3 ConfirmHidden = new(0, 1000, 0);

    public Text? points;
    public Text? car1, car2, car3, car4;
    public Button? car1Button, car2Button, car3Button, car4Button;
    public Button? car1Choose, car2Choose, car3Choose, car4Choose;
    public Text? car1drive, car2drive, car3drive, car4drive;
    public int car1price, car2price, car3price, car4price;
    public int playerCar;
    public GameObject? level2, level3, level4;
    public Text? level2Text, level3Text, level4Text;
    public int level2price, level3price, level4price;
    protected string item = "";
    protected ItemHandle? coinItem;
    protected ItemHandle? car1Item, car2Item, car3Item, car4Item;
    protected ItemHandle? level2Item, level3Item, level4Item;
    protected ItemHandle? purchasedItem;
    public GameObject? confirmPanel;
    protected bool confirmation;
    protected JsonLocalPersistence? localPersistence;

    /// <summary>Shows what the confirmation is for (the scene's label on the panel).</summary>
    public Text? confirmText;

    /// <summary>While the confirmation is open: how many points are missing, or how many the purchase leaves.</summary>
    public Text? shortText;

    /// <summary>The cars' cards on the shop page, by car number; the one being driven is framed.</summary>
    public readonly Image?[] carCards = new Image?[4];
    public Color chosenFrame = Color.White;

    /// <summary>What Enter or Space presses while the confirmation is open.</summary>
    public Button? confirmDefault;

    /// <summary>The look of a button the player cannot afford or use right now; it still takes its click.</summary>
    public static readonly Color DimmedColor = new(0.4f, 0.42f, 0.46f, 0.95f);

    /// <summary>The line that says what a purchase within reach will leave.</summary>
    public static readonly Color AfterPurchaseColor = new(0.75f, 0.8f, 0.9f);

    /// <summary>The price on a card whose car the points do not reach yet.</summary>
    public static readonly Color ShortPriceColor = Color.FromHex(0xff8a7a);

    private readonly Dictionary<Button, (Color normal, Color hover, Color pressed)> _ownLook = new();
    private readonly Dictionary<Text, Color> _ownTextColor = new();

    protected abstract string CoinId { get; }
    protected abstract string Unit { get; }
    protected abstract string PlayerCarKey { get; }
    protected abstract string CarItemId(int k);
    protected abstract string LevelItemId(int k);

    /// <summary>The item picked for purchase, "" when none.</summary>
    public string Picked => item;

    public int Points => coinItem?.quantity ?? 0;

    public bool ConfirmOpen => confirmPanel != null && MathUtil.Approximately(confirmPanel.transform.LocalPosition, ConfirmShown);

    public override void Awake()
    {
        localPersistence = Stores.SetUp(World);
    }

    public override void Start()
    {
        Load();
        var inv = World.Inventory;
        coinItem = inv.FindCurrency(CoinId);
        car1Item = inv.FindItem(CarItemId(1));
        car2Item = inv.FindItem(CarItemId(2));
        car3Item = inv.FindItem(CarItemId(3));
        car4Item = inv.FindItem(CarItemId(4));
        level2Item = inv.FindItem(LevelItemId(2));
        level3Item = inv.FindItem(LevelItemId(3));
        level4Item = inv.FindItem(LevelItemId(4));
        LookUpMore(inv);
        Show(points, PointsKey, Points);
        for (var k = 1; k <= 4; k++) CarLabel(k, ShopTexts.BuyFirst);
        Unlocks();
        playerCar = World.Preferences.IntWithDefault(PlayerCarKey, 0);
        // The carrier is made afresh after every visit to the main menu; without this the car
        // the shop shows as driven would not be the car the next level gives.
        if (LevelManager.Lookup(World) is { } carrier) carrier.car = playerCar;
    }

    protected virtual void LookUpMore(InventoryStore inv) { }

    public override void Update()
    {
        if (ConfirmOpen && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))) confirmDefault?.Click();
        Show(points, PointsKey, Points);
        for (var k = 1; k <= 4; k++) CarLabel(k, ShopTexts.Buy);
        Unlocks();
        for (var k = 1; k <= 4; k++)
        {
            if (Choose(k) is not { } b) continue;
            b.interactable = true;
            b.enabled = true;
        }
        for (var k = 2; k <= 4; k++) Show(Drive(k), ShopTexts.Drive);
        var chosen = World.Preferences.GetInt(PlayerCarKey);
        if (chosen == 0)
        {
            if (car1Choose != null) car1Choose.interactable = false;
            ChoseFirstCar();
        }
        for (var k = 2; k <= 4; k++)
        {
            if (Quantity(CarItem(k)) == 0)
            {
                Show(Drive(k), "");
                if (Choose(k) is { } b) b.enabled = false;
            }
            else if (chosen == k - 1)
            {
                if (Choose(k) is { } b) b.interactable = false;
                ChoseOwnedCar(k - 1);
            }
        }
        for (var n = 0; n < carCards.Length; n++)
        {
            if (carCards[n] is not { } card) continue;
            card.outlineWidth = n == chosen ? 3f : 0f;
            card.outlineColor = chosenFrame;
        }
        var missing = PriceOf(item) - Points;
        // The line under the price is never empty while the question is open: what is missing, or what will be left.
        if (ConfirmOpen && missing > 0) Show(shortText, "shop.short", missing, Unit);
        else if (ConfirmOpen) Show(shortText, "shop.after", -missing, Unit);
        else Show(shortText, "");
        Recolour(shortText, missing > 0 ? null : AfterPurchaseColor);
        Dim(confirmDefault, ConfirmOpen && missing > 0);
        AfterLabels();
    }

    /// <summary>The greed shop's tank follows the car being driven.</summary>
    protected virtual void ChoseFirstCar() { }

    protected virtual void ChoseOwnedCar(int carNumber) { }

    protected virtual void AfterLabels() { }

    private void CarLabel(int k, string buy)
    {
        var owned = Quantity(CarItem(k)) != 0;
        if (owned) Show(CarText(k), ShopTexts.Owned);
        else Show(CarText(k), buy, CarPrice(k), Unit);
        if (CarButton(k) is { } b)
        {
            b.interactable = !owned;
            // An owned car has nothing left to buy: its greyed button would only clutter the card.
            if (b.gameObject.activeSelf == owned) b.gameObject.SetActive(!owned);
            Dim(b, !owned && Points < CarPrice(k));
        }
        Recolour(CarText(k), !owned && Points < CarPrice(k) ? ShortPriceColor : null);
    }

    /// <summary>Greys a button out, or gives it back its own colours, without touching whether it takes clicks.</summary>
    protected void Dim(Button? b, bool dim)
    {
        if (b == null) return;
        if (!_ownLook.TryGetValue(b, out var own)) _ownLook[b] = own = (b.normalColor, b.hoverColor, b.pressedColor);
        if (dim) (b.normalColor, b.hoverColor, b.pressedColor) = (DimmedColor, DimmedColor, DimmedColor);
        else (b.normalColor, b.hoverColor, b.pressedColor) = own;
    }

    /// <summary>Gives a label another colour for now; null gives it back its own.</summary>
    protected void Recolour(Text? t, Color? colour)
    {
        if (t == null) return;
        if (!_ownTextColor.TryGetValue(t, out var own)) _ownTextColor[t] = own = t.color;
        t.color = colour ?? own;
    }

    private void Unlocks()
    {
        for (var k = 2; k <= 4; k++)
        {
            var cover = LevelObject(k);
            if (Quantity(LevelItem(k)) != 0)
            {
                cover?.SetActive(false);
            }
            else
            {
                cover?.SetActive(true);
                Show(LevelText(k), ShopTexts.Unlock, k, LevelPrice(k), Unit);
            }
        }
    }

    public void Confirmation(string itemPicked)
    {
        if (confirmPanel != null) confirmPanel.transform.LocalPosition = ConfirmShown;
        PanelView.Sync(confirmPanel);
        item = itemPicked;
        ConfirmQuestion(itemPicked);
    }

    public void Cancel()
    {
        if (confirmPanel != null) confirmPanel.transform.LocalPosition = ConfirmHidden;
        PanelView.Sync(confirmPanel);
    }

    /// <summary>Buys the picked item when the points reach its price; true when it was bought.</summary>
    protected bool Buy()
    {
        purchasedItem = World.Inventory.FindItem(item);
        var price = PriceOf(item);
        if (Points < price || coinItem == null) return false;
        coinItem.Add(-price);
        if (purchasedItem != null) purchasedItem.quantity = 1;
        Cancel();
        return true;
    }

    public abstract void PurchaseItem();

    /// <summary>A purchase the points do not reach: the line that says how many are missing shakes.</summary>
    protected void Refused()
    {
        if (ConfirmOpen) Nudge.Refuse(World, shortText?.gameObject);
    }

    public void ChooseCar(int carNumber)
    {
        if (LevelManager.Lookup(World) is { } carrier) carrier.car = carNumber;
        World.Preferences.SetInt(PlayerCarKey, carNumber);
    }

    public void Save() => World.Inventory.Save(localPersistence!);

    public void Load() => World.Inventory.Load(localPersistence!);

    /// <summary>There is nothing to sell for money in this build.</summary>
    public void Buypoints() { }

    /// <summary>The price of an item id of this shop; any other id costs 0.</summary>
    public int PriceOf(string id)
    {
        for (var k = 1; k <= 4; k++) if (id == CarItemId(k)) return CarPrice(k);
        for (var k = 2; k <= 4; k++) if (id == LevelItemId(k)) return LevelPrice(k);
        return 0;
    }

    private void ConfirmQuestion(string id)
    {
        if (confirmText == null) return;
        for (var k = 1; k <= 4; k++)
        {
            if (id != CarItemId(k)) continue;
            var (name, price) = (ShopTexts.CarName(k - 1), CarPrice(k));
            Strings.Compose(confirmText, () => Strings.Get(World, "shop.confirmCar", Strings.Get(World, name), price, Unit));
            return;
        }
        for (var k = 2; k <= 4; k++)
            if (id == LevelItemId(k)) { Show(confirmText, "shop.confirmUnlock", k, LevelPrice(k), Unit); return; }
        Show(confirmText, "shop.confirmOther");
    }

    protected abstract string PointsKey { get; }

    protected static void Show(Text? label, string key, params object[] args) => BoundLabels.Show(label, key, args);

    protected static int Quantity(ItemHandle? h) => h?.quantity ?? 0;

    protected static void SetText(Text? t, string s)
    {
        if (t != null) t.text = s;
    }

    private ItemHandle? CarItem(int k) => k switch { 1 => car1Item, 2 => car2Item, 3 => car3Item, _ => car4Item };
    private ItemHandle? LevelItem(int k) => k switch { 2 => level2Item, 3 => level3Item, _ => level4Item };
    private Text? CarText(int k) => k switch { 1 => car1, 2 => car2, 3 => car3, _ => car4 };
    private Button? CarButton(int k) => k switch { 1 => car1Button, 2 => car2Button, 3 => car3Button, _ => car4Button };
    public Button? Choose(int k) => k switch { 1 => car1Choose, 2 => car2Choose, 3 => car3Choose, _ => car4Choose };
    private Text? Drive(int k) => k switch { 1 => car1drive, 2 => car2drive, 3 => car3drive, _ => car4drive };
    private int CarPrice(int k) => k switch { 1 => car1price, 2 => car2price, 3 => car3price, _ => car4price };
    private int LevelPrice(int k) => k switch { 2 => level2price, 3 => level3price, _ => level4price };
    private GameObject? LevelObject(int k) => k switch { 2 => level2, 3 => level3, _ => level4 };
    private Text? LevelText(int k) => k switch { 2 => level2Text, 3 => level3Text, _ => level4Text };

    /// <summary>The table the prices were last set from.</summary>
    protected ShopPrices? priceTable;

    /// <summary>Sets the four car prices and three unlock prices from a price table.</summary>
    public void SetPrices(ShopPrices p)
    {
        priceTable = p;
        (car1price, car2price, car3price, car4price) = (p.Car1, p.Car2, p.Car3, p.Car4);
        (level2price, level3price, level4price) = (p.Level2, p.Level3, p.Level4);
    }
}

/// <summary>The normal-mode shop: normal points ("RN"), cars "car1" to "car4", unlocks "level2" to "level4".</summary>
public sealed class InventoryManager : Shop
{
    /// <summary>Points a developer build can grant itself for trying the shop.</summary>
    public const int DeveloperPoints = 5000;

    protected override string CoinId => ItemCatalogue.Coin;
    protected override string Unit => ShopTexts.NormalUnit;
    protected override string PointsKey => "shop.pointsNormal";
    protected override string PlayerCarKey => PrefKeys.PlayerCar;
    protected override string CarItemId(int k) => "car" + k;
    protected override string LevelItemId(int k) => "level" + k;

    /// <summary>
    /// Buys the picked item and saves at once: unsaved, a car bought here would vanish with its
    /// points at the next visit to the main menu, which reloads the store.
    /// </summary>
    public override void PurchaseItem()
    {
        if (Buy()) Save();
        else Refused();
    }

    /// <summary>A developer's shortcut; no control is bound to it in a release build. Saved like a purchase.</summary>
    public void GetPoints()
    {
        if (coinItem == null) return;
        coinItem.Add(DeveloperPoints);
        Save();
    }
}
