using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Assets;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Scenes;

public static partial class LevelSelectScene
{
    private static readonly Color HazeColor = new(0.08f, 0.09f, 0.13f, 0.62f);

    /// <summary>Where a region's buy button stands from its second row (0) to its first (1).</summary>
    private const float UnlockLabelSize = 22f;
    private const float BestPointsSize = 15f;
    private const float UnlockBetweenRows = 0.68f;

    /// <summary>One button on the map, whichever table it came from.</summary>
    private sealed record MapStop(string Name, string Caption, int Region, int MapType, Vector3 Position);

    private static void BuildMap(Screen s)
    {
        var w = s.w;
        var stops = new List<MapStop>();
        if (s.greed)
        {
            var at = LevelMapLayout.Greed(Campaign.GreedButtons);
            for (var i = 0; i < Campaign.GreedButtons.Count; i++)
            {
                var g = Campaign.GreedButtons[i];
                stops.Add(new MapStop(g.Button, "", g.Region, g.MapType, at[i]));
            }
        }
        else
        {
            var at = LevelMapLayout.Normal(Campaign.Levels);
            for (var i = 0; i < Campaign.Levels.Count; i++)
            {
                var l = Campaign.Levels[i];
                stops.Add(new MapStop(l.Button, l.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), l.Region, l.MapType, at[i]));
            }
        }

        var bands = s.greed ? LevelMapLayout.GreedBands : LevelMapLayout.NormalBands;
        var mapTop = LevelMapLayout.Stretch(bands, 0).top;
        var mapBottom = LevelMapLayout.Stretch(bands, bands.Length - 2).bottom;

        // The ground runs under all three pages; the rest of the map shows only on its page.
        Static(w.CreateObject("Ground"), "Grass", LevelMapMeshes.Ground(mapTop + 10, mapBottom - 20));
        var map = w.CreateObject("Level Map");
        Shown(s, map, 0f);
        var scenery = new MeshBuilder("map scenery");
        foreach (var type in stops.Select(p => p.MapType).Distinct())
        {
            var (top, bottom) = LevelMapLayout.Stretch(bands, type);
            LevelMapMeshes.Stretch(scenery, type, top, bottom);
            LevelMapMeshes.Scenery(scenery, type, top, bottom, 17 + type);
        }
        Static(map, "Scenery", scenery.Build());
        Static(map, "Road", LevelMapMeshes.Road(stops.Select(p => p.Position).ToList(), new Vector3(0, 0, mapTop + 4)));

        var markerMesh = LevelMapMeshes.Marker();
        var barrierMesh = LevelMapMeshes.Barrier();
        var buttons = Ui.Group(s.anchorsRoot, "Level Buttons", new Vector2(10, 10), Vector2.Zero);
        // Told of each level's plate as it is made.
        var clearance = buttons.AddComponent<PlateClearance>();
        clearance.cam = s.cam;
        var nextMark = s.greed ? null : buttons.AddComponent<NextLevelMark>();
        for (var i = 0; i < stops.Count; i++)
        {
            var stop = stops[i];
            var marker = w.CreateObject(stop.Name + " Marker", map.transform);
            marker.transform.LocalPosition = stop.Position;
            var pad = marker.AddComponent<MeshRenderer>();
            pad.mesh = markerMesh;
            pad.material = new Material(LevelMarker.OpenColor);
            var barrier = w.CreateObject("Barrier", marker.transform);
            barrier.AddComponent<MeshRenderer>().mesh = barrierMesh;

            var size = s.greed ? new Vector2(150, 52) : new Vector2(58, 52);
            var (button, _) = Anchored(s, buttons, stop.Name, marker.transform, new Vector2(0, 22), b =>
            {
                var btn = Ui.Button(b, stop.Name, "", size, Vector2.Zero);
                btn.cornerRadius = 24;
                // A locked level reads as closed: a solid slate button, not a faded one.
                btn.disabledColor = new Color(0.36f, 0.38f, 0.42f, 0.95f);
                var caption = Ui.Value(btn.gameObject, "Text", stop.Caption, size, Vector2.Zero, s.greed ? 22f : 26f);
                // A greed button names its level type; the name follows the language.
                var type = "type." + stop.MapType;
                if (s.greed) Strings.Compose(caption, () => Strings.Get(w, "select.greedButton", Strings.Get(w, type)));
                else
                {
                    var best = btn.gameObject.AddComponent<LevelStars>();
                    best.level = stop.Name;
                    // Just under the button, over the barrier's stripes: a plate keeps it readable.
                    clearance.levels.Add(best);
                    best.plate = Ui.Panel(btn.gameObject, PlateClearance.PlateName, new Vector2(112, 26), new Vector2(0, -40), new Color(0.06f, 0.08f, 0.13f, 0.9f), radius: 13);
                    best.stars = Ui.Value(best.plate, "Stars", LevelStars.Line(0), new Vector2(60, 24), new Vector2(-22, 0), 20f, LevelStars.StarGold);
                    best.points = Ui.Value(best.plate, "Best Points", "", new Vector2(48, 24), new Vector2(31, 0), BestPointsSize);
                    // The best points are the plate's smallest print: 11 px at least in a small window.
                    best.plate.GetComponent<Image>()!.minPixelsPerUnit = 11f / BestPointsSize;
                    if (best.plate.GetComponent<Image>() is { } plateImage) plateImage.raycastTarget = false;
                    var ring = Ui.Panel(btn.gameObject, "Next Ring", size + new Vector2(12, 12), Vector2.Zero, Color.Clear, radius: 30);
                    var ringImage = ring.GetComponent<Image>()!;
                    (ringImage.outlineWidth, ringImage.outlineColor, ringImage.raycastTarget) = (3f, Ui.Accent, false);
                    ring.SetActive(false);
                    nextMark!.rings[stop.Name] = ring;
                }
                return btn.gameObject;
            });
            var levelButton = button.GetComponent<Button>()!;
            var select = button.AddComponent<LevelSelect>();
            Describe(select, s, i);
            if (!s.greed) s.levelSelects[Campaign.Levels[i].Number] = select;
            select.loadingPanel = s.loadingPanel;
            select.levelM = s.carrier;
            levelButton.onClick.AddListener(select.LevelButton);
            var unlock = stop.Region >= 2 ? (s.greed ? "greedLevel" : "level") + stop.Region : "";
            // The first level of the campaign is open from the start: it carries no lock.
            if (s.greed || i > 0 || unlock.Length > 0)
            {
                var lockC = button.AddComponent<ButtonManager>();
                lockC.levelButton = levelButton;
                lockC.unlockItem = unlock;
                lockC.needsKey = !s.greed && i > 0;
            }
            var view = marker.AddComponent<LevelMarker>();
            view.button = levelButton;
            view.barrier = barrier;
            view.pad = pad;
        }

        BuildCovers(s, map, stops);
        var page = Page(s, "Map Page", 0f);
        // A dark band behind the help lines: the scenery under them is light grass and roads.
        var lines = s.greed ? 1 : 2;
        var bandCentre = new Vector2(316, 6 + lines * 14);
        var help = Ui.Group(page, "Help Lines", new Vector2(620, 8 + lines * 28), bandCentre, new Vector2(0, 0));
        // In the smallest window the lines would fall to 10 px: they keep 11 px, growing from the corner.
        help.GetComponent<Widget>()!.minPixelsPerUnit = 11f / 16f;
        help.GetComponent<Widget>()!.enlargeAbout = Vector2.Zero;
        var band = Ui.Panel(help, "Help Band", new Vector2(620, 8 + lines * 28), Vector2.Zero, new Color(0.08f, 0.1f, 0.16f, 0.8f), radius: 10);
        band.GetComponent<Image>()!.raycastTarget = false;
        var hint = Ui.Label(help, "Drag Hint", "select.dragHint", new Vector2(600, 30), new Vector2(0, 20 - bandCentre.Y), 17f, align: TextAlign.Left);
        if (!s.greed)
            Ui.Label(help, "Star Rule", "select.starRule", new Vector2(600, 26), new Vector2(0, 48 - bandCentre.Y), 16f, LevelStars.StarGold, TextAlign.Left);
        hint.shadowColor = new Color(0, 0, 0, 0.7f);
    }

    /// <summary>The fence and haze over each region behind an unlock, with its buy button; the shop hides them once bought.</summary>
    private static void BuildCovers(Screen s, GameObject map, List<MapStop> stops)
    {
        for (var region = 2; region <= 4; region++)
        {
            var members = stops.Where(p => p.Region == region).ToList();
            if (members.Count == 0) continue;
            var top = members.Max(p => p.Position.Z) + 1.4f;
            var bottom = members.Min(p => p.Position.Z) - 1.4f;
            var cover = s.w.CreateObject("LVL" + region + " Cover", map.transform);
            Static(cover, "Fence", LevelMapMeshes.CoverFence(top, bottom));
            var haze = Static(cover, "Haze", LevelMapMeshes.CoverHaze(top, bottom));
            haze.material = new Material(HazeColor, lit: false);
            haze.overlay = true;
            // The buy button stands in the open ground between the region's first two rows, clear
            // of its level buttons; a region of one row keeps it beside its road. The far half of
            // that ground is seen foreshortened, so the button stands nearer the first row.
            var rows = members.Select(p => p.Position.Z).Distinct().OrderByDescending(z => z).ToList();
            var side = members.Average(p => p.Position.X) > 0 ? -1f : 1f;
            var centre = s.w.CreateObject("Centre", cover.transform);
            centre.transform.LocalPosition = rows.Count >= 2
                ? new Vector3(0, 0, rows[1] + (rows[0] - rows[1]) * UnlockBetweenRows)
                : new Vector3(side * 5f, 1.8f, (top + bottom) / 2);

            var id = (s.greed ? "greedLevel" : "level") + region;
            var shop = s.shop;
            var (_, unlockAnchor) = Anchored(s, s.anchorsRoot, "Unlock " + id, centre.transform, Vector2.Zero, b =>
            {
                var btn = Ui.Button(b, "Unlock " + id + " Button", "", new Vector2(220, 64), Vector2.Zero, () => shop.Confirmation(id), 24f);
                StartScene.Tint(btn, Color.FromHex(0xb7791f));
                var label = Ui.Value(btn.gameObject, "Text", "", new Vector2(220, 64), Vector2.Zero, UnlockLabelSize);
                switch (region)
                {
                    case 2: shop.level2 = cover; shop.level2Text = label; break;
                    case 3: shop.level3 = cover; shop.level3Text = label; break;
                    default: shop.level4 = cover; shop.level4Text = label; break;
                }
                return btn.gameObject;
            });
            // Full size in the middle of the view, smaller farther up, its label never under 13 px.
            unlockAnchor.fullSizeDepth = CameraHeight / MathF.Sin(CameraPitch * MathF.PI / 180f);
            unlockAnchor.leastPixelsPerUnit = 13f / UnlockLabelSize;
        }
    }

    /// <summary>Copies a table row into a level button, as scene data would set it.</summary>
    private static void Describe(LevelSelect b, Screen s, int index)
    {
        if (s.greed) Campaign.GreedButtons[index].Configure(b);
        else Campaign.Levels[index].Configure(b);
    }

    private static MeshRenderer Static(GameObject parent, string name, Mesh mesh)
    {
        var go = parent.World.CreateObject(name, parent.transform);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        return r;
    }

    /// <summary>
    /// The screen widgets of one page: a holder that glides with the camera and, below it, a
    /// window-sized group the page's widgets are placed in.
    /// </summary>
    private static GameObject Page(Screen s, string name, float pageX)
    {
        // Neither has a size of its own, so the page's widgets anchor to the window's edges.
        var holder = s.w.CreateObject(name, s.anchorsRoot.transform);
        var content = s.w.CreateObject(name + " Content", holder.transform);
        var follow = holder.AddComponent<PageFollow>();
        follow.pageX = pageX;
        follow.cam = s.cam;
        follow.canvas = s.anchorsCanvas;
        follow.content = content;
        return content;
    }

    /// <summary>Switches a page's 3D objects off while the camera rests on another page.</summary>
    private static void Shown(Screen s, GameObject content, float pageX)
    {
        var holder = s.w.CreateObject(content.name + " Page");
        content.transform.SetParent(holder.transform, false);
        var follow = holder.AddComponent<PageFollow>();
        follow.pageX = pageX;
        follow.cam = s.cam;
        follow.canvas = s.anchorsCanvas;
        follow.content = content;
        follow.stayInPlace = true;
    }

    /// <summary>A screen widget kept on a world point: a holder that follows the point and the widget made below it.</summary>
    private static (GameObject content, ScreenAnchor anchor) Anchored(Screen s, GameObject parent, string name, Transform target, Vector2 offset, Func<GameObject, GameObject> make)
    {
        var holder = Ui.Group(parent, name + " Anchor", new Vector2(10, 10), Vector2.Zero);
        var content = make(holder);
        var anchor = holder.AddComponent<ScreenAnchor>();
        anchor.target = target;
        anchor.cam = s.cam;
        anchor.canvas = s.anchorsCanvas;
        anchor.content = content;
        anchor.offset = offset;
        return (content, anchor);
    }
}
