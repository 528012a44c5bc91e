using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Scenes;

namespace GetawayGrid.Tests.Map;

public class NodeDressingTests
{
    private static HeadlessHost Dressed(int levelType, int seed = 5, int mapX = 6, int mapY = 8, int removals = 14)
    {
        var host = new HeadlessHost(GameContent.Create(), seed);
        new LevelOverride(mapX, mapY, removals) { LevelType = levelType }.Use(host.World);
        host.Load("NormalGameScene");
        host.Step();
        return host;
    }

    private static IEnumerable<NodeManager> Nodes(MapManager m) =>
        m.sectors.SelectMany(s => s.transform.Children).Select(c => c.gameObject.GetComponent<NodeManager>()).OfType<NodeManager>();

    /// <summary>What a node placed: template path, local position and world yaw of each child.</summary>
    private static List<(string path, Vector3 local, float yaw)> Placed(NodeManager n) =>
        n.transform.Children.Select(c => (c.gameObject.name, c.LocalPosition, Yaw(c))).ToList();

    private static float Yaw(Transform t)
    {
        var f = MathUtil.Forward(t.Rotation);
        var deg = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        return (deg % 360 + 360) % 360;
    }

    private static int Number(string path, string folder)
    {
        Assert.StartsWith(folder, path);
        return int.Parse(path[folder.Length..]);
    }

    /// <summary>Every level type, and one beyond the table (which looks like the school).</summary>
    public static readonly TheoryData<int> LevelTypes = new() { 0, 1, 2, 3, 4, 9 };

    [Theory]
    [MemberData(nameof(LevelTypes))]
    public void Every_node_dresses_by_its_place_on_the_map_from_its_level_types_templates(int levelType)
    {
        using var host = Dressed(levelType);
        var m = host.Get<MapManager>("Map");
        var d = LevelDressing.For(levelType);
        var tunnels = 0;
        var roadblocks = 0;
        foreach (var n in Nodes(m))
        {
            var sector = n.transform.Parent!.gameObject;
            var sm = sector.GetComponent<SectorManager>()!;
            var placed = Placed(n);
            // The tile always comes first; only the side stubs are turned.
            var tile = placed[0];
            Assert.Equal(n.nodeType switch { "E" => d.Empty, "M" => d.Centre, _ => d.Stub }, tile.path);
            Assert.Equal(Vector3.Zero, tile.local);
            Assert.Equal(n.nodeType is "L" or "R" ? 90f : 0f, tile.yaw, 0.01f);
            var rest = placed.Skip(1).ToList();

            var border = (n.nodeX == 0 && sm.sectorX == 0) || (n.nodeX == 2 && sm.sectorX == m.mapX - 1)
                || (n.nodeY == 0 && sm.sectorY == 0) || (n.nodeY == 2 && sm.sectorY == m.mapY - 1);
            var trees = rest.Where(p => p.path.StartsWith(LevelDressing.TreeFolder)).ToList();
            Assert.Equal(border && n.nodeType == "E" ? 1 : 0, trees.Count);
            foreach (var t in trees) Assert.InRange(Number(t.path, LevelDressing.TreeFolder), d.Trees.min, d.Trees.max);

            var buildings = rest.Where(p => p.path.StartsWith(d.Folder) && Number(p.path, d.Folder) < 20).ToList();
            var blockBelowRight = n.nodeX == 2 && n.nodeY == 0 && sm.sectorX < m.mapX - 1 && sm.sectorY > 0;
            Assert.Equal(blockBelowRight ? 1 : 0, buildings.Count);
            foreach (var b in buildings)
            {
                Assert.InRange(Number(b.path, d.Folder), d.Buildings.min, d.Buildings.max);
                Assert.Equal(new Vector3(0.5f, 0, -0.5f), b.local);
                Assert.Equal(0f, b.yaw % 90f, 0.01f);
            }

            var blocks = rest.Where(p => p.path.StartsWith(d.Folder) && Number(p.path, d.Folder) >= 20).ToList();
            Assert.Equal(n.isBridge ? 0 : 1, blocks.Count);
            foreach (var b in blocks)
            {
                roadblocks++;
                Assert.Equal("E", n.nodeType);
                Assert.InRange(Number(b.path, d.Folder), d.Roadblocks.min, d.Roadblocks.max);
                // Turned so that its front faces the crossing the link used to leave.
                var inward = -new Vector3(n.nodeX - 1, 0, n.nodeY - 1);
                var expected = MathF.Atan2(inward.X, inward.Z) * 180f / MathF.PI;
                Assert.Equal((expected + 360) % 360, b.yaw, 0.01f);
            }

            var tunnel = rest.Where(p => p.path == LevelDressing.TunnelPath).ToList();
            if (tunnel.Count > 0)
            {
                tunnels++;
                Assert.Equal((m.endSector, 1, 2), (sector.name, n.nodeX, n.nodeY));
                Assert.Empty(trees);
            }
            Assert.Equal(placed.Count, 1 + trees.Count + buildings.Count + blocks.Count + tunnel.Count);
        }
        Assert.Equal(1, tunnels);
        Assert.Equal(2 * m.RemovedBridges.Count, roadblocks);

        // The roads in and out carry no tree.
        var startStub = Nodes(m).Single(n => n.transform.Parent!.gameObject.name == m.startSector && n.nodeX == 1 && n.nodeY == 0);
        Assert.Equal("D", startStub.nodeType);
        Assert.Single(Placed(startStub));
    }

    [Theory]
    [MemberData(nameof(LevelTypes))]
    public void The_trees_of_the_edge_nearest_the_camera_stay_below_its_sight_of_the_cars_in_the_bottom_row(int levelType)
    {
        using var host = Dressed(levelType);
        var m = host.Get<MapManager>("Map");
        var camera = host.World.FindComponentsOfType<Camera>().First();
        var ahead = MathUtil.Forward(camera.transform.Rotation);
        // How steeply the camera looks down: a point of the scenery hides a car's tail if it
        // stands higher than this slope times its distance in front of that tail.
        var slope = -ahead.Y / new Vector2(ahead.X, ahead.Z).Length();
        // Half a car's length in tiles: the tail of a car stopped in the row, facing along the road.
        const float tail = 0.3f;
        var trees = 0;
        foreach (var n in Nodes(m).Where(n => n.nodeY == 0 && n.transform.Parent!.gameObject.GetComponent<SectorManager>()!.sectorY == 0))
        {
            Matrix4x4.Invert(n.transform.Parent!.WorldMatrix, out var toSector);
            foreach (var t in n.transform.Children.Where(c => c.gameObject.name.StartsWith(LevelDressing.TreeFolder)))
            {
                trees++;
                var renderers = new List<MeshRenderer>();
                t.gameObject.GetComponentsInChildren(renderers, includeInactive: true);
                Assert.NotEmpty(renderers);
                foreach (var r in renderers)
                {
                    var place = r.transform.WorldMatrix * toSector;
                    // In the sector's own tiles the row's road runs along z = 0 and the camera looks from below.
                    foreach (var v in r.mesh!.Vertices.Select(v => Vector3.Transform(v, place)))
                        Assert.True(v.Y <= MathF.Max(0, -v.Z - tail) * slope + 1e-3f, $"{t.gameObject.name} rises to {v.Y:0.00} at {-v.Z:0.00} in front of the road");
                }
            }
        }
        Assert.True(trees > 0);
    }

    [Theory]
    [MemberData(nameof(LevelTypes))]
    public void No_tree_hides_a_car_stopped_at_either_end_of_any_row_from_the_follow_camera(int levelType)
    {
        using var host = Dressed(levelType);
        var m = host.Get<MapManager>("Map");
        var camera = host.World.FindComponentsOfType<Camera>().First();
        var player = camera.GetComponent<CameraDrag>()!.player!;
        // The car's body alone: the marks around it (arrows, ring) lie flat on the road.
        var (low, high) = Bounds(player.transform.Children.Single(c => c.gameObject.name.StartsWith("Car ")).gameObject);
        // At a row's end the car faces along the row: its length lies across x.
        var centre = (low + high) / 2 - player.transform.Position;
        var half = (high - low) / 2;
        half = new Vector3(half.Z, half.Y, half.X);
        var trees = m.sectors.SelectMany(s => s.transform.Children).SelectMany(n => n.Children)
            .Where(c => c.gameObject.name.StartsWith(LevelDressing.TreeFolder))
            .Select(t => (name: $"{t.Parent!.Parent!.gameObject.name} {t.Parent.gameObject.name}", z: t.Position.Z, vertices: WorldVertices(t.gameObject))).ToList();
        Assert.NotEmpty(trees);
        var ends = 0;
        foreach (var end in m.sectors.Select(s => s.GetComponent<SectorManager>()!).Where(s => s.sectorX == 0 || s.sectorX == m.mapX - 1))
        {
            ends++;
            var crossing = end.transform.Position;
            var car = new Vector3(crossing.X, player.transform.Position.Y, crossing.Z) + centre;
            var eye = new Vector3(crossing.X, camera.transform.Position.Y, crossing.Z - CameraDrag.FollowBack);
            // A tree standing behind the row is drawn behind the car.
            foreach (var (name, _, vertices) in trees.Where(t => t.z <= crossing.Z))
                foreach (var v in vertices)
                {
                    // The tree hides the car there if the sight line goes on from the tree into the car.
                    Assert.False(RayEntersBox(v, v - eye, car - half, car + half), $"the tree of {name} hides a car at {end.gameObject.name}'s crossing");
                }
        }
        Assert.Equal(2 * m.mapY, ends);
    }

    private static List<Vector3> WorldVertices(GameObject go)
    {
        var renderers = new List<MeshRenderer>();
        go.GetComponentsInChildren(renderers, includeInactive: true);
        return renderers.SelectMany(r => r.mesh!.Vertices.Select(v => Vector3.Transform(v, r.transform.WorldMatrix))).ToList();
    }

    private static (Vector3 low, Vector3 high) Bounds(GameObject go)
    {
        var vs = WorldVertices(go);
        Assert.NotEmpty(vs);
        return (vs.Aggregate(Vector3.Min), vs.Aggregate(Vector3.Max));
    }

    /// <summary>Whether the ray from <paramref name="from"/> on along <paramref name="dir"/> (beyond the start) enters the box.</summary>
    private static bool RayEntersBox(Vector3 from, Vector3 dir, Vector3 low, Vector3 high)
    {
        float near = 1e-4f, far = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var o = from[i];
            var d = dir[i];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < low[i] || o > high[i]) return false;
                continue;
            }
            var t1 = (low[i] - o) / d;
            var t2 = (high[i] - o) / d;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far) return false;
        }
        return true;
    }

    [Theory]
    [InlineData(0, "Sprites/Environment/road/env2")]
    [InlineData(5, "Sprites/Environment/road/env")]
    [InlineData(-1, "Sprites/Environment/road/env")]
    public void The_school_and_any_unknown_type_use_tree_20_school_buildings_and_roadblock_20(int levelType, string ground)
    {
        var d = LevelDressing.For(levelType);
        Assert.Equal((LevelDressing.SchoolFolder, (20, 20), (0, 2), (20, 20)), (d.Folder, d.Trees, d.Buildings, d.Roadblocks));
        Assert.Equal(("Sprites/Environment/road/road5", "Sprites/Environment/road/roadCenter5", ground), (d.Stub, d.Centre, d.Empty));
    }

    [Fact]
    public void Every_template_the_dressing_can_ask_for_exists()
    {
        var content = GameContent.Create();
        foreach (var d in LevelDressing.All.Append(LevelDressing.For(-1)))
        {
            Assert.True(content.HasTemplate(d.Stub) && content.HasTemplate(d.Centre) && content.HasTemplate(d.Empty));
            for (var i = d.Trees.min; i <= d.Trees.max; i++) Assert.True(content.HasTemplate(LevelDressing.TreeFolder + i), $"tree {i}");
            for (var i = d.Buildings.min; i <= d.Buildings.max; i++) Assert.True(content.HasTemplate(d.Folder + i), d.Folder + i);
            for (var i = d.Roadblocks.min; i <= d.Roadblocks.max; i++) Assert.True(content.HasTemplate(d.Folder + i), d.Folder + i);
        }
        Assert.True(content.HasTemplate(LevelDressing.TunnelPath));
    }

    [Fact]
    public void A_seeded_level_dresses_the_same_every_time_and_after_everything_play_draws()
    {
        static (string dressing, string play, long draws) Run(int levelType)
        {
            using var host = Dressed(levelType, seed: 21, mapX: 8, mapY: 9, removals: 20);
            var m = host.Get<MapManager>("Map");
            var dressing = string.Join(";", Nodes(m).SelectMany(n => Placed(n).Select(p => $"{n.transform.Parent!.gameObject.name}/{n.name}:{p.path}@{p.yaw:0}")));
            // Where the enemies, helicopters and coins stand after the first frame.
            var play = string.Join(";", host.World.Objects.Where(o => o.tag is "Enemy" or "Coin" || o.name.Contains("Chopper"))
                .Select(o => $"{o.name}{o.transform.Position}"));
            return (dressing, play, host.World.Random.Draws);
        }
        var a = Run(4);
        Assert.Equal(a, Run(4));
        // Themes draw very different amounts of dressing, yet the level plays out the same: the
        // dressing draws only after play has set up.
        var b = Run(1);
        Assert.NotEqual(a.draws, b.draws);
        Assert.Equal(a.play, b.play);
        Assert.NotEmpty(a.play);
    }

    [Theory]
    [InlineData(2, 12, 14)]
    [InlineData(4, 3, 2)]
    public void The_merged_scenery_holds_every_placed_models_faces_where_it_stands_and_nothing_else(int levelType, int mapX, int mapY)
    {
        using var host = Dressed(levelType, mapX: mapX, mapY: mapY, removals: mapX * mapY / 4);
        var map = host.Get<MapManager>("Map");
        Matrix4x4.Invert(map.transform.WorldMatrix, out var toMap);
        // Faces as their corners in map space with their colours, counted: the batches must hold
        // the same ones however the merging shares out its work.
        static void Count(Dictionary<string, int> into, Mesh m, Matrix4x4 place, int sign)
        {
            for (var t = 0; t < m.Indices.Count; t += 3)
            {
                var key = string.Join(";", Enumerable.Range(0, 3).Select(c => m.Indices[t + c])
                    .Select(v => $"{Vector3.Transform(m.Vertices[v], place)}{m.Colors[v]}"));
                into[key] = into.GetValueOrDefault(key) + sign;
            }
        }
        var faces = new Dictionary<string, int>();
        var models = Nodes(map).SelectMany(n => { var into = new List<MeshRenderer>(); n.gameObject.GetComponentsInChildren(into, includeInactive: true); return into; })
            .Where(r => !r.enabled && r.mesh != null).ToList();
        Assert.NotEmpty(models);
        foreach (var r in models) Count(faces, r.mesh!, r.transform.WorldMatrix * toMap, 1);
        foreach (var r in host.Get<DressingBatch>("Map").batches) Count(faces, r.mesh!, Matrix4x4.Identity, -1);
        Assert.All(faces, f => Assert.Equal(0, f.Value));
    }

    [Fact]
    public void Seen_from_the_whole_map_view_the_scenery_drops_the_faces_it_sees_smaller_than_a_pixel_and_is_whole_again_up_close()
    {
        using var host = Dressed(2, mapX: 12, mapY: 14, removals: 40);
        var batch = host.Get<DressingBatch>("Map");
        static int Tris(IEnumerable<MeshRenderer> rs) => rs.Where(r => r.IsLive).Sum(r => r.mesh!.TriangleCount);
        var near = Tris(batch.batches);
        Assert.False(batch.FarShown);
        // Made early and handed to the near batches, for the squares far up the follow view, yet
        // not drawn whole there.
        host.Step(2);
        Assert.All(batch.batches, r => Assert.NotNull(r.mesh!.Distant));
        Assert.Empty(batch.farBatches);

        host.Tap(Key.M);
        host.Step(90);
        Assert.True(batch.FarShown);
        Assert.Equal(0, Tris(batch.batches));
        Assert.Equal(batch.batches.Select(r => r.mesh!.Distant), batch.farBatches.Select(r => r.mesh));
        var far = Tris(batch.farBatches);
        Assert.InRange(far, near / 4, near - near / 10);
        foreach (var r in batch.farBatches)
        {
            var m = r.mesh!;
            Assert.True(m.OneSided);
            for (var t = 0; t < m.Indices.Count; t += 3)
            {
                var (a, b, c) = (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
                var cross = Vector3.Cross(b - a, c - a);
                Assert.True(cross.Length() / 2 * DressingBatch.SeenFromAbove(Vector3.Normalize(cross)) >= DressingBatch.FarDetail);
                // Walls turned up the map and faces turned down are never seen from there.
                Assert.False(Vector3.Normalize(cross).Z > 0.99f || Vector3.Normalize(cross).Y < -0.5f);
            }
        }

        host.Tap(Key.M);
        host.Step(90);
        Assert.False(batch.FarShown);
        Assert.Equal(near, Tris(batch.batches));
        Assert.Equal(0, Tris(batch.farBatches));
    }
    [Theory]
    [MemberData(nameof(LevelTypes))]
    public void The_roads_of_every_level_type_are_laid_in_that_types_own_colours(int levelType)
    {
        // Corners keep a byte per channel: the common colours must still be told apart, and
        // each still found, once rounded.
        using var host = Dressed(levelType);
        var look = Game.Assets.Themes.ThemeLook.For(levelType);
        var shown = host.Find(MapView.RoadsObject)!.GetComponent<MeshRenderer>()!.mesh!.Colors.ToHashSet();
        foreach (var c in new[] { look.Meadow, look.Asphalt, look.Marking, look.Pavement, look.PavementSide, look.Kerb }.Concat(look.Lawn))
            Assert.Contains((Color32)c, shown);
    }

    [Fact]
    public void A_level_built_where_a_larger_one_was_before_holds_its_own_roads_and_scenery_and_nothing_of_the_last()
    {
        using var host = Dressed(3, mapX: 16, mapY: 18, removals: 60);
        // The first level's far copies too, so that both kinds are handed on.
        host.Tap(Key.M);
        host.Step(90);
        Assert.NotEmpty(host.Get<DressingBatch>("Map").farBatches);

        new LevelOverride(12, 14, 40) { LevelType = 3 }.Use(host.World);
        host.Load("NormalGameScene");
        host.Step();
        // A batch's far copy is made from this level's batch when first asked for, in the memory
        // of the last level's: never that one as it was. The first ask makes every batch's.
        var batches = host.Get<DressingBatch>("Map").batches;
        Assert.All(batches, r => Assert.Null(r.mesh!.DistantIfMade));
        Assert.NotNull(batches[^1].mesh!.Distant);
        Assert.All(batches, r => Assert.NotNull(r.mesh!.DistantIfMade));
        Assert.All(batches,
            r => Assert.Equal(DressingBatch.WithoutSmallFaces(r.mesh!).Indices, r.mesh!.Distant!.Indices));
        var map = host.Get<MapManager>("Map");
        var roads = host.Find(MapView.RoadsObject)!.GetComponent<MeshRenderer>()!.mesh!;
        var fresh = Game.Assets.Themes.ThemeLook.For(3).Recolour(Game.Assets.MapMeshes.BuildRoads(map));
        Assert.Equal(fresh.Vertices, roads.Vertices);
        Assert.Equal(fresh.Normals, roads.Normals);
        Assert.Equal(fresh.Colors, roads.Colors);
        Assert.Equal(fresh.Indices, roads.Indices);

        var batch = host.Get<DressingBatch>("Map");
        var models = map.sectors.SelectMany(s => s.transform.Children)
            .Where(n => n.gameObject.GetComponent<NodeManager>() != null)
            .SelectMany(n => { var into = new List<MeshRenderer>(); n.gameObject.GetComponentsInChildren(into, includeInactive: true); return into; })
            .Where(r => !r.enabled && r.mesh != null).ToList();
        Assert.Equal(models.Sum(r => r.mesh!.TriangleCount), batch.batches.Sum(r => r.mesh!.TriangleCount));
        Assert.Equal(models.Sum(r => r.mesh!.Vertices.Count), batch.batches.Sum(r => r.mesh!.Vertices.Count));
        // Every vertex lies on this smaller map (in map space, within four tiles of a sector's
        // centre: the tunnel reaches out beyond the top row), every index names one of its mesh's vertices.
        var lo = map.sectors.Select(s => s.transform.LocalPosition).Aggregate(Vector3.Min) - new Vector3(4);
        var hi = map.sectors.Select(s => s.transform.LocalPosition).Aggregate(Vector3.Max) + new Vector3(4);
        foreach (var r in batch.batches)
        {
            var m = r.mesh!;
            Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Count - 1));
            Assert.All(m.Vertices, v => Assert.True(v.X > lo.X && v.X < hi.X && v.Z > lo.Z && v.Z < hi.Z, $"{v} lies off the 12x14 map"));
        }

        host.Tap(Key.M);
        host.Step(90);
        Assert.True(batch.FarShown);
        Assert.Equal(batch.batches.Count, batch.farBatches.Count);
        for (var i = 0; i < batch.batches.Count; i++)
            Assert.Equal(DressingBatch.WithoutSmallFaces(batch.batches[i].mesh!).TriangleCount, batch.farBatches[i].mesh!.TriangleCount);
    }
}
