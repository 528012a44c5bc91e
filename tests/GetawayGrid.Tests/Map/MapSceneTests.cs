/*
 * Loads scenes in a headless host and checks what the map looks like once built: its size and
 * contents, its repeatability from a seed, the renderers it is drawn with, the developer overlay,
 * the starting camera and the pursuit estimate. Most tests start from GameScene, which only loads;
 * those that need the result of a frame call Step themselves before looking. The pursuit test
 * builds a smaller scene instead, with ReportedCell in place of the car so that it can choose the
 * reported cell.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Routes;
using GetawayGrid.Game.Scenes;
using GetawayGrid.Game;

namespace GetawayGrid.Tests.Map;

/// <summary>Stands in for the player's car: the cell it reports.</summary>
public sealed class ReportedCell : Component, IPlayerCell
{
    /// <summary>
    /// Writable so that a test can move the car between steps; the interface's properties read
    /// these on each call.
    /// </summary>
    public int x, y;
    public int currentX => x;
    public int currentY => y;
}

public class MapSceneTests
{
    /// <summary>
    /// Returns the host before any frame has been stepped. The caller owns it and must dispose it.
    /// </summary>
    private static HeadlessHost GameScene(int seed = 7)
    {
        var host = new HeadlessHost(GameContent.Create(), seed);
        host.Load("NormalGameScene");
        return host;
    }

    [Fact]
    public void Without_a_carrier_the_scene_plays_its_own_level()
    {
        using var host = GameScene();
        var map = host.Get<MapManager>("Map");
        Assert.Null(map.LevelM);
        Assert.Equal((6, 8, 12, 4, 1, 1), (map.mapX, map.mapY, map.bridgeNo, map.enemyCount, map.specialEnemyCount, map.chopperCount));
        Assert.Equal(NormalGameScene.SceneLevel.PathRank, host.Get<Pathfinding>("Pathfinder").rank);
        Assert.NotNull(host.Get<Camera>("Main Camera"));
        Assert.NotNull(host.Get<DirectionalLight>("Directional Light"));
        Assert.Equal(48, map.sectors.Count);
        Assert.All(map.sectors.SelectMany(s => s.transform.Children), n => Assert.Equal(map.levelType, n.gameObject.GetComponent<NodeManager>()!.levelType));
        // No "FOV" stored reads as 0: the closest view, drawn largest.
        Assert.Equal(new Vector3(ViewRange.SmallMapScale), map.transform.LocalScale);
    }

    [Fact]
    public void The_same_seed_makes_the_same_map()
    {
        // Builds and disposes a host of its own on each call, so two calls with one seed compare
        // separate builds. The string joins the start, the end, the bridges and the path, so a
        // difference in any of them shows.
        string Map(int seed)
        {
            using var host = GameScene(seed);
            var m = host.Get<MapManager>("Map");
            return m.startSector + m.endSector + string.Join(";", m.bridges.Select(b => string.Join(",", b))) + string.Join(" ", m.path.Select(s => s.name));
        }
        Assert.Equal(Map(31), Map(31));
        // Guards against a map that ignores its seed, which would pass the check above.
        Assert.NotEqual(Map(31), Map(32));
    }

    [Fact]
    public void The_map_is_drawn_as_a_few_merged_meshes_under_the_map()
    {
        using var host = GameScene();
        host.Step();
        var map = host.Get<MapManager>("Map");
        // Cars parked in sectors bring their own models; the map itself is the roads, the merged
        // scenery and the overlay.
        var renderers = map.transform.Children.Select(c => c.gameObject.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().ToList();
        var names = renderers.Select(r => r.gameObject.name).Distinct();
        // Distinct folds the several scenery batches into one name, and the expected names must be
        // listed in sorted order to match.
        Assert.Equal([MapDevOverlay.OverlayObject, DressingBatch.BatchObject, MapView.RoadsObject], names.Order());
        // With one roads mesh and one overlay, this leaves room for 1 to 13 scenery batches.
        Assert.InRange(renderers.Count, 3, 3 + 2 * 2 * 3);
        Assert.All(map.sectors, s => Assert.Null(s.GetComponent<MeshRenderer>()));
        // What the nodes placed is drawn only through the merged meshes.
        var placed = new List<MeshRenderer>();
        foreach (var node in map.sectors.SelectMany(s => s.transform.Children).Where(c => c.gameObject.GetComponent<NodeManager>() != null))
            node.gameObject.GetComponentsInChildren(placed);
        Assert.NotEmpty(placed);
        Assert.All(placed, r => Assert.False(r.enabled));
        // Nothing else is folded in: the cars standing in sectors keep drawing themselves.
        Assert.All(host.World.FindComponentsOfType<MeshRenderer>().Except(placed), r => Assert.True(r.enabled, r.gameObject.name));

        // The roads cover the whole grid in the map's own space: sectors 3 apart, tiles of 1.
        var (min, max) = host.Find(MapView.RoadsObject)!.GetComponent<MeshRenderer>()!.mesh!.Bounds();
        // The halving is integer division, so an even grid is not centred on zero: with mapX = 6
        // the sector centres run from -9 to 6, and the roads must reach from -10.5 to 7.5.
        Assert.True(min.X <= (0 - map.mapX / 2) * 3 - 1.5f && max.X >= (map.mapX - 1 - map.mapX / 2) * 3 + 1.5f);
        Assert.True(min.Z <= (0 - map.mapY / 2) * 3 - 1.5f && max.Z >= (map.mapY - 1 - map.mapY / 2) * 3 + 1.5f);
    }

    [Fact]
    public void F3_shows_and_hides_the_developer_overlay()
    {
        using var host = GameScene();
        host.Step();
        var overlay = host.Get<MapDevOverlay>("Map");
        // The marks are a child of the map, while the component that toggles them sits on the map
        // itself, so hiding them leaves the component's own object active.
        var marks = host.Find("Map")!.transform.Find(MapDevOverlay.OverlayObject)!;
        var r = marks.gameObject.GetComponent<MeshRenderer>()!;
        Assert.True(r.overlay);
        Assert.False(r.material.Lit);
        Assert.False(marks.gameObject.activeSelf);
        host.Tap(Key.F3);
        Assert.True(overlay.visible);
        Assert.True(marks.gameObject.activeSelf);
        host.Tap(Key.F3);
        Assert.False(marks.gameObject.activeSelf);
    }

    [Fact]
    public void The_camera_starts_behind_the_start_looking_up_the_map()
    {
        using var host = GameScene();
        host.Step();
        var map = host.Get<MapManager>("Map");
        var start = map.FindSector(map.startSector)!.transform.Position;
        var cam = host.Find("Main Camera")!.transform;
        Assert.True(cam.Position.Z < start.Z - 2, "the camera should sit towards the bottom rows");
        Assert.True(cam.Position.Y > 3);
        // Both bounds are needed: the first rules out a camera looking straight down, the second
        // one looking level.
        var forward = MathUtil.Forward(cam.Rotation);
        Assert.True(forward.Z > 0.3f && forward.Y < -0.3f, "the camera should look up the map and down at it");
    }

    [Fact]
    public void Sectors_steer_the_pursuit_estimate_by_the_cell_the_car_reports()
    {
        var content = GameContent.Create();
        content.AddScene("Map Only", w =>
        {
            w.CreateObject("Pathfinder").AddComponent<Pathfinding>();
            // The map's size and bridge count are set on the component here, while the scene is
            // being made, so no LevelOverride is needed.
            var m = w.CreateObject("Map").AddComponent<MapManager>();
            (m.mapX, m.mapY, m.bridgeNo) = (5, 6, 6);
            w.CreateObject("Player").AddComponent<ReportedCell>();
        });
        using var host = new HeadlessHost(content, 3);
        host.Load("Map Only");
        // The player exists only once the scene is loaded, and its cell must be set before the
        // step whose estimates are checked.
        var cell = host.Get<ReportedCell>("Player");
        (cell.x, cell.y) = (1, 2);
        host.Step();
        var map = host.Get<MapManager>("Map");
        // The estimate is the distance in columns plus the distance in rows. With the car at (1,
        // 2), sector (4, 5) must hold 3 + 3 = 6; once the car reports (4, 5), it must hold 0. The
        // cell is read when Check runs, so the same function serves both positions.
        void Check() => Assert.All(map.sectors, s =>
        {
            var sm = s.GetComponent<SectorManager>()!;
            Assert.Equal(Math.Abs(sm.sectorX - cell.x) + Math.Abs(sm.sectorY - cell.y), sm.hCostEnemy);
        });
        Check();
        (cell.x, cell.y) = (4, 5);
        // Sectors still holding the first step's values would fail the second check, so this shows
        // that the estimate follows the car.
        host.Step();
        Check();
    }
}
