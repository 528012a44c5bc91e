/*
 * Builds the main menu: the street backdrop, a canvas with the title and buttons, and a higher
 * canvas with the info, confirm, about and quit panels. One StartManager is created before the
 * widgets, takes most of their clicks, and receives in its fields the labels, panels and default
 * buttons it works with. Panel makes each dialog as a holder parked away from the origin plus a
 * box for its content. Moving the holder to the origin shows the dialog, and moving it back hides
 * it. PersistentObjects.Ensure runs first, so the menu also works as the first scene.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Scenes;

/// <summary>The main menu over the 3D street: both modes, the info and about panels, quitting.</summary>
public static class StartScene
{
    /// <summary>Where the licence of the shipped font can be read.</summary>
    public const string LicenceLink = "https://www.apache.org/licenses/LICENSE-2.0";

    /// <summary>
    /// Keys of the string tables, one per line of the info box. Four lines end at y 60; a fifth, at
    /// 24, would run into the top key of the pad picture below.
    /// </summary>
    private static readonly string[] NormalInfo = ["info.normal.1", "info.normal.2", "info.normal.3", "info.normal.4"];
    private static readonly string[] GreedInfo = ["info.greed.1", "info.greed.2", "info.greed.3", "info.greed.4"];
    private static readonly string[] Credits = ["about.credit1", "about.credit2", "about.credit3"];
    /// <summary>
    /// The order matters: EnemyPicture draws each entry 16 longer than the one before. The key is
    /// both the caption and, after its dot, part of the object names.
    /// </summary>
    private static readonly (string key, Color color)[] Enemies =
    [
        ("info.bike", Color.FromHex(0x8a8f98)),
        ("info.car", Color.FromHex(0x5c7fa8)),
        ("info.truck", Color.FromHex(0x9a6b3f)),
    ];

    // Where each panel waits while closed; the menu moves them back to the origin to show them.
    public static readonly Vector3 InfoHidden = new(10, 0, 0);
    /// <summary>
    /// A hidden position only has to differ from the origin. Offsets this small would not take a
    /// panel off the screen; it is invisible because its dimmed layer is switched off.
    /// </summary>
    public static readonly Vector3 ConfirmHidden = new(-20, 0, 0);
    public static readonly Vector3 AboutHidden = new(0, -150, 0);
    public static readonly Vector3 QuitHidden = new(20, 0, 0);

    public static void Build(World w)
    {
        PersistentObjects.Ensure(w);
        MenuBackdrop.Build(w);

        var managerObject = w.CreateObject("Start Manager");
        // Made before the widgets, since the handlers below are methods of this instance.
        var sm = managerObject.AddComponent<StartManager>();

        var canvas = Ui.Canvas(w);
        Ui.Panel(canvas, "Title Band", new Vector2(2400, 230), new Vector2(0, 125), new Color(0.05f, 0.07f, 0.12f, 0.55f), radius: 0);
        Ui.Label(canvas, "Title", "menu.title", new Vector2(900, 130), new Vector2(0, 170), 110f, Ui.Accent).shadowColor = new Color(0, 0, 0, 0.6f);
        Ui.Label(canvas, "Latin Title", "menu.subtitle", new Vector2(900, 60), new Vector2(0, 75), 48f).shadowColor = new Color(0, 0, 0, 0.6f);
        // Starts empty; the manager gets the label through pointsLabel to write the text.
        var points = Ui.Value(canvas, "Points", "", new Vector2(700, 36), new Vector2(0, 26), 22f);
        points.shadowColor = new Color(0, 0, 0, 0.7f);
        sm.pointsLabel = points;

        var menu = Ui.Group(canvas, "Menu", new Vector2(520, 330), new Vector2(0, -150));
        var normal = Ui.Button(menu, "Normal Button", "menu.normal", new Vector2(360, 72), new Vector2(-30, 110), sm.NormalGame, 32f);
        Ui.Button(menu, "Normal Info Button", "menu.howTo", new Vector2(96, 72), new Vector2(206, 110), sm.NormalInfo, 24f);
        // Goes to ConfirmGreed rather than straight into a run; the confirm panel below has the
        // buttons for ContinueGreed and NewGreed.
        var greed = Ui.Button(menu, "Greed Button", "menu.greed", new Vector2(360, 72), new Vector2(-30, 24), sm.ConfirmGreed, 32f);
        Tint(greed, Color.FromHex(0xb7791f));
        Ui.Button(menu, "Greed Info Button", "menu.howTo", new Vector2(96, 72), new Vector2(206, 24), sm.GreedInfo, 24f);
        Ui.Button(menu, "About Button", "menu.about", new Vector2(150, 56), new Vector2(-170, -66), sm.ShowAbout, 24f);
        // The field named test holds the More Games button.
        sm.test = Ui.Button(menu, "More Games Button", "menu.moreGames", new Vector2(150, 56), new Vector2(0, -66), sm.MoreGames, 24f);
        // Quits at once, without the question that the quit panel asks.
        var quit = Ui.Button(menu, "Quit Button", "menu.quit", new Vector2(150, 56), new Vector2(170, -66), w.Quit, 24f);
        Tint(quit, Color.FromHex(0x9c3b3b));
        sm.defaultButton = normal;

        // Build runs as an argument, so the settings canvas exists before its opener. Anchor (1,
        // 1) is the top right corner, and the negative offsets lead inward from it: half the width
        // is 120, which leaves 20 to the right edge.
        SettingsPanel.AddOpener(canvas, SettingsPanel.Build(w), new Vector2(240, 50), new Vector2(-140, -40), 22f, new Vector2(1, 1));

        // Order 10 draws the dialogs over the menu at 0 and leaves the settings canvas, at 30,
        // above them.
        var panels = Ui.Canvas(w, "Panels Canvas", sortOrder: 10);
        // Escape and the Close button call HideInfo with the same constant, so both ways out do
        // the same. Both info panels park at InfoHidden, and the constant tells them apart; keep
        // it matched to the panel.
        var (normalInfo, normalBox) = Panel(panels, "Normal Info Panel", new Vector2(760, 520), InfoHidden, () => sm.HideInfo(StartManager.NormalPanel));
        InfoContent(normalBox, "info.normal.title", NormalInfo, showEnemies: true);
        sm.normalInfoDefault = Ui.Button(normalBox, "Close Button", "menu.close", new Vector2(200, 56), new Vector2(0, -212), () => sm.HideInfo(StartManager.NormalPanel), 24f);
        sm.normalInfoPanel = normalInfo;

        var (greedInfo, greedBox) = Panel(panels, "Greed Info Panel", new Vector2(760, 520), InfoHidden, () => sm.HideInfo(StartManager.GreedPanel));
        InfoContent(greedBox, "info.greed.title", GreedInfo, showEnemies: false);
        sm.greedInfoDefault = Ui.Button(greedBox, "Close Button", "menu.close", new Vector2(200, 56), new Vector2(0, -212), () => sm.HideInfo(StartManager.GreedPanel), 24f);
        sm.greedInfoPanel = greedInfo;

        var (confirm, confirmBox) = Panel(panels, "Confirm Panel", new Vector2(640, 370), ConfirmHidden, () => sm.HideInfo(""));
        Ui.Label(confirmBox, "Confirm Title", "confirm.title", new Vector2(600, 50), new Vector2(0, 142), 34f, Ui.Accent);
        Ui.Label(confirmBox, "Confirm Text", "confirm.text", new Vector2(600, 90), new Vector2(0, 68), 22f);
        // What continuing keeps, so the choice is made knowing what a new run clears.
        sm.runSummary = Ui.Value(confirmBox, "Run Summary", "", new Vector2(600, 28), new Vector2(0, 12), 20f, Ui.Accent);
        // Continuing is the default button, while New Run has the red tint of the quit buttons
        // because it clears the run in progress.
        sm.confirmDefault = Ui.Button(confirmBox, "Continue Button", "confirm.continue", new Vector2(260, 64), new Vector2(-140, -50), sm.ContinueGreed, 26f);
        var newRun = Ui.Button(confirmBox, "New Run Button", "confirm.new", new Vector2(260, 64), new Vector2(140, -50), sm.NewGreed, 26f);
        Tint(newRun, Color.FromHex(0x9c3b3b));
        Ui.Button(confirmBox, "Cancel Button", "confirm.cancel", new Vector2(200, 50), new Vector2(0, -126), () => sm.HideInfo(""), 22f);
        sm.confirmPanel = confirm;

        var (about, aboutBox) = Panel(panels, "About Panel", new Vector2(700, 440), AboutHidden, sm.HideAbout);
        Ui.Label(aboutBox, "About Title", "about.title", new Vector2(640, 50), new Vector2(0, 170), 34f, Ui.Accent);
        Ui.Label(aboutBox, "Version", "about.version", new Vector2(640, 34), new Vector2(0, 118), 22f, args: [GameVersion()]);
        // Lines stand at 66, 28 and -10. A fourth, at -48, would overlap the licence button, whose
        // top edge is at -52.
        for (var i = 0; i < Credits.Length; i++)
            Ui.Label(aboutBox, "Credit " + (i + 1), Credits[i], new Vector2(640, 32), new Vector2(0, 66 - i * 38), 21f);
        Ui.Button(aboutBox, "Licence Button", "about.licence", new Vector2(260, 52), new Vector2(0, -78), () => sm.OpenTextLink(LicenceLink), 22f);
        sm.aboutDefault = Ui.Button(aboutBox, "Close Button", "menu.close", new Vector2(200, 56), new Vector2(0, -160), sm.HideAbout, 24f);
        sm.aboutPanel = about;

        // Escape on the menu asks first: a stray press should not end the game.
        // Staying comes first and is what Enter or a pad's A answers: quitting takes a deliberate step.
        var (quitAsk, quitBox) = Panel(panels, "Quit Panel", new Vector2(560, 190), QuitHidden, sm.HideQuit);
        Ui.Label(quitBox, "Quit Question", "menu.quitAsk", new Vector2(520, 60), new Vector2(0, 48), 32f, Ui.Accent);
        sm.quitDefault = Ui.Button(quitBox, "Quit No Button", "menu.quitNo", new Vector2(220, 60), new Vector2(-125, -36), sm.HideQuit, 26f);
        var quitYes = Ui.Button(quitBox, "Quit Yes Button", "menu.quitYes", new Vector2(220, 60), new Vector2(125, -36), w.Quit, 26f);
        Tint(quitYes, Color.FromHex(0x9c3b3b));
        sm.quitPanel = quitAsk;
    }

    /// <summary>
    /// A panel slot: the holder the menu moves, and below it the dimmed screen and the box,
    /// shown only while the holder rests at the origin.
    /// </summary>
    public static (GameObject holder, GameObject box) Panel(GameObject canvas, string name, Vector2 size, Vector3 hidden, Action? onEscape = null)
    {
        // The holder's own size does not matter: it draws nothing, and its children are centred on
        // it and move with it.
        var holder = Ui.Group(canvas, name, new Vector2(10, 10), Vector2.Zero);
        holder.transform.LocalPosition = hidden;
        var dim = Ui.Panel(holder, "Dim", new Vector2(6000, 6000), Vector2.Zero, new Color(0, 0, 0, 0.55f), radius: 0);
        var box = Ui.Panel(dim, "Box", size, Vector2.Zero, Ui.PanelColor.WithAlpha(1f));
        // While it is open the keyboard stays on its buttons, and Escape closes it.
        var scope = dim.AddComponent<FocusScope>();
        // Without a handler the panel still gets its focus scope, but Escape has nothing to call.
        if (onEscape != null) scope.onCancel.AddListener(onEscape);
        // The view sits on the holder, which stays active, and not on the dimmed layer, which is
        // off while the panel is closed.
        var view = holder.AddComponent<PanelView>();
        view.visual = dim;
        dim.SetActive(false);
        return (holder, box);
    }

    private static void InfoContent(GameObject box, string title, string[] lines, bool showEnemies)
    {
        Ui.Label(box, "Info Title", title, new Vector2(700, 50), new Vector2(0, 220), 34f, Ui.Accent);
        for (var i = 0; i < lines.Length; i++)
            Ui.Label(box, "Info Line " + (i + 1), lines[i], new Vector2(700, 30), new Vector2(0, 168 - i * 36), 20f, align: TextAlign.Left);
        PadPicture(box, new Vector2(-200, -90));
        if (showEnemies) EnemyPicture(box, new Vector2(150, -90));
        else FuelPicture(box, new Vector2(150, -90));
    }

    /// <summary>The move pad as the game shows it: blue single moves, green double moves.</summary>
    private static void PadPicture(GameObject box, Vector2 at)
    {
        var g = Ui.Group(box, "Pad Picture", new Vector2(240, 200), at);
        var blue = Color.FromHex(0x2b6cb0);
        var green = Color.FromHex(0x2f855a);
        var back = Color.FromHex(0x9c4221);
        // Draws one key into the group g. The arrows are plain symbols, so they go through
        // Ui.Value and need no entry in the string tables. Positions leave the centre of the cross
        // empty, and keys 46 wide at steps of 50 keep a gap of 4.
        void Key(string name, string arrow, Vector2 p, Color c)
        {
            var k = Ui.Panel(g, name, new Vector2(46, 42), p, c, radius: 8);
            Ui.Value(k, "Arrow", arrow, new Vector2(46, 42), Vector2.Zero, 24f);
        }
        Key("Front", "↑", new Vector2(0, 42), blue);
        Key("Front2", "⇈", new Vector2(0, 88), green);
        Key("Left", "←", new Vector2(-50, 0), blue);
        Key("Right", "→", new Vector2(50, 0), blue);
        Key("Left2", "⇇", new Vector2(-100, 0), green);
        Key("Right2", "⇉", new Vector2(100, 0), green);
        Key("Back", "↺", new Vector2(0, -42), back);
        Ui.Label(g, "Caption", "info.pad", new Vector2(240, 28), new Vector2(0, -84), 18f, Ui.Accent);
    }

    /// <summary>The three kinds of enemy car from above, and a special one with its lamps.</summary>
    private static void EnemyPicture(GameObject box, Vector2 at)
    {
        var g = Ui.Group(box, "Enemy Picture", new Vector2(300, 200), at);
        for (var i = 0; i < Enemies.Length; i++)
        {
            var (key, color) = Enemies[i];
            // Takes what follows the first dot: "info.bike" gives "bike".
            var name = key[(key.IndexOf('.') + 1)..];
            // Gives 40, 56 and 72 for the three entries, in the order of Enemies.
            var length = 40 + i * 16;
            var car = Ui.Panel(g, "Enemy " + name, new Vector2(30, length), new Vector2(-90 + i * 70, 40), color, radius: 6);
            // Subtracting 12 from half the length keeps the glass 7 from the front edge whatever
            // the car's length: centre 8 for a car of 40, 24 for one of 72.
            Ui.Panel(car, "Glass", new Vector2(22, 10), new Vector2(0, length / 2f - 12), Color.FromHex(0x2b3f57), radius: 3);
            Ui.Label(g, "Enemy Name " + name, key, new Vector2(70, 26), new Vector2(-90 + i * 70, -6), 17f);
        }
        // At x 120 it continues the row, whose cars stand at -90, -20 and 50.
        var special = Ui.Panel(g, "Special Enemy", new Vector2(30, 56), new Vector2(120, 40), Color.FromHex(0x2a3550), radius: 6);
        // As on the cars: the red lens is a row of bars, the blue one a block.
        for (var i = 0; i < 3; i++)
            Ui.Panel(special, "Siren Red " + (i + 1), new Vector2(2.4f, 8), new Vector2(-11 + i * 4, 4), Color.Red, radius: 1);
        // Covers x 1 to 13, clear of the last red bar, which ends at -1.8, and inside the body's
        // half width of 15.
        Ui.Panel(special, "Siren Blue", new Vector2(12, 8), new Vector2(7, 4), Color.Blue, radius: 2);
        Ui.Label(g, "Special Caption", "info.special", new Vector2(300, 26), new Vector2(10, -44), 17f, Ui.Accent);
        Ui.Label(g, "Caption", "info.enemies", new Vector2(240, 28), new Vector2(0, -84), 18f, Ui.Accent);
    }

    /// <summary>The fuel gauge that a greed run carries from level to level.</summary>
    private static void FuelPicture(GameObject box, Vector2 at)
    {
        var g = Ui.Group(box, "Fuel Picture", new Vector2(300, 200), at);
        // The 75 here, the 55 set below and the literal "55/75" belong together; nothing links
        // them, so change them as one.
        var gauge = Ui.Slider(g, "Gauge", new Vector2(240, 24), new Vector2(0, 40), 0, 75, true);
        // Only a picture of the gauge: the player must not be able to drag it.
        gauge.interactable = false;
        gauge.showHandle = false;
        gauge.fillColor = new Color(1, 0.92f, 0.02f);
        gauge.SetValueWithoutNotify(55);
        Ui.Value(g, "Gauge Text", "55/75", new Vector2(240, 28), new Vector2(0, 4), 20f);
        Ui.Label(g, "Caption", "info.fuelCarry", new Vector2(240, 28), new Vector2(0, -84), 18f, Ui.Accent);
    }

    public static void Tint(Button b, Color c)
    {
        // Hover and pressed shades are worked out from c here, once. Setting normalColor alone
        // later would leave them on the old colour. For 0x9c3b3b, red 156 goes to about 174 on
        // hover.
        b.normalColor = c;
        b.hoverColor = Color.Lerp(c, Color.White, 0.18f);
        b.pressedColor = c.Scaled(0.78f);
    }

    private static string GameVersion()
    {
        var v = typeof(StartScene).Assembly.GetName().Version;
        return v == null ? "1.0.0" : $"{v.Major}.{v.Minor}.{v.Build}";
    }
}
