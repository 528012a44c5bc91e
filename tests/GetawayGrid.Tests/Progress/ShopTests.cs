using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Tests.Progress;

public class ShopTests
{
    /// <summary>A level-select screen whose store starts with these quantities (saved, as if earned earlier).</summary>
    private static Screens Open(string scene, params (string id, int value)[] items)
    {
        var s = new Screens();
        s.SaveStore();
        foreach (var (id, v) in items) s.SetItem(id, v);
        s.SaveStore();
        s.Open(scene);
        s.Host.Step();
        return s;
    }

    [Theory]
    [InlineData(SceneNames.NormalLevelSelect, ItemCatalogue.Coin, ItemCatalogue.Car3, "Car 3 Buy")]
    [InlineData(SceneNames.NormalLevelSelect, ItemCatalogue.Coin, ItemCatalogue.Level2, "Unlock level2 Button")]
    [InlineData(SceneNames.GreedLevelSelect, ItemCatalogue.GreedCoin, ItemCatalogue.GreedCar2, "Car 2 Buy")]
    [InlineData(SceneNames.GreedLevelSelect, ItemCatalogue.GreedCoin, ItemCatalogue.GreedLevel4, "Unlock greedLevel4 Button")]
    public void Buying_with_exactly_the_price_leaves_nothing_and_is_kept_after_a_restart(string scene, string coin, string item, string buyButton)
    {
        using var s = Open(scene, (coin, 1));
        // Cars are sold on the shop page, unlocks on the map over the regions they open.
        if (buyButton.StartsWith("Car")) s.ToShop();
        var cost = s.Shop<Shop>().PriceOf(item);
        Assert.True(cost > 0);

        // One point short: nothing happens, the question stays open and says what is missing.
        s.SetItem(coin, cost - 1);
        s.Press(buyButton);
        s.Press("Purchase Button");
        s.Host.Step();
        Assert.True(s.Shop<Shop>().ConfirmOpen);
        Assert.StartsWith("积分不足，还差 1", s.Shop<Shop>().shortText!.text);
        Assert.Equal((cost - 1, 0), (s.Item(coin), s.Item(item)));
        // The purchase still takes its click but looks out of reach while the points fall short;
        // the click is answered: the line of what is missing shakes, with the soft refusal.
        Assert.Equal(Shop.DimmedColor, s.Button("Purchase Button").normalColor);
        var line = s.Shop<Shop>().shortText!.transform;
        Assert.NotNull(line.gameObject.GetComponent<Nudge>()?.Shaking);
        Assert.Contains(s.Host.Audio.Played, p => p.clip == Nudge.Sound);
        s.Host.Step(30);
        Assert.Null(line.gameObject.GetComponent<Nudge>()!.Shaking);

        s.SetItem(coin, cost);
        s.Host.Step();
        Assert.NotEqual(Shop.DimmedColor, s.Button("Purchase Button").normalColor);
        // Within reach, the line under the price says what will be left, in the panel's plain colour.
        Assert.StartsWith("购买后剩余 0", s.Shop<Shop>().shortText!.text);
        Assert.Equal(Shop.AfterPurchaseColor, s.Shop<Shop>().shortText!.color);
        s.Press("Purchase Button");
        Assert.False(s.Shop<Shop>().ConfirmOpen);
        Assert.Equal((0, 1), (s.Item(coin), s.Item(item)));

        using var again = new Screens(s.DataDir).Open(SceneNames.Start);
        Assert.Equal((0, 1), (again.Item(coin), again.Item(item)));
    }

    [Fact]
    public void The_developers_points_stop_at_the_32_bit_limit_instead_of_wrapping()
    {
        using var s = Open(SceneNames.NormalLevelSelect, (ItemCatalogue.Coin, int.MaxValue - 100));

        s.World.Enter(() => s.Shop<InventoryManager>().GetPoints());

        Assert.Equal(int.MaxValue, s.Item(ItemCatalogue.Coin));
    }

    [Theory]
    [InlineData(70, 75, 500, 75, 300, "油箱已满", "加油 +5（200RG）")]
    [InlineData(75, 75, 500, 75, 500, "油箱已满", "加油 +10（200RG）")]
    [InlineData(40, 75, 199, 40, 199, "积分不足：加油需要 200RG", "加油 +10（200RG）")]
    [InlineData(40, 75, 200, 50, 0, "积分不足：加油需要 200RG", "加油 +10（200RG）")]
    [InlineData(40, 75, 600, 50, 400, "", "加油 +10（200RG）")]
    public void Refuelling_fills_ten_up_to_the_tank_for_200(int fuel, int tank, int points, int fuelAfter, int pointsAfter, string noteAfter, string labelBefore)
    {
        using var s = Open(SceneNames.GreedLevelSelect, (ItemCatalogue.GreedFuel, fuel), (ItemCatalogue.GreedCoin, points), (ItemCatalogue.GreedCar2, 1));
        s.World.Enter(() => s.Shop<GreedInventoryManager>().ChooseCar(1));
        s.Host.Step();
        Assert.Equal(tank, s.Shop<GreedInventoryManager>().maxFuel);
        s.ToShop();
        // The button promises the fuel a press gives: near a full tank, only the room left.
        Assert.Equal(labelBefore, s.Shop<GreedInventoryManager>().refuelLabel!.text);
        s.Press("Refuel Button");
        s.Host.Step();
        Assert.Equal((fuelAfter, pointsAfter), (s.Item(ItemCatalogue.GreedFuel), s.Item(ItemCatalogue.GreedCoin)));
        Assert.Equal($"{fuelAfter}/{tank}", s.Shop<GreedInventoryManager>().fuelText!.text);
        // A refuel that would do nothing says why, and its button looks out of reach.
        Assert.Equal(noteAfter, s.Shop<GreedInventoryManager>().refuelNote!.text);
        Assert.Equal(noteAfter.Length > 0, s.Button("Refuel Button").normalColor == Shop.DimmedColor);
        // A press that did nothing is answered by the soft refusal.
        Assert.Equal((fuelAfter, pointsAfter) == (fuel, points), s.Host.Audio.Played.Any(p => p.clip == Nudge.Sound));
    }

    [Theory]
    [InlineData(Language.Chinese, "加油 +10（200RG）", "加油 +15（350RG）")]
    [InlineData(Language.English, "Refuel +10 (200RG)", "Refuel +15 (350RG)")]
    public void The_refuel_button_says_what_the_price_table_charges_and_a_press_charges_that(Language language, string standard, string changed)
    {
        using var s = Open(SceneNames.GreedLevelSelect, (ItemCatalogue.GreedFuel, 30), (ItemCatalogue.GreedCoin, 1000));
        Strings.UseForRun(s.World, language);
        Strings.Relabel(s.World);
        s.ToShop();
        var shop = s.Shop<GreedInventoryManager>();
        Assert.Equal(standard, shop.refuelLabel!.text);

        // Nothing changes but the table.
        shop.SetPrices(Prices.Greed with { Refuel = 350, RefuelFuel = 15 });
        s.Host.Step();
        Assert.Equal(changed, shop.refuelLabel.text);
        s.Press("Refuel Button");
        s.Host.Step();
        Assert.Equal((45, 650), (s.Item(ItemCatalogue.GreedFuel), s.Item(ItemCatalogue.GreedCoin)));
        s.SetItem(ItemCatalogue.GreedCoin, 349);
        s.Host.Step();
        Assert.EndsWith("350RG", shop.refuelNote!.text);
    }

    [Theory]
    [InlineData(800, 600, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(1920, 1080, 2f)]
    public void The_car_cards_keep_their_small_print_readable_and_never_cover_each_other(int width, int height, float ui)
    {
        using var s = Open(SceneNames.GreedLevelSelect);
        s.Host.Input.ScreenWidth = width;
        s.Host.Input.ScreenHeight = height;
        s.World.UiScale = ui;
        s.ToShop();
        s.Host.Step(5);
        var placed = UiLayout.Layout(s.World, width, height);
        var cards = Enumerable.Range(1, 4).Select(k => placed.Single(p => p.Widget.gameObject.name == $"Car {k} Card" && p.Widget is Image).Rect).ToList();
        for (var i = 1; i < cards.Count; i++)
            Assert.True(cards[i - 1].X + cards[i - 1].Width <= cards[i].X, $"card {i} at {cards[i - 1]} reaches over card {i + 1} at {cards[i]}");
        Assert.All(cards, c => Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.Width <= width && c.Y + c.Height <= height, $"a card at {c} leaves the screen"));
        foreach (var moves in placed.Where(p => p.Widget.gameObject.name == "Moves"))
            Assert.True(((Text)moves.Widget).fontSize * moves.Scale >= 11f - 0.01f, $"the moves are drawn at {((Text)moves.Widget).fontSize * moves.Scale:F1} px");

        // The fuel box (the tank is full, so its note is up too) reads like body text and stays clear of the cards.
        var box = placed.Single(p => p.Widget.gameObject.name == "Fuel Box");
        var inBox = placed.Where(p => p.Widget is Text { text.Length: > 0 } && Under(p.Widget.transform, box.Widget.transform)).ToList();
        Assert.Contains(inBox, p => p.Widget.gameObject.name == "Refuel Note");
        Assert.All(inBox, p => Assert.True(((Text)p.Widget).fontSize * p.Scale >= 14f - 0.01f, $"\"{((Text)p.Widget).text}\" is drawn at {((Text)p.Widget).fontSize * p.Scale:F1} px"));
        var band = placed.Single(p => p.Widget.gameObject.name == "Refuel Note Band").Rect;
        Assert.All(cards, c => Assert.True(band.Y + band.Height <= c.Y, $"the fuel box reaches down to {band.Y + band.Height}, over a card at {c.Y}"));
        Assert.True(box.Rect.X >= 0 && box.Rect.X + box.Rect.Width <= width, $"the fuel box at {box.Rect} leaves the screen");
    }

    private static bool Under(Transform? t, Transform holder)
    {
        for (; t != null; t = t.Parent) if (t == holder) return true;
        return false;
    }

    [Fact]
    public void Driving_car_3_in_a_greed_run_gives_a_tank_of_90_that_the_carrier_follows()
    {
        using var s = Open(SceneNames.GreedLevelSelect, (ItemCatalogue.GreedCar3, 1));
        var carrier = LevelManager.Lookup(s.World)!;
        var shop = s.Shop<GreedInventoryManager>();
        Assert.Equal(50, shop.maxFuel);
        // What a greed level button does to the carrier, without leaving the screen.
        carrier.greed = true;
        s.Host.Step();
        Assert.Equal(50, carrier.fuel);
        s.ToShop();
        s.Press("Car 3 Choose");
        s.Host.Step(2);
        Assert.Equal((90, 90, 2, 2), (shop.maxFuel, carrier.fuel, carrier.car, s.World.Preferences.GetInt(PrefKeys.GreedPlayerCar)));
    }

    [Fact]
    public void Labels_and_buttons_follow_what_is_owned_and_driven()
    {
        var p = Prices.Normal;
        using var s = Open(SceneNames.NormalLevelSelect, (ItemCatalogue.Coin, 1234), (ItemCatalogue.Car3, 1));
        var shop = s.Shop<InventoryManager>();
        Assert.Equal("1234 RN", shop.points!.text);
        Assert.Equal(("拥有", false), (shop.car1!.text, shop.car1Button!.interactable));
        Assert.Equal(($"购买:\n{p.Car2}RN", true), (shop.car2!.text, shop.car2Button!.interactable));
        Assert.Equal(("拥有", false), (shop.car3!.text, shop.car3Button!.interactable));
        Assert.Equal($"解锁 LVL3:\n{p.Level3}RN", shop.level3Text!.text);
        // Owned cars have nothing left to buy; a car the points do not reach looks out of reach.
        Assert.Equal((false, true, false), (shop.car1Button.gameObject.activeSelf, shop.car2Button.gameObject.activeSelf, shop.car3Button.gameObject.activeSelf));
        Assert.True(p.Car2 > 1234 && p.Car4 > 1234);
        Assert.Equal((Shop.DimmedColor, Shop.ShortPriceColor), (shop.car2Button.normalColor, shop.car2.color));
        s.SetItem(ItemCatalogue.Coin, p.Car2);
        s.Host.Step();
        Assert.NotEqual(Shop.DimmedColor, shop.car2Button.normalColor);
        Assert.NotEqual(Shop.ShortPriceColor, shop.car2.color);
        Assert.Equal(Shop.DimmedColor, shop.car4Button!.normalColor);

        // Car 1 is driven; car 2 is not owned, so it cannot be chosen; car 3 can.
        Assert.False(shop.car1Choose!.interactable);
        Assert.Equal(("", false), (shop.car2drive!.text, shop.car2Choose!.enabled));
        Assert.Equal(("驾驶", true, true), (shop.car3drive!.text, shop.car3Choose!.enabled, shop.car3Choose.interactable));

        s.ToShop();
        s.Press("Car 3 Choose");
        s.Host.Step();
        Assert.Equal((true, false), (shop.car1Choose.interactable, shop.car3Choose.interactable));
        Assert.Equal(2, LevelManager.Lookup(s.World)!.car);
    }

    /// <summary>
    /// The car cards hang under their turntables, which do not grow with the interface: at a large
    /// interface scale they would cover each other and run off the bottom of the screen.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(1280, 720, 2f)]
    [InlineData(800, 600, 1f)]
    public void Car_cards_stay_apart_and_on_screen_at_any_interface_scale(int width, int height, float scale)
    {
        using var s = Open(SceneNames.NormalLevelSelect);
        (s.Host.Input.ScreenWidth, s.Host.Input.ScreenHeight) = (width, height);
        s.World.UiScale = scale;
        s.ToShop();
        s.Host.Step();
        var layout = s.World.LayoutWidgets(width, height);
        var cards = Enumerable.Range(1, 4).Select(k => layout.First(p => p.Widget.gameObject.name == "Car " + k + " Card" && p.Widget is GetawayGrid.Engine.Image).Rect).ToList();
        for (var k = 1; k < 4; k++) Assert.True(cards[k - 1].X + cards[k - 1].Width <= cards[k].X, $"card {k} reaches over card {k + 1}");
        foreach (var k in new[] { 1, 2, 3, 4 })
        {
            var buttons = layout.Where(p => p.Widget.gameObject.name is var n && (n == "Car " + k + " Buy" || n == "Car " + k + " Choose")).Select(p => p.Rect);
            Assert.All(buttons, b => Assert.True(b.Y >= 0 && b.Y + b.Height <= height, $"a button of card {k} leaves the screen"));
        }
    }
}
