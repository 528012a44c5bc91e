using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Scenes;

/// <summary>
/// The level-select screen of either mode: three pages side by side (options, the 3D level
/// map, the shop), the arrows between them, the level buttons along the map's road, the shop
/// with its confirmation, and the loading panel.
/// </summary>
public static partial class LevelSelectScene
{
    public const float CameraHeight = 20.5f;
    public const float CameraPitch = 50f;
    public const float CameraFov = 45f;

    public static readonly Vector3 LoadingHidden = new(0, 5000, 0);

    public static void BuildNormal(World w) => Build(w, greed: false);

    public static void BuildGreed(World w) => Build(w, greed: true);

    /// <summary>What the builders of the pages share.</summary>
    private sealed class Screen
    {
        public required World w;
        public required bool greed;
        public required Camera cam;
        public required MapMenuManager menu;
        public required Shop shop;
        public required GameObject loadingPanel;
        public required GameObject panelsCanvas;
        public required Engine.Canvas anchorsCanvas;
        public required GameObject anchorsRoot;
        public required LevelManager carrier;
        /// <summary>The map's level buttons by level number, for the maze-code field (normal map only).</summary>
        public readonly Dictionary<int, LevelSelect> levelSelects = new();
    }

    private static void Build(World w, bool greed)
    {
        PersistentObjects.Ensure(w);

        // The carrier first. The buttons hold this one; if an earlier carrier survives, this
        // copy removes itself and the buttons look the survivor up at their first frame.
        var carrier = w.CreateObject(LevelManager.ObjectName).AddComponent<LevelManager>();

        var startZ = greed ? LevelMapLayout.GreedOpening : LevelMapLayout.NormalBands[0];
        var camObject = w.CreateObject("Main Camera");
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = CameraFov;
        cam.farClip = 160f;
        cam.backgroundColor = SceneKit.Sky;
        camObject.transform.LocalPosition = new Vector3(0, CameraHeight, startZ);
        camObject.transform.LocalRotation = MathUtil.Euler(CameraPitch, 0, 0);
        camObject.AddComponent<LevelCameraDrag>().greed = greed;
        var light = w.CreateObject("Directional Light");
        light.AddComponent<DirectionalLight>();
        light.transform.LocalRotation = MathUtil.Euler(55, -30, 0);

        var menuObject = w.CreateObject("Map Menu Manager");
        var menu = menuObject.AddComponent<MapMenuManager>();
        menu.cameraMain = camObject;

        var shopObject = w.CreateObject(LevelManager.ShopObjectName);
        Shop shop = greed ? shopObject.AddComponent<GreedInventoryManager>() : shopObject.AddComponent<InventoryManager>();
        shop.SetPrices(greed ? Prices.Greed : Prices.Normal);
        menu.shop = shop;

        var panels = Ui.Canvas(w, "Panels Canvas", sortOrder: 10);
        var (loading, loadingBox) = StartScene.Panel(panels, "Loading Panel", new Vector2(420, 140), LoadingHidden);
        menu.loadingPanel = loading;
        Ui.Label(loadingBox, "Loading Text", "loading", new Vector2(400, 60), Vector2.Zero, 36f);

        // Widgets that follow points of the 3D world come after every mover of the camera.
        var anchors = Ui.Canvas(w, "Map Canvas");
        var s = new Screen
        {
            w = w, greed = greed, cam = cam, menu = menu, shop = shop, loadingPanel = loading, panelsCanvas = panels,
            anchorsCanvas = anchors.GetComponent<Engine.Canvas>()!, anchorsRoot = anchors, carrier = carrier,
        };
        BuildMap(s);
        BuildShop(s);
        BuildOptions(s);
        BuildTopBar(s);
    }

    /// <summary>A bar item that, alone, stands with its outer edge <paramref name="edge"/> units in from its side (negative: the right).</summary>
    private static MapMenuManager.Neighbour Beside(Widget item, float edge)
    {
        var at = item.transform.LocalPosition;
        return new MapMenuManager.Neighbour(item.transform, at, at with { X = edge + MathF.CopySign(item.size.X / 2, edge) });
    }

    private static void BuildTopBar(Screen s)
    {
        var bar = Ui.Canvas(s.w, "Top Bar Canvas", sortOrder: 5);
        // Opaque, so the map's buttons and road pass under the header instead of showing through it.
        var band = Ui.Panel(bar, "Top Band", new Vector2(4000, 84), new Vector2(0, -42), new Color(0.07f, 0.09f, 0.14f, 1f), new Vector2(0.5f, 1), radius: 0);
        _ = band;
        var menu = s.menu;
        var left = Ui.Button(bar, "Left Button", "", new Vector2(190, 58), new Vector2(110, -42), menu.ToLeft, 24f, new Vector2(0, 1));
        Ui.Value(left.gameObject, "Arrow", "◀", new Vector2(40, 58), new Vector2(-70, 0), 26f);
        menu.left = left;
        menu.leftText = Ui.Value(left.gameObject, "Text", "", new Vector2(120, 58), new Vector2(14, 0), 26f);
        var right = Ui.Button(bar, "Right Button", "", new Vector2(190, 58), new Vector2(-110, -42), menu.ToRight, 24f, new Vector2(1, 1));
        Ui.Value(right.gameObject, "Arrow", "▶", new Vector2(40, 58), new Vector2(70, 0), 26f);
        menu.right = right;
        menu.rightText = Ui.Value(right.gameObject, "Text", "", new Vector2(120, 58), new Vector2(-14, 0), 26f);
        menu.midText = Ui.Label(bar, "Mid Text", MapMenuManager.MapLabel, new Vector2(300, 50), new Vector2(0, -30), 32f, Ui.Accent, anchor: new Vector2(0.5f, 1));
        Ui.Label(bar, "Mode Text", s.greed ? "select.greedTitle" : "select.normalTitle", new Vector2(300, 26), new Vector2(0, -66), 18f, anchor: new Vector2(0.5f, 1));
        var back = Ui.Button(bar, "Back Button", "select.back", new Vector2(120, 44), new Vector2(330, -42), menu.BackToMenu, 20f, new Vector2(0, 1));
        StartScene.Tint(back, Color.FromHex(0x4a5568));
        var points = Ui.Value(bar, "Points", "", new Vector2(260, 50), new Vector2(-350, -42), 28f, Ui.Accent, TextAlign.Right, new Vector2(1, 1));
        points.shadowColor = new Color(0, 0, 0, 0.6f);
        s.shop.points = points;
        // At the end of the pages the hidden arrow's place goes to its neighbour: the menu button
        // and the points keep the arrows' outer edges, 15 units in from the window's sides.
        menu.besideLeft = Beside(back, 15);
        menu.besideRight = Beside(points, -15);
    }
}
