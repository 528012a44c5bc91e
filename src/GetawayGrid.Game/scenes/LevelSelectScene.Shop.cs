/*
 * Builds the two side pages of the level-select screen: the car shop one page step to the right of
 * the map, the options one page step to the left. Build calls BuildShop and then BuildOptions with
 * the shared Screen, whose menu, shop and canvases must already exist. Each method makes a 3D page
 * object, hands it to the map menu, and lays widgets over it. The widgets are then stored in the
 * shop or passed to control components, and clicks go to those objects, so the rules of buying,
 * refuelling and settings are kept there and not here.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Ads;
using GetawayGrid.Game.Assets;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Scenes;

public static partial class LevelSelectScene
{
    /// <summary>Where the four turntables stand across the shop page.</summary>
    public static readonly float[] TableX = [-10.5f, -3.5f, 3.5f, 10.5f];
    /// <summary>
    /// Applies to the car model alone and not to its turntable, because it is set on the car's own
    /// transform.
    /// </summary>
    public const float ShowCarScale = 0.42f;

    /// <summary>
    /// Lays out the showroom, one card per car, the fuel box in greed mode and the purchase
    /// confirmation. The shop component reaches its widgets through the fields filled here, so a
    /// widget that is added or renamed must still be assigned to its field.
    /// </summary>
    private static void BuildShop(Screen s)
    {
        var w = s.w;
        var shop = s.shop;
        var page = w.CreateObject("Shop Panel");
        page.transform.LocalPosition = new Vector3(MapMenuManager.PageStep, 0, 0);
        s.menu.shopPanel = page;
        var showroom = w.CreateObject("Showroom", page.transform);
        // The floor mesh is built from the same TableX as the turntables below, so moving a table
        // there moves both together.
        Static(showroom, "Floor", LevelMapMeshes.Showroom(TableX));

        // The showroom must already be a child of the page, since the follower is put on its
        // parent. The X given here has to match the page's own position.
        ShownInPlace(s, showroom, MapMenuManager.PageStep);
        shop.chosenFrame = Ui.Accent;
        var cards = Ui.Group(s.anchorsRoot, "Car Cards", new Vector2(10, 10), Vector2.Zero);
        for (var k = 1; k <= 4; k++)
        {
            var table = w.CreateObject("Turntable " + k, showroom.transform);
            table.transform.LocalPosition = new Vector3(TableX[k - 1], 0.22f, 0);
            var car = CarModels.Create(w, k);
            car.transform.SetParent(table.transform, false);
            car.transform.LocalScale = new Vector3(ShowCarScale);
            // The angle is set on the table and the car turns with it as its child. The four start
            // at 190, 230, 270 and 310 degrees, so they don't all face the same way.
            table.transform.LocalRotation = MathUtil.Yaw(150 + 40 * k);
            table.AddComponent<Turntable>();

            // The item's key in the shop, such as "car3" on the normal map and "greedCar3" in
            // greed mode. It counts from 1, while carNumber counts from 0 for the text tables and
            // carCards. Both are declared inside the loop because the click handlers run later: k
            // is one variable shared by all the passes and would be 5 by then.
            var id = (s.greed ? "greedCar" : "car") + k;
            var carNumber = k - 1;
            // The card belongs to the canvas but follows its turntable in the 3D world, set off
            // 185 units below that point.
            var (card, cardAnchor) = Anchored(s, cards, "Car " + k + " Card", table.transform, new Vector2(0, -185), parent =>
            {
                var box = Ui.Panel(parent, "Car " + k + " Card", new Vector2(214, 250), Vector2.Zero, new Color(0.08f, 0.1f, 0.16f, 0.86f), radius: 14);
                return box;
            });
            // The distance between neighbouring tables, 3.5 - (-3.5) taken one pair over: -3.5 -
            // (-10.5) = 7 world units. It limits how wide a card may grow before it meets the next
            // one.
            cardAnchor.roomInWorld = TableX[1] - TableX[0];
            Ui.Label(card, "Name", ShopTexts.CarName(carNumber), new Vector2(200, 30), new Vector2(0, 100), 22f, Ui.Accent);
            // Four double moves in Chinese fill the card: the smallest size the game draws, kept
            // at 11 px at least in a small window by a larger card, as far as the room allows.
            const float MovesSize = 14f;
            // 11 / 14 is about 0.79 pixels per unit, the scale at which 14-unit text is 11 pixels
            // high.
            cardAnchor.leastPixelsPerUnit = 11f / MovesSize;
            var moves = Ui.Value(card, "Moves", "", new Vector2(206, 50), new Vector2(0, 58), MovesSize);
            Strings.Compose(moves, () => ShopTexts.Moves(carNumber));
            if (s.greed) Ui.Label(card, "Tank", "shop.tank", new Vector2(200, 24), new Vector2(0, 24), 17f, args: [ShopTexts.TankSizes[carNumber]]);
            // Left blank here; the text is handed to the shop in the switch below.
            var price = Ui.Value(card, "Price", "", new Vector2(200, 44), new Vector2(0, -10), 18f);
            shop.carCards[carNumber] = card.GetComponent<Image>();
            var buy = Ui.Button(card, "Buy Button", "shop.buy", new Vector2(180, 40), new Vector2(0, -56), () => shop.Confirmation(id), 20f);
            StartScene.Tint(buy, Color.FromHex(0xb7791f));
            var choose = Ui.Button(card, "Choose Button", "shop.drive", new Vector2(180, 40), new Vector2(0, -102), () => shop.ChooseCar(carNumber), 20f);
            StartScene.Tint(choose, Color.FromHex(0x2f855a));
            // Renamed after creation so that each object has a name of its own, such as "Car 2
            // Buy", instead of four sharing "Buy Button".
            buy.gameObject.name = "Car " + k + " Buy";
            choose.gameObject.name = "Car " + k + " Choose";
            var drive = choose.Label;
            // The shop keeps a separate set of fields per car, so each pass fills its own set. The
            // default case is car 4, as k runs only from 1 to 4; a fifth car would overwrite it.
            switch (k)
            {
                case 1: (shop.car1, shop.car1Button, shop.car1Choose, shop.car1drive) = (price, buy, choose, drive); break;
                case 2: (shop.car2, shop.car2Button, shop.car2Choose, shop.car2drive) = (price, buy, choose, drive); break;
                case 3: (shop.car3, shop.car3Button, shop.car3Choose, shop.car3drive) = (price, buy, choose, drive); break;
                default: (shop.car4, shop.car4Button, shop.car4Choose, shop.car4drive) = (price, buy, choose, drive); break;
            }
        }

        // True just when the screen was built for greed mode, since Build picks the shop's type
        // from the same flag. The typed variable gives access to the fuel members.
        if (shop is GreedInventoryManager greedShop)
        {
            var content = Page(s, "Shop Page", MapMenuManager.PageStep);
            var fuelBox = Ui.Panel(content, "Fuel Box", new Vector2(460, 64), new Vector2(0, -130), new Color(0.08f, 0.1f, 0.16f, 0.86f), new Vector2(0.5f, 1), radius: 14);
            // Its note and the refuel's price read at 14 px at least in a small window, the box
            // growing down from its top edge into the room above the cards.
            const float NoteSize = 18f;
            var boxImage = fuelBox.GetComponent<Image>()!;
            // 14 / 18 is about 0.78 pixels per unit, where the 18-unit note reaches 14 pixels.
            boxImage.minPixelsPerUnit = 14f / NoteSize;
            boxImage.enlargeAbout = new Vector2(0.5f, 1);
            Ui.Label(fuelBox, "Fuel Title", "hud.fuel", new Vector2(80, 40), new Vector2(-180, 0), 24f, Ui.Accent);
            greedShop.fuelText = Ui.Value(fuelBox, "Fuel Text", "", new Vector2(120, 40), new Vector2(-80, 0), 26f);
            var refuel = Ui.Button(fuelBox, "Refuel Button", "shop.refuel", new Vector2(220, 48), new Vector2(110, 0), greedShop.Refuel, 20f);
            StartScene.Tint(refuel, Color.FromHex(0x2b6cb0));
            greedShop.refuelButton = refuel;
            greedShop.refuelLabel = refuel.Label;
            Strings.Bind(refuel.Label!, "shop.refuel", greedShop.RefuelAmount, greedShop.RefuelPrice, ShopTexts.GreedUnit);
            // The reason a refuel would do nothing, on a dark band of its own: salmon on the map's green is hard to read.
            var noteBand = Ui.Panel(fuelBox, "Refuel Note Band", new Vector2(460, 32), new Vector2(0, -52), new Color(0.08f, 0.1f, 0.16f, 0.86f), radius: 10);
            // The band only carries text, so it is kept from catching the pointer.
            noteBand.GetComponent<Image>()!.raycastTarget = false;
            greedShop.refuelNoteBand = noteBand;
            greedShop.refuelNote = Ui.Value(noteBand, "Refuel Note", "", new Vector2(440, 26), Vector2.Zero, NoteSize, Color.FromHex(0xff8a7a));
        }

        // Shared by all the cars: a card's buy button passes its id to Confirmation, and the
        // purchase button below calls PurchaseItem without one. The panel starts at its hidden
        // position, and Cancel is given both to the panel and to the cancel button.
        var (confirm, box) = StartScene.Panel(s.panelsCanvas, "Shop Confirm Panel", new Vector2(560, 280), Shop.ConfirmHidden, shop.Cancel);
        shop.confirmText = Ui.Value(box, "Confirm Text", "", new Vector2(520, 110), new Vector2(0, 50), 26f);
        shop.shortText = Ui.Value(box, "Short Text", "", new Vector2(520, 30), new Vector2(0, -22), 20f, Color.FromHex(0xff7a6b));
        var yes = Ui.Button(box, "Purchase Button", "shop.buy", new Vector2(200, 60), new Vector2(-115, -80), shop.PurchaseItem, 26f);
        StartScene.Tint(yes, Color.FromHex(0xb7791f));
        var no = Ui.Button(box, "Cancel Button", "shop.cancel", new Vector2(200, 60), new Vector2(115, -80), shop.Cancel, 26f);
        shop.confirmPanel = confirm;
        shop.confirmDefault = yes;
        _ = no;
    }

    /// <summary>
    /// Lays out the workshop floor, the settings list, and below it the row of buttons for more
    /// settings, the daily maze and maze codes, with the totals underneath.
    /// </summary>
    private static void BuildOptions(Screen s)
    {
        var w = s.w;
        var page = w.CreateObject("Options Panel");
        // The negative step puts this page on the opposite side of the map from the shop; the two
        // calls below that take a page position must use the same sign.
        page.transform.LocalPosition = new Vector3(-MapMenuManager.PageStep, 0, 0);
        s.menu.optionsPanel = page;
        var workshop = w.CreateObject("Workshop", page.transform);
        Static(workshop, "Floor", LevelMapMeshes.Workshop());
        ShownInPlace(s, workshop, -MapMenuManager.PageStep);

        var content = Page(s, "Options Page", -MapMenuManager.PageStep);
        // One row per setting, top to bottom; later settings add rows below these.
        var list = Ui.Panel(content, "Settings List", new Vector2(640, 420), new Vector2(0, -10), new Color(0.08f, 0.1f, 0.16f, 0.88f), radius: 16);
        var music = SliderRow(list, "Music", "options.music", 150, 0, 1, false);
        var effects = SliderRow(list, "Effects", "options.effects", 70, 0, 1, false);
        SoundControl.AddTo(list, music, effects);
        // Whole steps from 0 to 2 give three stops, unlike the two volume sliders, which move
        // freely between 0 and 1.
        var fov = SliderRow(list, "View Range", "options.viewRange", -10, 0, 2, true);
        // The step names stand under the slider's three stops.
        var steps = new[] { "options.near", "options.mid", "options.far" };
        // The slider is 300 wide and centred on 110, so it runs from -40 to 260, and the names
        // land at -40, 110 and 260.
        for (var i = 0; i < steps.Length; i++)
            Ui.Label(list, "View Range Step " + i, steps[i], new Vector2(100, 24), new Vector2(-40 + 150 * i, -42), 16f);
        Ui.Label(list, "View Range Note", "options.viewNote", new Vector2(300, 24), new Vector2(110, -66), 15f, new Color(0.75f, 0.8f, 0.9f));
        FovControl.AddTo(list, fov);
        Ui.Label(list, "Sponsor Caption", "options.sponsor", new Vector2(200, 40), new Vector2(-190, -124), 24f, align: TextAlign.Left);
        // Created without a click handler; the button is passed to SponsorBreakToggle.AddTo, which
        // takes charge of it.
        var sponsor = Ui.Button(list, "Sponsor Toggle", SponsorBreakToggle.On, new Vector2(160, 44), new Vector2(110, -124), null, 22f);
        Ui.Label(list, "Sponsor Note", "options.sponsorNote", new Vector2(300, 24), new Vector2(110, -162), 15f, new Color(0.75f, 0.8f, 0.9f));
        SponsorBreakToggle.AddTo(list, sponsor);
        SettingsPanel.AddOpener(content, SettingsPanel.Build(w), new Vector2(300, 50), new Vector2(0, -262));

        // The carrier is looked up at the click, not now, because this screen's own copy removes
        // itself when an earlier one survives. The own copy is only the fallback.
        var daily = Ui.Button(content, "Daily Maze Button", "options.daily", new Vector2(260, 50), new Vector2(-340, -262),
            () => DailyMaze.Start(w, LevelManager.Lookup(w) ?? s.carrier, w.Today), 22f);
        // Decided once, while the page is built: without a date for today there is no daily maze
        // to start.
        daily.interactable = w.Today != null;

        // A maze code, as the pause panel shows it, typed in to play that maze again.
        var entry = content.AddComponent<SeedEntry>();
        entry.carrier = s.carrier;
        entry.levels = s.levelSelects;
        // A button stands in for a text field: a click calls Begin, and the label shows whatever
        // entry.Shown composes.
        var field = Ui.Button(content, "Maze Code Field", "seed.placeholder", new Vector2(230, 50), new Vector2(300, -262), entry.Begin, 20f);
        field.normalColor = new Color(0.1f, 0.12f, 0.18f, 0.95f);
        field.hoverColor = new Color(0.16f, 0.19f, 0.27f, 0.95f);
        entry.shown = field.Label;
        Strings.Compose(field.Label!, entry.Shown);
        Ui.Button(content, "Maze Code Play Button", "seed.play", new Vector2(90, 50), new Vector2(470, -262), entry.Play, 22f);
        entry.message = Ui.Value(content, "Maze Code Message", "", new Vector2(420, 24), new Vector2(330, -345), 16f, new Color(1f, 0.55f, 0.5f));
        Strings.Compose(entry.message, entry.Said);

        // The player's record so far, under the settings.
        var totals = Ui.Value(content, "Results Totals", "", new Vector2(640, 30), new Vector2(0, -310), 19f, LevelStars.StarGold);
        Strings.Compose(totals, () =>
        {
            // Read inside the function, so each run counts the current records. Stars are summed
            // over all map levels, won or not: two wins with 3 and 1 stars give 2 levels and 4
            // stars.
            var r = w.Results;
            // The map's levels and the daily mazes are counted apart: a daily maze is a day played, won or not.
            var levels = r.All.Where(p => !DailyMaze.IsDaily(p.Key)).Select(p => p.Value).ToList();
            var days = r.All.Keys.Count(DailyMaze.IsDaily);
            return Strings.Get(w, "options.totals", levels.Count(b => b.Won), levels.Sum(b => b.Stars),
                r.Total(GameManager.CoinsTotal), r.Total(GameManager.PointsEarnedTotal), days);
        });
    }

    /// <summary>Switches a side page's 3D objects (children of the page the menu places) off away from it.</summary>
    private static void ShownInPlace(Screen s, GameObject content, float pageX)
    {
        // The follower sits on the parent, so switching the content off leaves the follower's own
        // object on and able to bring it back.
        var follow = content.transform.Parent!.gameObject.AddComponent<PageFollow>();
        follow.pageX = pageX;
        follow.cam = s.cam;
        follow.canvas = s.anchorsCanvas;
        follow.content = content;
        follow.stayInPlace = true;
    }

    /// <summary>
    /// Adds a caption and a slider at height y of the list. The caption spans -290 to -90 and the
    /// slider -40 to 260, so the two never overlap. The caller connects the returned slider to its
    /// setting.
    /// </summary>
    private static Slider SliderRow(GameObject list, string name, string caption, float y, float min, float max, bool whole)
    {
        Ui.Label(list, name + " Caption", caption, new Vector2(200, 40), new Vector2(-190, y), 24f, align: TextAlign.Left);
        var slider = Ui.Slider(list, name + " Slider", new Vector2(300, 26), new Vector2(110, y), min, max, whole);
        slider.fillColor = Ui.Accent;
        return slider;
    }
}
