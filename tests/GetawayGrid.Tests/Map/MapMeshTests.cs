/*
 * Checks the meshes the map is drawn from by testing their triangles directly. Both tests rest on
 * TopsOver, which lists the upward faces lying over an (x, z) point. One sends a small ring of
 * slabs through FlatSheet and MeshBuilder and inspects what merging leaves; the other loads the
 * game scene in a headless host and sweeps a grid of points across its road mesh.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Game.Assets;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Tests.Map;

public class MapMeshTests
{
    private static readonly Color Stone = Color.FromHex(0xb8b2a6);
    private static readonly Color Side = Color.FromHex(0x8f897e);

    /// <summary>The upward faces of a mesh that lie over a point, as (height, colour).</summary>
    private static List<(float y, Color32 c)> TopsOver(Mesh m, float x, float z)
    {
        var hits = new List<(float, Color32)>();
        for (var t = 0; t < m.Indices.Count; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            var b = m.Vertices[m.Indices[t + 1]];
            var c = m.Vertices[m.Indices[t + 2]];
            if (m.Normals[m.Indices[t]].Y < 0.99f) continue;
            // The sign tells on which side of the line from p to q the point lies, seen in the xz
            // plane; zero means on the line.
            float Side(Vector3 p, Vector3 q) => (q.X - p.X) * (z - p.Z) - (q.Z - p.Z) * (x - p.X);
            var (d1, d2, d3) = (Side(a, b), Side(b, c), Side(c, a));
            // Accepting either sign makes winding irrelevant. Zero counts as inside, so a point on
            // an edge shared by two triangles is returned twice.
            if ((d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0)) hits.Add((a.Y, m.Colors[m.Indices[t]]));
        }
        return hits;
    }

    [Fact]
    public void Blocks_of_one_height_merge_into_few_faces_and_lose_the_walls_between_them()
    {
        // A 3x3 square of unit slabs with its middle missing: a ring.
        var sheet = new FlatSheet();
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
                if (i != 1 || j != 1) sheet.Slab(i, j, i + 1, j + 1, 0.05f, Stone, Side);
        var b = new MeshBuilder();
        sheet.AddTo(b);
        var m = b.Build();

        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                // A double hit would fail the equality below, so the offsets avoid the unit grid
                // lines and a unit square's diagonals (0.37 is not 0.61, and they sum to 0.98).
                var tops = TopsOver(m, i + 0.37f, j + 0.61f);
                if (i == 1 && j == 1) Assert.Empty(tops);
                else Assert.Equal([(0.05f, (Color32)Stone)], tops);
            }
        // Four rectangles can cover the ring's top, and its outline has four outer and four inner
        // sides.
        Assert.True(m.TriangleCount / 2 <= 4 + 8, $"{m.TriangleCount / 2} quads");

        // What is left of the walls is the ring's outline: 12 units outside and 4 inside, all facing out of the stone.
        var walls = Enumerable.Range(0, m.TriangleCount).Select(t => t * 3).Where(t => MathF.Abs(m.Normals[m.Indices[t]].Y) < 0.01f).ToList();
        // A wall quad is two triangles, each adding the horizontal length of its first edge, hence
        // the halving: a wall 3 long gives (3 + 3) / 2.
        var length = walls.Sum(t =>
        {
            var (a, c) = (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]]);
            return Vector2.Distance(new(a.X, a.Z), new(c.X, c.Z));
        }) / 2;
        Assert.Equal(16f, length, 3);
        foreach (var t in walls)
        {
            var centre = (m.Vertices[m.Indices[t]] + m.Vertices[m.Indices[t + 1]] + m.Vertices[m.Indices[t + 2]]) / 3;
            var outside = centre + m.Normals[m.Indices[t]] * 0.1f;
            var inStone = outside.X is > 0 and < 3 && outside.Z is > 0 and < 3 && !(outside.X is > 1 and < 2 && outside.Z is > 1 and < 2);
            Assert.False(inStone, $"wall at {centre} faces into the stone");
        }
    }

    [Theory]
    [InlineData(7, 6, 8)]
    [InlineData(11, 12, 14)]
    [InlineData(3, 1, 6)]
    public void The_ground_has_no_hole_from_the_map_to_the_horizon(int seed, int cols, int rows)
    {
        using var host = new HeadlessHost(GameContent.Create(), seed);
        new Game.Map.LevelOverride(cols, rows, cols * rows / 4).Use(host.World);
        host.Load("NormalGameScene");
        host.Step();
        var map = host.Get<MapManager>("Map");
        var roads = host.Find(MapView.RoadsObject)!.GetComponent<MeshRenderer>()!.mesh!;
        // Reaching 4 units past the outermost sector centres takes the sweep beyond the sectors'
        // own tiles.
        var a = MapMeshes.SectorCentre(map, 0, 0) - new Vector3(4, 0, 4);
        var z = MapMeshes.SectorCentre(map, map.mapX - 1, map.mapY - 1) + new Vector3(4, 0, 4);
        // Off the tile grid's lines, so every point falls inside a face rather than on an edge.
        for (var x = a.X + 0.013f; x < z.X; x += 0.37f)
            for (var zz = a.Z + 0.029f; zz < z.Z; zz += 0.41f)
                Assert.True(TopsOver(roads, x, zz).Count > 0, $"nothing under ({x}, {zz})");
    }
}
