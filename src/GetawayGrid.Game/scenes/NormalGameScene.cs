using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Ads;
using GetawayGrid.Game.Assets;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Routes;

namespace GetawayGrid.Game.Scenes;

/// <summary>
/// The game scene of both modes. It works out the level once, then makes the path finder, the
/// map, the camera and light, the level controller, the input, the cars, the coins and the
/// HUD and panels, handing each the level and the objects it works with. The order of the
/// calls below is the order the objects must be made in.
/// </summary>
public static class NormalGameScene
{
    /// <summary>The level played when the scene starts without a level carrier (straight from the launcher).</summary>
    public static readonly LevelDescription SceneLevel = new(
        MapX: 6, MapY: 8, LevelType: 1, Removals: 12, Enemies: 4, Specials: 1, Helicopters: 1, Coins: 3,
        PathRank: 1, Multiplier: 1, Fuel: 24, NextLevel: "Level 2", Car: 0, Greed: false);

    public const string SceneHeading = Directions.Up;

    /// <summary>With --autoplay, "lose" makes the computer spend its fuel instead (to show the loss panel), "crash" drive into the enemies.</summary>
    public const string AutoPlayModeVariable = "GETAWAY_GRID_AUTOPLAY";

    /// <summary>Where the sliding end-of-level panels wait, below the screen.</summary>
    public static readonly Vector3 PanelHidden = new(0, -1100, 0);

    private static readonly Color PadColor = Color.FromHex(0x2b6cb0);
    private static readonly Color PadDoubleColor = Color.FromHex(0x2f855a);
    private static readonly Color PadBackColor = Color.FromHex(0x9c4221);
    private static readonly Color HintColor = new(0.8f, 0.86f, 0.96f);
    private static readonly Color Dim = new(0, 0, 0, 0.55f);

    /// <summary>Left edge and width of the fuel box and the level badge, from the screen's top left.</summary>
    private const float HudLeft = 14, HudWidth = LevelPanels.TopBoxesRight - HudLeft;

    public static void Build(World w)
    {
        PersistentObjects.Ensure(w);
        var level = LevelDescription.Resolve(w, SceneLevel);

        // The path finder exists before the map, which asks it for the longest route at creation.
        var pathf = BuildPathfinder(w, level);
        var mapM = BuildMap(w, level, pathf);
        var camera = BuildCameraAndLight(w, mapM);
        mapM.GetComponent<DressingBatch>()!.cam = camera.GetComponent<Camera>();

        var gm = BuildLevelController(w, level, mapM, pathf);
        // Whatever presses the buttons runs its fixed step before the car's, so that a press
        // reaches the car and the enemies in the same step, as a click does.
        var driver = BuildInput(w, gm);
        // The car comes before everything that reads its cell at the first frame (coins, camera).
        var car = BuildPlayer(w, level, mapM, gm);
        driver.playerC = car;
        gm.playerC = car;
        BuildProbe(w, mapM, gm, pathf);
        BuildCoins(w, level, mapM, gm, car);

        mapM.gameObject.AddComponent<EnemyManager>().mapM = mapM;
        var drag = camera.AddComponent<CameraDrag>();
        drag.mapM = mapM;
        drag.playerC = car;
        drag.player = car.gameObject;
        var zoom = camera.AddComponent<OverviewZoom>();
        zoom.mapM = mapM;
        zoom.cam = camera.GetComponent<Camera>();
        drag.overview = zoom;
        BuildBoardMarks(w, mapM, car, zoom);
        BuildEnemyIntent(w, mapM, gm, car, zoom);
        zoom.clouds = BuildClouds(w, mapM);

        BuildHud(w, gm, gm.panels!, car, zoom, driver);
        BuildPanels(w, gm, gm.panels!);
    }

    // --- The map: path finder, maze, camera and light -------------------------------------------

    private static Pathfinding BuildPathfinder(World w, LevelDescription level)
    {
        var pathf = w.CreateObject("Pathfinder").AddComponent<Pathfinding>();
        pathf.rank = level.PathRank;
        return pathf;
    }

    private static MapManager BuildMap(World w, LevelDescription level, Pathfinding pathf)
    {
        var map = w.CreateObject("Map");
        var mapM = map.AddComponent<MapManager>();
        mapM.Use(level);
        mapM.midY = 0f;
        mapM.pathf = pathf;
        pathf.mapM = mapM;
        mapM.view = map.AddComponent<MapView>();
        map.AddComponent<DressingBatch>();
        map.AddComponent<MapDevOverlay>();
        return mapM;
    }

    private static GameObject BuildCameraAndLight(World w, MapManager mapM)
    {
        var cam = w.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.farClip = 140f;
        camera.backgroundColor = Color.FromHex(0x9cc9e8);
        // Behind the bottom rows, looking up the map, until the start places it exactly.
        cam.transform.LocalPosition = new Vector3(0, 6.5f, -10f);
        cam.transform.LocalRotation = MathUtil.Euler(50, 0, 0);
        cam.AddComponent<MapCameraStart>().mapM = mapM;

        var light = w.CreateObject("Directional Light");
        var sun = light.AddComponent<DirectionalLight>();
        sun.ambient = new Color(0.5f, 0.52f, 0.58f);
        light.transform.LocalRotation = MathUtil.Euler(55, -35, 0);
        return cam;
    }

    // --- The play: level controller, input, cars, coins ------------------------------------------

    private static GameManager BuildLevelController(World w, LevelDescription level, MapManager mapM, Pathfinding pathf)
    {
        var gmObject = w.CreateObject(GameManager.ObjectName);
        var gm = gmObject.AddComponent<GameManager>();
        gm.Use(level, SceneLevel);
        gm.panels = gmObject.AddComponent<LevelPanels>();
        gm.panels.gameM = gm;
        gm.mapM = mapM;
        gm.pathf = pathf;
        if (MoveReplay.Take(w) is { } replayed)
        {
            var replay = gmObject.AddComponent<MoveReplay>();
            replay.gameM = gm;
            replay.moves = replayed;
        }
        if (GameHooks.AutoPlayEnabled(w))
        {
            // Paced for watching, and on to a fresh level a few seconds after each ending.
            var auto = gmObject.AddComponent<AutoPlayer>();
            auto.pressDelay = 0.3f;
            auto.restartDelay = 4f;
            auto.planOnWorker = GameHooks.AutoPlayOnWorker(w);
            var mode = Environment.GetEnvironmentVariable(AutoPlayModeVariable);
            if (mode is "lose" or "crash") auto.mode = mode;
            if (GameHooks.Demo(w) is { } paced)
            {
                // The demo leaves the level through its panels itself, and goes for the coins
                // that pay for the shop; one plan per drive keeps the big levels quick.
                auto.restartDelay = -1;
                auto.collectCoins = true;
                auto.replan = false;
                if (!paced) auto.pressDelay = 0;
            }
        }
        return gm;
    }

    private static KeyboardDriver BuildInput(World w, GameManager gm)
    {
        var driver = w.CreateObject("Keyboard").AddComponent<KeyboardDriver>();
        driver.gameM = gm;
        return driver;
    }

    private static PlayerController BuildPlayer(World w, LevelDescription level, MapManager mapM, GameManager gm)
    {
        var player = w.CreateObject(PlayerController.ObjectName);
        player.tag = "Player";
        var car = player.AddComponent<PlayerController>();
        car.type = level.Car;
        car.direction = SceneHeading;
        car.mapM = mapM;
        car.gameM = gm;
        player.AddComponent<BoxCollider>().size = EnemyTemplates.ColliderSize;
        return car;
    }

    private static void BuildProbe(World w, MapManager mapM, GameManager gm, Pathfinding pathf)
    {
        var probe = w.CreateObject(playerCheck.ObjectName);
        var check = probe.AddComponent<playerCheck>();
        check.t = 0;
        check.mapM = mapM;
        check.gameM = gm;
        check.pathf = pathf;
        probe.AddComponent<BoxCollider>().size = EnemyTemplates.ColliderSize;
    }

    private static void BuildCoins(World w, LevelDescription level, MapManager mapM, GameManager gm, PlayerController car)
    {
        var coins = w.CreateObject("Coin Manager").AddComponent<CoinManager>();
        coins.coin = level.Coins;
        coins.greedMode = level.Greed;
        coins.mapM = mapM;
        coins.gameM = gm;
        coins.playerC = car;
        gm.coinM = coins;
    }

    // --- The HUD: fuel, pause, reward, the move pad, camera help and hints --------------------

    private static void BuildHud(World w, GameManager gm, LevelPanels panels, PlayerController car, OverviewZoom zoom, KeyboardDriver driver)
    {
        var canvas = Ui.Canvas(w, "HUD Canvas");
        // The arrow keys steer the car here; Tab still reaches the HUD's buttons.
        canvas.GetComponent<Canvas>()!.arrowKeysMoveFocus = false;
        // The budget is known only at the controller's first frame: until then the gauge and
        // its readout stay empty rather than show a number that is not the level's.

        // The HUD's boxes end left of where the end panels come to rest (their left edge lies 360
        // units left of the centre), so the fuel left stays readable beside a win or a loss.
        var fuelBox = Ui.Panel(canvas, "Fuel Panel", new Vector2(HudWidth, 64), new Vector2(HudLeft + HudWidth / 2, -46), anchor: new Vector2(0, 1), radius: 14);
        Ui.Label(fuelBox, "Fuel Title", "hud.fuel", new Vector2(70, 40), new Vector2(-129, 0), 26f, Ui.Accent);
        var slider = Ui.Slider(fuelBox, "Fuel Slider", new Vector2(130, 24), new Vector2(-18, 0), 0, 1, true);
        slider.interactable = false;
        slider.showHandle = false;
        slider.SetValueWithoutNotify(0);
        panels.fuelSlider = slider;
        var readout = Ui.Value(fuelBox, "Fuel Value", "", new Vector2(120, 40), new Vector2(108, 0), 24f);
        var fuelReadout = fuelBox.AddComponent<FuelReadout>();
        fuelReadout.label = readout;
        fuelReadout.gameM = gm;
        // At 0 fuel the next move loses: said plainly under the gauge.
        var warning = Ui.Panel(canvas, "Fuel Warning", new Vector2(340, 36), new Vector2(184, -148), new Color(0.62f, 0.1f, 0.08f, 0.92f), new Vector2(0, 1), radius: 10);
        Ui.Label(warning, "Fuel Warning Text", "hud.lastMove", new Vector2(330, 32), Vector2.Zero, 18f);
        warning.SetActive(false);
        fuelReadout.warning = warning;

        var badge = Ui.Panel(canvas, "Level Badge", new Vector2(HudWidth, 40), new Vector2(HudLeft + HudWidth / 2, -104), anchor: new Vector2(0, 1), radius: 12);
        var badgeLine = badge.AddComponent<LevelBadge>();
        badgeLine.gameM = gm;
        badgeLine.label = Ui.Value(badge, "Level Badge Text", "", new Vector2(HudWidth - 16, 36), Vector2.Zero, 20f, Ui.Accent);

        var pause = Ui.Button(canvas, "Pause Button", "hud.pause", new Vector2(140, 56), new Vector2(-84, -46), null, 24f, new Vector2(1, 1));
        pause.onClick.AddListener(gm.Pause);
        ActionKeyHint(pause, GameAction.Pause);
        var reward = Ui.Button(canvas, "Reward Button", "hud.reward", new Vector2(200, 56), new Vector2(-270, -46), gm.ShowRewardedVideo, 22f, new Vector2(1, 1));
        Strings.Bind(reward.Label!, "hud.reward", GameManager.RewardPoints);
        reward.normalColor = Color.FromHex(0xb7791f);
        reward.hoverColor = Color.FromHex(0xd69e2e);
        reward.pressedColor = Color.FromHex(0x975a16);
        panels.rewardButton = reward;
        canvas.AddComponent<RewardButtonVisibility>().rewardButton = reward;

        var pad = BuildPad(canvas, car);
        panels.playControls.Add(pad);
        driver.refusal = pad.AddComponent<PadRefusal>();
        var preview = MovePreviewMarks.Build(w, gm, car);
        BuildMoveKeys(w, canvas);
        // Under undo, beside the pad's forward arm: the preview's mode and its key sit with the other
        // helps, and the bottom left stays free for the help panels in the narrowest window.
        preview.toggleButton = Ui.Button(canvas, "Preview Toggle", "hud.previewPointed", new Vector2(176, 44), new Vector2(-102, 414), preview.Toggle, 18f, new Vector2(1, 0));
        Strings.Compose(preview.toggleButton.Label!, () => Strings.Get(w, preview.AllMoves ? "hud.previewAll" : "hud.previewPointed"));
        ActionKeyHint(preview.toggleButton, GameAction.Preview);

        // Undo sits on the pad's side, where the hand is.
        var undo = Ui.Button(canvas, "Undo Button", "hud.undo", new Vector2(150, 52), new Vector2(-96, 470), gm.Undo, 22f, new Vector2(1, 0));
        ActionKeyHint(undo, GameAction.Undo);
        panels.undoButton = undo;
        panels.playControls.Add(undo.gameObject);
        panels.playControls.Add(preview.toggleButton.gameObject);

        var hint = gm.gameObject.AddComponent<MoveHint>();
        hint.gameM = gm;
        hint.playerC = car;
        hint.arrows = w.FindComponentOfType<MoveArrows>();
        hint.button = Ui.Button(canvas, "Hint Button", "hud.hint", new Vector2(150, 52), new Vector2(-256, 470), hint.Ask, 22f, new Vector2(1, 0));
        Strings.Compose(hint.button.Label!, () => Strings.Get(w, "hud.hint", hint.left));
        ActionKeyHint(hint.button, GameAction.Hint);
        panels.playControls.Add(hint.button.gameObject);
        var say = Ui.Panel(canvas, "Hint Message Box", new Vector2(560, 44), new Vector2(0, -150), new Color(0.08f, 0.1f, 0.16f, 0.85f), new Vector2(0.5f, 1), radius: 12);
        hint.message = Ui.Value(say, "Hint Message", "", new Vector2(540, 36), Vector2.Zero, 20f, MoveHint.Lit);
        Strings.Compose(hint.message, () => hint.MessageKey is { } key ? Strings.Get(w, key) : "");
        // A passing line too: at a large interface size its place at the top would cover the hint and undo buttons.
        var clear = say.AddComponent<ClearOfControls>();
        clear.preferred = new Vector2(0, -150);
        clear.step = -4;
        say.SetActive(false);

        var cc = Ui.Panel(canvas, "Camera Control Panel", new Vector2(420, 132), new Vector2(222, 80), anchor: new Vector2(0, 0), radius: 14);
        Ui.Label(cc, "Camera Help", "hud.cameraHelp", new Vector2(400, 30), new Vector2(0, 40), 19f);
        Ui.Label(cc, "Overview Help", "hud.overviewHelp", new Vector2(400, 30), new Vector2(0, 10), 19f, Ui.Accent,
            args: [KeyBindings.Of(w)[GameAction.Overview].ToString()]);
        Ui.Button(cc, "Hints Button", "hud.hints", new Vector2(160, 40), new Vector2(0, -36), gm.ShowHints, 20f);
        panels.cameraControlPanel = cc;

        // The last two lines say what the marks on the board mean.
        var hints = Ui.Panel(canvas, "Hints Panel", new Vector2(560, 328), new Vector2(292, 178), anchor: new Vector2(0, 0), radius: 14);
        var fit = canvas.AddComponent<HintsLayout>();
        fit.panel = hints.GetComponent<Image>();
        fit.keepRight = PadReach + HintsLayout.Margin;
        fit.title = Ui.Label(hints, "Hints Title", "hud.hints", new Vector2(520, 34), new Vector2(0, 138), 24f, Ui.Accent);
        string[] lines = { "hud.hint1", "hud.hint2", "hud.hint3", "hud.hint4", "hud.hint5", "hud.hint6", "hud.hint7" };
        for (var i = 0; i < lines.Length; i++)
            fit.lines.Add((Ui.Label(hints, "Hint " + (i + 1), lines[i], new Vector2(530, 28), new Vector2(0, 100 - i * 32), 18f, align: TextAlign.Left), lines[i]));
        fit.button = Ui.Button(hints, "Camera Help Button", "hud.cameraControls", new Vector2(160, 40), new Vector2(0, -134), gm.ShowCC, 20f);
        fit.Place();
        panels.hintsPanel = hints;
        panels.hintsLayout = fit;
        // Hidden from the start, so no frame before the controller's first shows it over the camera help.
        hints.SetActive(false);

        // What the whole-map view keeps the map out from under: the HUD that stays on screen.
        zoom.covers.AddRange([fuelBox, badge, pause.gameObject, reward.gameObject, preview.toggleButton.gameObject, undo.gameObject, hint.button.gameObject, cc]);
        foreach (var b in new[] { car.front, car.front2, car.left, car.left2, car.right, car.right2, car.back, car.back2 })
            if (b != null) zoom.covers.Add(b.gameObject);
    }

    /// <summary>The player's ring and heading arrow, and the arrows of the moves on offer.</summary>
    private static void BuildBoardMarks(World w, MapManager mapM, PlayerController car, OverviewZoom zoom)
    {
        var colour = new Material(BoardPalette.Standard.Player, lit: false);
        // The car's ground lies a little below its own origin; the marks sit just above the road.
        var ring = w.CreateObject("Player Ring", car.transform);
        ring.transform.LocalPosition = new Vector3(0, -0.93f, 0);
        var rr = ring.AddComponent<MeshRenderer>();
        rr.mesh = MeshCache.Get(w, "player ring", () => BoardMarks.Ring(0.78f, 0.1f));
        rr.material = colour;
        var heading = w.CreateObject("Player Heading", car.transform);
        heading.transform.LocalPosition = new Vector3(0, -0.93f, 0.95f);
        var hr = heading.AddComponent<MeshRenderer>();
        hr.mesh = MeshCache.Get(w, "heading arrow", () => BoardMarks.Arrow(0.5f, 0.36f));
        hr.material = colour;

        var holder = w.CreateObject("Move Arrows", mapM.transform);
        var arrows = holder.AddComponent<MoveArrows>();
        arrows.playerC = car;
        arrows.mapM = mapM;
        arrows.zoom = zoom;
        var moveColour = new Material(BoardPalette.Standard.Player.WithAlpha(0.85f), lit: false);
        arrows.ownMarks = colour;
        arrows.moveMarks = moveColour;
        arrows.hintMarks = new Material(BoardPalette.Standard.Hint, lit: false);
        for (var i = 0; i < MoveArrows.Moves.Length; i++)
        {
            var arrow = w.CreateObject("Move Arrow " + MoveArrows.Moves[i], holder.transform);
            var r = arrow.AddComponent<MeshRenderer>();
            var heads = i < 4 ? 1 : 2;
            r.mesh = MeshCache.Get(w, "move arrow " + heads, () => BoardMarks.Arrow(0.9f, 0.42f, heads));
            r.material = moveColour;
            arrow.SetActive(false);
            arrows.arrows.Add((arrow, null));
            arrows.shapes.Add((r.mesh, MeshCache.Get(w, "hint arrow " + heads, () => BoardMarks.HintArrow(0.9f, 0.42f, heads))));
        }
    }

    /// <summary>Each enemy's next move, its turn lamps seen from afar, the chase marks and the helicopters' watch.</summary>
    private static void BuildEnemyIntent(World w, MapManager mapM, GameManager gm, PlayerController car, OverviewZoom zoom)
    {
        var intent = w.CreateObject("Enemy Intent", mapM.transform).AddComponent<EnemyIntent>();
        intent.mapM = mapM;
        intent.gameM = gm;
        intent.playerC = car;
        intent.zoom = zoom;
        intent.chevronShape = MeshCache.Get(w, "enemy chevrons", () => BoardMarks.Chevrons(1.1f, 0.75f));
        intent.markShape = MeshCache.Get(w, "chase mark", () => BoardMarks.Exclamation(0.9f));
        intent.padShape = MeshCache.Get(w, "helipad", () => BoardMarks.Helipad(1.05f));
        MeshRenderer Layer(string name)
        {
            var r = w.CreateObject(name, intent.transform).AddComponent<MeshRenderer>();
            r.mesh = new Mesh(name);
            r.material = new Material(Color.White, lit: false);
            return r;
        }
        intent.watch = Layer("Helicopter Watch");
        // The watch's edge runs between sectors, where the buildings stand: drawn over them, it stays whole.
        intent.watch.overlay = true;
        intent.arrows = Layer("Enemy Intent Arrows");
        intent.lamps = Layer("Enemy Turn Lamps");
        intent.marks = Layer("Enemy Chase Marks");
        intent.crash = Layer("Crash Mark");
        intent.burstStandard = MeshCache.Get(w, "crash burst", () => BoardMarks.Burst(0.9f, Color.FromHex(0xff5a1f), Color.FromHex(0xffe14a)));
        intent.burstSafe = MeshCache.Get(w, "crash burst safe", () => BoardMarks.Burst(0.9f, BoardPalette.Safe.Intent, BoardPalette.Safe.Lamp));
        intent.crash.transform.LocalScale = Vector3.One * 0.1f;
        intent.crash.gameObject.SetActive(false);
    }

    /// <summary>The key of each move, riding on its arrow on the road.</summary>
    private static void BuildMoveKeys(World w, GameObject canvas)
    {
        if (w.FindComponentOfType<MoveArrows>() is not { } arrows || w.FindComponentOfType<Camera>() is not { } cam) return;
        GameAction[] actions = [GameAction.Front, GameAction.Left, GameAction.Right, GameAction.Back, GameAction.Front2, GameAction.Left2, GameAction.Right2, GameAction.Back2];
        var bindings = KeyBindings.Of(w);
        for (var i = 0; i < arrows.arrows.Count; i++)
        {
            var (arrow, _) = arrows.arrows[i];
            var holder = Ui.Group(canvas, "Move Key " + MoveArrows.Moves[i], new Vector2(90, 30), Vector2.Zero);
            var chip = Ui.Panel(holder, "Move Key Chip", new Vector2(i < 4 ? 34 : 74, 28), Vector2.Zero, new Color(0.04f, 0.2f, 0.26f, MoveArrows.ChipAlpha), radius: 8);
            // As legible in the smallest window as at 1280x720.
            chip.GetComponent<Image>()!.minPixelsPerUnit = 1f;
            var keyText = Ui.Label(chip, "Move Key Text", "hud.moveKey", new Vector2(i < 4 ? 34 : 74, 28), Vector2.Zero, 18f, BoardPalette.Standard.Player,
                args: [bindings[actions[i]].ToString()]);
            var anchor = holder.AddComponent<ScreenAnchor>();
            anchor.target = arrow.transform;
            anchor.cam = cam;
            anchor.canvas = canvas.GetComponent<Canvas>();
            anchor.content = chip;
            anchor.offset = new Vector2(0, 26);
            arrows.arrows[i] = (arrow, chip);
            arrows.keyTexts.Add(keyText);
        }
    }

    /// <summary>A few small clouds drifting high over the map, seen from the whole-map view.</summary>
    private static GameObject BuildClouds(World w, MapManager mapM)
    {
        var clouds = w.CreateObject("Clouds");
        var (rows, cols) = (mapM.mapY, mapM.mapX);
        var s = mapM.transform.LocalScale.X;
        var depth = rows * 3 * s;
        var count = Math.Clamp(rows / 4, 2, 4);
        for (var i = 0; i < count; i++)
        {
            var z = -depth / 2 + depth * (i + 0.5f) / count;
            var size = (0.45f + 0.12f * (i % 3)) * Math.Max(1f, cols * s / 6f);
            Assets.Themes.CloudModel.Create(w, clouds.transform, new Vector3(0, 0, z), size, 8.5f + (i % 2) * 0.8f);
        }
        return clouds;
    }

    /// <summary>The least size, in pixels, the pad's captions are drawn at.</summary>
    private const float SmallestPrint = 11f;

    /// <summary>Pixels a unit in the smallest window (800x600), the screens being laid out for 1280x720.</summary>
    private const float SmallestWindowScale = 800f / 1280f;

    /// <summary>Where the move pad sits from the screen's bottom right, and how far its buttons reach.</summary>
    private static readonly Vector2 PadCentre = new(-238, 228);
    private static readonly Vector2 PadButtonSize = new(86, 78);
    private const float PadArm = 184;

    /// <summary>How far left of the screen's right edge the pad's outermost button reaches.</summary>
    private static readonly float PadReach = -PadCentre.X + PadArm + PadButtonSize.X / 2;

    private static GameObject BuildPad(GameObject canvas, PlayerController car)
    {
        var pad = Ui.Group(canvas, "Move Pad", new Vector2(450, 430), PadCentre, new Vector2(1, 0));
        var hub = Ui.Panel(pad, "Pad Hub", new Vector2(84, 76), Vector2.Zero, new Color(0.08f, 0.1f, 0.16f, 0.7f), radius: 38);
        var keys = Ui.Label(hub, "Pad Keys", "pad.keys", new Vector2(64, 56), Vector2.Zero, 14f, HintColor);
        keys.minPixelsPerUnit = SmallestPrint / keys.fontSize;

        car.front = PadButton(pad, "front", "↑", "move.front", new Vector2(0, 88), PadColor, () => car.MoveFront(1));
        car.front2 = PadButton(pad, "front2", "⇈", "move.front2", new Vector2(0, 174), PadDoubleColor, () => car.MoveFront(2));
        car.left = PadButton(pad, "left", "←", "move.left", new Vector2(-92, 0), PadColor, () => car.TurnLeft(1));
        car.left2 = PadButton(pad, "left2", "⇇", "move.left2", new Vector2(-PadArm, 0), PadDoubleColor, () => car.TurnLeft(2));
        car.right = PadButton(pad, "right", "→", "move.right", new Vector2(92, 0), PadColor, () => car.TurnRight(1));
        car.right2 = PadButton(pad, "right2", "⇉", "move.right2", new Vector2(PadArm, 0), PadDoubleColor, () => car.TurnRight(2));
        car.back = PadButton(pad, "back", "↺", "move.back", new Vector2(0, -88), PadBackColor, () => car.TurnBack(1));
        car.back2 = PadButton(pad, "back2", "↓", "move.back2", new Vector2(0, -174), PadBackColor, () => car.TurnBack(2));
        return pad;
    }

    /// <summary>
    /// The key of a button's action on a cap at the button's right end, the caption beside it,
    /// so a player learns the shortcut by seeing it; it follows rebinding and a pad in use.
    /// </summary>
    private static void ActionKeyHint(Button b, GameAction action)
    {
        var w = b.World;
        b.keyHint = KeyboardDriver.HintFor(w, action);
        AddKeyCap(b.gameObject, Vector2.Zero, () => KeyboardDriver.HintFor(w, action), cap =>
        {
            cap.rightEdge = b.size.X / 2 - 8;
            cap.caption = b.Label;
            cap.buttonWidth = b.size.X;
        });
    }

    /// <summary>A key cap whose text <paramref name="text"/> gives; it follows rebinding and the device in use.</summary>
    private static KeyCap AddKeyCap(GameObject parent, Vector2 at, Func<string> text, Action<KeyCap>? place = null)
    {
        var chip = Ui.Panel(parent, "Key Hint Cap", new Vector2(KeyCap.Height, KeyCap.Height), at, KeyCap.CapColor, radius: 5);
        chip.GetComponent<Image>()!.raycastTarget = false;
        // Legible in the smallest window too: the cap keeps its size there.
        chip.GetComponent<Image>()!.minPixelsPerUnit = 1f;
        var label = Ui.Value(chip, "Key Hint", text(), new Vector2(KeyCap.Height, KeyCap.Height), Vector2.Zero, KeyCap.FontSize, KeyCap.TextColor);
        Strings.Compose(label, text);
        var cap = chip.AddComponent<KeyCap>();
        cap.cap = chip.GetComponent<Image>();
        cap.label = label;
        place?.Invoke(cap);
        cap.Fit();
        return cap;
    }

    private static Button PadButton(GameObject pad, string key, string arrow, string captionKey, Vector2 position, Color color, Action onClick)
    {
        var size = PadButtonSize;
        var b = Ui.Button(pad, "Move " + key, "", size, position, onClick);
        b.normalColor = color;
        b.hoverColor = Color.Lerp(color, Color.White, 0.2f);
        b.pressedColor = color.Scaled(0.75f);
        b.keyHint = KeyboardDriver.HintFor(pad.World, key);
        Ui.Value(b.gameObject, "Arrow", arrow, new Vector2(86, 32), new Vector2(0, -1), 30f);
        // Readable in the smallest window too, where the pad's small print would fall below 9 px; its
        // box narrow enough that, enlarged there, it stays on the button.
        const float CaptionSize = 14f;
        var floor = SmallestPrint / CaptionSize;
        var caption = Ui.Label(b.gameObject, "Caption", captionKey, new Vector2(size.X * SmallestWindowScale / floor - 1, 18), new Vector2(0, -27), CaptionSize);
        caption.minPixelsPerUnit = floor;
        AddKeyCap(b.gameObject, new Vector2(0, 24), () => KeyboardDriver.HintFor(pad.World, key), cap => cap.buttonWidth = size.X);
        return b;
    }

    // --- Panels: pause, win, greed win, loss, loading -----------------------------------------

    private static void BuildPanels(World w, GameManager gm, LevelPanels panels)
    {
        var canvas = Ui.Canvas(w, "Panels Canvas", sortOrder: 10);
        panels.canvas = canvas.GetComponent<Canvas>();

        // Pause: a dimmed screen that takes the pointer, so the map and the pad rest under it.
        var pause = Ui.Panel(canvas, "Pause Panel", new Vector2(4000, 4000), Vector2.Zero, Dim, radius: 0);
        var pauseBox = Ui.Panel(pause, "Pause Box", new Vector2(420, 540), Vector2.Zero);
        Ui.Label(pauseBox, "Pause Title", "pause.title", new Vector2(380, 56), new Vector2(0, 220), 40f, Ui.Accent);
        Ui.Button(pauseBox, "Resume Button", "pause.resume", new Vector2(300, 60), new Vector2(0, 145), gm.Resume, 26f);
        // The settings open over the pause panel; Escape closes them first.
        var settings = SettingsPanel.Build(w);
        Ui.Button(pauseBox, "Pause Settings Button", "pause.settings", new Vector2(300, 56), new Vector2(0, 77), settings.Open, 24f);
        panels.retryButton = Ui.Button(pauseBox, "Retry Button", "panel.retry", new Vector2(300, 56), new Vector2(0, 9), gm.Retry, 24f);
        ActionKeyHint(panels.retryButton, GameAction.Retry);
        panels.restartButton = Ui.Button(pauseBox, "Restart Button", "panel.restart", new Vector2(300, 56), new Vector2(0, -59), gm.Restart, 24f);
        panels.returnMapButton = Ui.Button(pauseBox, "Return Map Button", "panel.map", new Vector2(300, 56), new Vector2(0, -127), gm.ReturnToMap, 24f);
        panels.returnMenuButton = Ui.Button(pauseBox, "Return Menu Button", "panel.menu", new Vector2(300, 56), new Vector2(0, -195), gm.ReturnToMenu, 24f);
        // The maze's code, to note down or to tell a friend.
        var seed = Ui.Value(pauseBox, "Seed Text", "", new Vector2(380, 22), new Vector2(0, -244), 16f, HintColor);
        Strings.Compose(seed, () => Strings.Get(w, "pause.seed", gm.Level is { } playing ? MazeCode.Of(playing) : ""));
        // In a greed run the retry is gone and the leave buttons move up; this line takes the last slot.
        panels.greedPauseNote = Ui.Label(pauseBox, "Greed Pause Note", "pause.greedNote", new Vector2(380, 56), new Vector2(0, -195), 17f, HintColor);
        pause.AddComponent<FocusScope>().onCancel.AddListener(gm.Resume);
        panels.pausePanel = pause;

        // Normal win: fuel points, and the coin section when the level has coins.
        var win = Ui.Panel(canvas, "Win Panel", new Vector2(540, 466), Vector2.Zero);
        win.transform.LocalPosition = PanelHidden;
        Ui.Label(win, "Win Title", "win.title", new Vector2(500, 60), new Vector2(0, 186), 44f, Ui.Accent);
        // The stars the level map will show for this win, seen the moment it is won.
        panels.winStars = Ui.Value(win, "Win Stars", "", new Vector2(200, 36), new Vector2(0, 144), 30f, LevelStars.StarGold);
        panels.fuelLeft = Row(win, "Fuel Left", "win.fuelLeft", 106);
        panels.multi = Row(win, "Multiplier", "win.multiplier", 70);
        panels.totalPointText = Row(win, "Fuel Points", "win.fuelPoints", 34);
        var coinPanel = Ui.Group(win, "Coin Panel", new Vector2(500, 76), new Vector2(0, -24));
        panels.coinGetText = Row(coinPanel, "Coins Got", "win.coinsGot", 18);
        panels.coinPointsText = Row(coinPanel, "Coin Points", "win.coinPoints", -18);
        panels.coinPanel = coinPanel;
        panels.nextLevelButton = Ui.Button(win, "Next Level Button", "win.next", new Vector2(240, 56), new Vector2(0, -114), gm.PlayNextLevel, 24f);
        panels.restartButton2 = Ui.Button(win, "Restart Button 2", "panel.again", new Vector2(150, 56), new Vector2(-166, -176), gm.Restart, 22f);
        panels.returnMapButton2 = Ui.Button(win, "Return Map Button 2", "panel.map", new Vector2(150, 56), new Vector2(0, -176), gm.ReturnToMap, 22f);
        panels.returnMenuButton2 = Ui.Button(win, "Return Menu Button 2", "panel.menu", new Vector2(150, 56), new Vector2(166, -176), gm.ReturnToMenu, 22f);
        win.AddComponent<FocusScope>();
        panels.winPanel = win;

        // Greed win: coin points and bonus; the run goes on with the next level.
        // Its rows stand as close as the normal win's, with the same margins, and its two ways on alike.
        var greedWin = Ui.Panel(canvas, "Greed Win Panel", new Vector2(540, 384), Vector2.Zero);
        greedWin.transform.LocalPosition = PanelHidden;
        Ui.Label(greedWin, "Greed Win Title", "greedWin.title", new Vector2(500, 60), new Vector2(0, 145), 40f, Ui.Accent);
        panels.greedCoin = Row(greedWin, "Greed Coins", "win.coinsGot", 101);
        panels.greedMulti = Row(greedWin, "Greed Per Coin", "greedWin.perCoin", 65);
        panels.greedTotal = Row(greedWin, "Greed Coin Points", "win.coinPoints", 29);
        panels.greedBonus = Row(greedWin, "Greed Bonus", "greedWin.bonus", -7);
        Ui.Label(greedWin, "Greed Carry", "greedWin.carry", new Vector2(480, 30), new Vector2(0, -63), 20f, HintColor);
        panels.next = Ui.Button(greedWin, "Next Button", "greedWin.next", new Vector2(220, 60), new Vector2(-125, -133), gm.Restart, 24f);
        Ui.Button(greedWin, "Greed Map Button", "panel.map", new Vector2(220, 60), new Vector2(125, -133), gm.ReturnToMap, 24f);
        greedWin.AddComponent<FocusScope>();
        panels.greedWinPanel = greedWin;

        // Loss: its own way out, in both modes.
        var lose = Ui.Panel(canvas, "Lose Panel", new Vector2(560, 440), Vector2.Zero);
        lose.transform.LocalPosition = PanelHidden;
        var loseTitle = Ui.Label(lose, "Lose Title", "lose.title", new Vector2(480, 60), new Vector2(0, 166), 44f, new Color(1f, 0.45f, 0.4f));
        var reason = lose.AddComponent<LoseReason>();
        reason.gameM = gm;
        reason.title = loseTitle;
        reason.label = Ui.Label(lose, "Lose Text", "lose.either", new Vector2(520, 34), new Vector2(0, 106), 22f);
        // Small print that keeps 11 px in the smallest window, its box narrow enough to stay on the panel there.
        reason.record = Ui.Value(lose, "Lose Record", "", new Vector2(480, 22), new Vector2(0, 78), 16f, HintColor);
        reason.record.minPixelsPerUnit = SmallestPrint / reason.record.fontSize;
        // The lesson first: take the fatal move back, or try the same maze from its start.
        panels.loseUndoButton = Ui.Button(lose, "Lose Undo Button", "panel.undoLast", new Vector2(250, 56), new Vector2(-132, 40), gm.Undo, 22f);
        ActionKeyHint(panels.loseUndoButton, GameAction.Undo);
        panels.loseRetryButton = Ui.Button(lose, "Lose Retry Button", "panel.retry", new Vector2(250, 56), new Vector2(132, 40), gm.Retry, 22f);
        ActionKeyHint(panels.loseRetryButton, GameAction.Retry);
        Ui.Button(lose, "Lose Restart Button", "panel.restart", new Vector2(300, 56), new Vector2(0, -30), gm.Restart, 24f);
        Ui.Button(lose, "Lose Map Button", "panel.map", new Vector2(300, 56), new Vector2(0, -98), gm.ReturnToMap, 24f);
        Ui.Button(lose, "Lose Menu Button", "panel.menu", new Vector2(300, 56), new Vector2(0, -166), gm.ReturnToMenu, 24f);
        lose.AddComponent<FocusScope>();
        panels.losePanel = lose;
        // The pause panel lies above the end panels, in case a level ends while it is open (the computer driving).
        pause.transform.SetAsLastSibling();
        // Nothing shows before the controller's first frame decides what the level opens with.
        foreach (var panel in new[] { pause, win, greedWin, lose })
            panel.SetActive(false);

        var loading = Ui.Panel(canvas, "Loading Panel", new Vector2(4000, 4000), Vector2.Zero, new Color(0.05f, 0.06f, 0.1f, 0.96f), radius: 0);
        loading.transform.LocalPosition = LevelPanels.LoadingHidden;
        Ui.Label(loading, "Loading Text", "loading", new Vector2(400, 60), Vector2.Zero, 36f);
        loading.AddComponent<FocusScope>();
        panels.loadingPanel = loading;
    }

    private static Text Row(GameObject panel, string name, string caption, float y)
    {
        Ui.Label(panel, name + " Caption", caption, new Vector2(200, 32), new Vector2(-110, y), 24f, align: TextAlign.Left);
        return Ui.Value(panel, name, "0", new Vector2(200, 32), new Vector2(110, y), 26f, Ui.Accent, TextAlign.Right);
    }
}
