using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Game.Assets;

/// <summary>
/// The generated map as a few merged meshes in the map's own space (sectors 3 units apart,
/// tiles 1 unit square): roads and ground in one mesh and the developer overlay in another. Everything is read from the sectors' nodes.
/// </summary>
public static class MapMeshes
{
    /// <summary>Asphalt width of a road tile; the rest of the tile is pavement on both sides.</summary>
    public const float RoadWidth = 0.64f;

    /// <summary>Road tiles drawn beyond the map's edge where the start and end roads leave it.</summary>
    public const int ExitTiles = 4;

    private const float AsphaltY = 0.004f;
    private const float MarkY = 0.008f;
    private const float PavementY = 0.05f;
    private const float GrassY = 0.002f;

    internal static readonly Color Asphalt = Color.FromHex(0x3d4148);
    internal static readonly Color AsphaltWorn = Color.FromHex(0x464a52);
    internal static readonly Color Marking = Color.FromHex(0xf1eee2);
    internal static readonly Color Pavement = Color.FromHex(0xb8b2a6);
    internal static readonly Color PavementSide = Color.FromHex(0x8f897e);
    internal static readonly Color Kerb = Color.FromHex(0xdcd8cf);
    internal static readonly Color[] Lawn = [Color.FromHex(0x68a648), Color.FromHex(0x65a346), Color.FromHex(0x6baa4b)];
    internal static readonly Color Meadow = Color.FromHex(0x5b9440);

    public static readonly Color StartPad = new(0.15f, 0.85f, 0.35f);
    public static readonly Color EndPad = new(1f, 0.78f, 0.1f);
    public static readonly Color RouteDot = new(0.2f, 0.75f, 1f);

    /// <summary>A sector's centre in the map's space, where the sector places itself at its first frame.</summary>
    public static Vector3 SectorCentre(MapManager map, int x, int y) => SectorGrid.Centre(map.mapX, map.mapY, map.midY, x, y);

    /// <summary>
    /// What the roads are built from, read off the map's sectors and nodes: once taken, building
    /// needs nothing of the scene, so it can run on a worker while the scene goes on.
    /// </summary>
    public sealed class RoadPlan
    {
        internal readonly record struct Tile(int X, int Y, string Type);

        internal readonly record struct Sector(Vector3 Centre, Tile[] Tiles, bool Start, bool End);

        internal readonly List<Sector> Sectors = new();
        internal Vector3 Min, Max;

        public static RoadPlan Of(MapManager map)
        {
            var plan = new RoadPlan();
            (plan.Min, plan.Max) = Extent(map);
            var tiles = new List<Tile>(9);
            foreach (var sector in map.sectors)
            {
                var sm = sector.GetComponent<SectorManager>()!;
                tiles.Clear();
                foreach (var child in sector.transform.Children)
                    if (child.gameObject.GetComponent<NodeManager>() is { } n) tiles.Add(new Tile(n.nodeX, n.nodeY, n.nodeType));
                plan.Sectors.Add(new Sector(SectorCentre(map, sm.sectorX, sm.sectorY), tiles.ToArray(),
                    sector.name == map.startSector, sector.name == map.endSector));
            }
            return plan;
        }
    }

    /// <summary>Ground, roads, pavements and markings of the whole map, and the roads out at start and end.</summary>
    public static Mesh BuildRoads(MapManager map) => BuildRoads(RoadPlan.Of(map));

    /// <summary>The name of the roads' mesh.</summary>
    public const string RoadsMesh = "map roads";

    /// <summary>The ground and roads of a planned map, written into <paramref name="into"/> (emptied first) when given.</summary>
    public static Mesh BuildRoads(RoadPlan plan, Mesh? into = null)
    {
        var b = new FlatSheet();
        Vector3? startGate = null;
        var tiles = new string?[9];
        foreach (var sector in plan.Sectors)
        {
            var centre = sector.Centre;
            Array.Clear(tiles);
            foreach (var t in sector.Tiles)
                if (t.X is >= 0 and < 3 && t.Y is >= 0 and < 3) tiles[t.X + 3 * t.Y] = t.Type;
            foreach (var node in sector.Tiles)
            {
                var c = centre + new Vector3(node.X - 1, 0, node.Y - 1);
                switch (node.Type)
                {
                    case NodeTypes.Middle:
                        Crossing(b, c, RoadAt(tiles, 0, 1), RoadAt(tiles, 2, 1), RoadAt(tiles, 1, 0), RoadAt(tiles, 1, 2));
                        break;
                    case NodeTypes.Up or NodeTypes.Down:
                        Stub(b, c, vertical: true);
                        break;
                    case NodeTypes.Left or NodeTypes.Right:
                        Stub(b, c, vertical: false);
                        break;
                    default:
                        Ground(b, c);
                        break;
                }
            }

            // The road the car comes in by and the one it leaves by run on past the map's edge.
            if (sector.Start && RoadAt(tiles, 1, 0))
            {
                for (var i = 1; i <= ExitTiles; i++) Stub(b, centre + new Vector3(0, 0, -1 - i), vertical: true);
                StartLine(b, centre + new Vector3(0, 0, -2f));
                startGate = centre + new Vector3(0, 0, -2f);
            }
            if (sector.End && RoadAt(tiles, 1, 2))
            {
                for (var i = 1; i <= ExitTiles; i++) Stub(b, centre + new Vector3(0, 0, 1 + i), vertical: true);
                FinishLine(b, centre + new Vector3(0, 0, 1.5f));
            }
        }
        var mesh = into != null ? new MeshBuilder(into) : new MeshBuilder(RoadsMesh);
        b.AddTo(mesh);
        if (startGate is { } gate) StartFlags(mesh, gate);
        MeadowFrame(mesh, plan.Min, plan.Max);
        var built = mesh.Build();
        built.OneSided = true;
        return built;
    }

    /// <summary>Side of a meadow cell near the map, in map units.</summary>
    public const float MeadowCell = 6f;

    /// <summary>
    /// The land around the map, reaching to the horizon: a frame whose inner edge tucks half a
    /// tile under the map's own ground, so no seam shows and no pixel is painted twice. Near the
    /// map it is laid in small cells, so that fog, worked out at corners, still deepens with
    /// distance and what lies off screen can be left out; far off, where the fog is at its
    /// thickest, a few large cells do.
    /// </summary>
    private static void MeadowFrame(MeshBuilder b, Vector3 min, Vector3 max)
    {
        const float reach = 150, tuck = 0.5f, near = 18;
        var xs = Breaks(min.X + tuck, max.X - tuck, reach + tuck, near);
        var zs = Breaks(min.Z + tuck, max.Z - tuck, reach + tuck, near);
        for (var i = 0; i + 1 < xs.Count; i++)
            for (var j = 0; j + 1 < zs.Count; j++)
            {
                var inside = xs[i] >= min.X + tuck && xs[i + 1] <= max.X - tuck && zs[j] >= min.Z + tuck && zs[j + 1] <= max.Z - tuck;
                if (!inside) Flat(b, xs[i], zs[j], xs[i + 1], zs[j + 1], -0.01f, Meadow);
            }
    }

    /// <summary>Cell edges along one axis: small cells across the map and out to <paramref name="near"/>, three large ones beyond.</summary>
    private static List<float> Breaks(float lo, float hi, float reach, float near)
    {
        var nearCells = (int)MathF.Ceiling(near / MeadowCell);
        var step = near / nearCells;
        var farStep = (reach - near) / 3;
        var list = new List<float>();
        for (var k = 3; k >= 1; k--) list.Add(lo - near - farStep * k);
        for (var k = nearCells; k >= 1; k--) list.Add(lo - step * k);
        var across = Math.Max(1, (int)MathF.Ceiling((hi - lo) / MeadowCell));
        for (var k = 0; k <= across; k++) list.Add(lo + (hi - lo) * k / across);
        for (var k = 1; k <= nearCells; k++) list.Add(hi + step * k);
        for (var k = 1; k <= 3; k++) list.Add(hi + near + farStep * k);
        return list;
    }

    /// <summary>The developer overlay: a green pad on the start, a gold pad on the end and dots along the longest route.</summary>
    public static Mesh BuildOverlay(MapManager map, Mesh? into = null)
    {
        var b = into == null ? new MeshBuilder("map overlay") : new MeshBuilder(into);
        if (Centre(map, map.startSector) is { } s) Pad(b, s, 2.4f, StartPad);
        if (Centre(map, map.endSector) is { } e) Pad(b, e, 2.4f, EndPad);
        Vector3? prev = null;
        foreach (var sector in map.path)
        {
            var sm = sector.GetComponent<SectorManager>()!;
            var c = SectorCentre(map, sm.sectorX, sm.sectorY) + new Vector3(0, 0.2f, 0);
            if (prev is { } p)
            {
                b.AddDisc(Vector3.Lerp(p, c, 1f / 3f), 0.13f, RouteDot, 12);
                b.AddDisc(Vector3.Lerp(p, c, 2f / 3f), 0.13f, RouteDot, 12);
            }
            b.AddDisc(c, 0.3f, RouteDot, 20);
            prev = c;
        }
        return b.Build();
    }

    private static Vector3? Centre(MapManager map, string sectorName)
    {
        var sector = map.FindSector(sectorName);
        var sm = sector?.GetComponent<SectorManager>();
        return sm == null ? null : SectorCentre(map, sm.sectorX, sm.sectorY) + new Vector3(0, 0.15f, 0);
    }

    private static (Vector3 min, Vector3 max) Extent(MapManager map)
    {
        var a = SectorCentre(map, 0, 0) - new Vector3(1.5f, 0, 1.5f);
        var z = SectorCentre(map, map.mapX - 1, map.mapY - 1) + new Vector3(1.5f, 0, 1.5f);
        return (a, z);
    }

    private static bool RoadAt(string?[] tiles, int x, int y) => tiles[x + 3 * y] is { } type && type != NodeTypes.Empty;

    // --- Tiles ------------------------------------------------------------------------------

    private static void Ground(FlatSheet b, Vector3 c)
    {
        // Faintly varied lawn, so large blocks of ground do not read as one flat sheet.
        var h = (int)MathF.Round(c.X) * 73856093 ^ (int)MathF.Round(c.Z) * 19349663;
        Flat(b, c.X - 0.5f, c.Z - 0.5f, c.X + 0.5f, c.Z + 0.5f, GrassY, Lawn[(h & 0x7fffffff) % Lawn.Length]);
    }

    /// <summary>A straight road tile: asphalt with a dashed centre line between two pavements.</summary>
    private static void Stub(FlatSheet b, Vector3 c, bool vertical)
    {
        const float h = RoadWidth / 2;
        Rect(b, c, vertical, -h, -0.5f, h, 0.5f, AsphaltY, Asphalt);
        // Two dashes a tile, so the line runs on evenly from tile to tile.
        Rect(b, c, vertical, -0.022f, -0.38f, 0.022f, -0.12f, MarkY, Marking);
        Rect(b, c, vertical, -0.022f, 0.12f, 0.022f, 0.38f, MarkY, Marking);
        // Thin edge lines a little inside the kerbs.
        Rect(b, c, vertical, -h + 0.04f, -0.5f, -h + 0.055f, 0.5f, MarkY, Marking.Scaled(0.92f));
        Rect(b, c, vertical, h - 0.055f, -0.5f, h - 0.04f, 0.5f, MarkY, Marking.Scaled(0.92f));
        PavementStrip(b, c, vertical, -0.5f, -0.5f, -h, 0.5f, kerbAtHigh: true);
        PavementStrip(b, c, vertical, h, -0.5f, 0.5f, 0.5f, kerbAtHigh: false);
    }

    /// <summary>The centre tile: asphalt towards every road, pavement where no road leaves, zebra stripes on the arms.</summary>
    private static void Crossing(FlatSheet b, Vector3 c, bool left, bool right, bool down, bool up)
    {
        const float h = RoadWidth / 2;
        Flat(b, c.X - h, c.Z - h, c.X + h, c.Z + h, AsphaltY, AsphaltWorn);
        // Arms: u across the arm, v along it away from the centre.
        Arm(b, c, right, new Vector3(1, 0, 0));
        Arm(b, c, left, new Vector3(-1, 0, 0));
        Arm(b, c, up, new Vector3(0, 0, 1));
        Arm(b, c, down, new Vector3(0, 0, -1));
        // Corner paving.
        foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            var x0 = sx < 0 ? c.X - 0.5f : c.X + h;
            var z0 = sz < 0 ? c.Z - 0.5f : c.Z + h;
            Slab(b, x0, z0, x0 + 0.5f - h, z0 + 0.5f - h, PavementY, Pavement, PavementSide);
        }
    }

    private static void Arm(FlatSheet b, Vector3 c, bool road, Vector3 dir)
    {
        const float h = RoadWidth / 2;
        var vertical = dir.X == 0;
        var sign = dir.X + dir.Z;
        float v0 = sign > 0 ? h : -0.5f, v1 = sign > 0 ? 0.5f : -h;
        if (road)
        {
            Rect(b, c, vertical, -h, v0, h, v1, AsphaltY, AsphaltWorn);
            // Zebra stripes across the arm, close to the tile's edge.
            for (var i = 0; i < 5; i++)
            {
                var u = -h + 0.06f + i * (RoadWidth - 0.12f) / 4.5f;
                var far = sign > 0 ? 0.47f : -0.47f;
                var near = sign > 0 ? h + 0.02f : -h - 0.02f;
                Rect(b, c, vertical, u, MathF.Min(near, far), u + 0.07f, MathF.Max(near, far), MarkY, Marking);
            }
        }
        else
        {
            var (x0, z0, x1, z1) = Map(c, vertical, -h, v0, h, v1);
            Slab(b, x0, z0, x1, z1, PavementY, Pavement, PavementSide);
            // The kerb facing the crossing.
            var k = sign > 0 ? (v0, v0 + 0.035f) : (v1 - 0.035f, v1);
            Rect(b, c, vertical, -h, k.Item1, h, k.Item2, PavementY + 0.001f, Kerb);
        }
    }

    private static void PavementStrip(FlatSheet b, Vector3 c, bool vertical, float u0, float v0, float u1, float v1, bool kerbAtHigh)
    {
        var (x0, z0, x1, z1) = Map(c, vertical, u0, v0, u1, v1);
        Slab(b, x0, z0, x1, z1, PavementY, Pavement, PavementSide);
        if (kerbAtHigh) Rect(b, c, vertical, u1 - 0.035f, v0, u1, v1, PavementY + 0.001f, Kerb);
        else Rect(b, c, vertical, u0, v0, u0 + 0.035f, v1, PavementY + 0.001f, Kerb);
    }

    private static void FinishLine(FlatSheet b, Vector3 c)
    {
        const float h = RoadWidth / 2;
        const int cells = 8;
        var size = RoadWidth / cells;
        for (var row = 0; row < 2; row++)
        {
            for (var i = 0; i < cells; i++)
            {
                var colour = (i + row) % 2 == 0 ? Marking : Color.FromHex(0x202226);
                var x0 = c.X - h + i * size;
                var z0 = c.Z + row * size;
                Flat(b, x0, z0, x0 + size, z0 + size, MarkY + 0.001f, colour);
            }
        }
    }

    /// <summary>The colour of the start: a fresh green, far from the exit's black and white and its golden arch.</summary>
    public static readonly Color StartGreen = Color.FromHex(0x2fbf4a);

    /// <summary>A green band across the road in, with a white arrow pointing into the map.</summary>
    private static void StartLine(FlatSheet b, Vector3 c)
    {
        const float h = RoadWidth / 2;
        Flat(b, c.X - h, c.Z - 0.44f, c.X + h, c.Z - 0.3f, MarkY + 0.001f, StartGreen);
        Flat(b, c.X - 0.045f, c.Z - 0.22f, c.X + 0.045f, c.Z + 0.1f, MarkY + 0.001f, Marking);
        // The head is built from strips, so a flat sheet of rectangles can carry it.
        for (var i = 0; i < 6; i++)
        {
            var half = 0.18f - i * 0.03f;
            var z0 = c.Z + 0.1f + i * 0.035f;
            Flat(b, c.X - half, z0, c.X + half, z0 + 0.035f, MarkY + 0.001f, Marking);
        }
    }

    /// <summary>A post with a green pennant on either side of the road in: a gate, where the exit has an arch.</summary>
    private static void StartFlags(MeshBuilder b, Vector3 c)
    {
        const float h = RoadWidth / 2;
        var post = Color.FromHex(0xe8e6df);
        foreach (var side in new[] { -1f, 1f })
        {
            var x = c.X + side * (h + 0.1f);
            b.AddBox(new Vector3(x, 0.55f, c.Z), new Vector3(0.05f, 1.1f, 0.05f), post);
            // The pennant streams away from the road, so the two read as a pair that frames it.
            var root = new Vector3(x, 1.06f, c.Z);
            var tip = new Vector3(x + side * 0.42f, 0.94f, c.Z);
            var low = new Vector3(x, 0.8f, c.Z);
            b.AddTriangle(root, tip, low, StartGreen);
            b.AddTriangle(root, low, tip, StartGreen);
        }
    }

    /// <summary>A solid frame around a see-through square, so whatever stands on the sector still shows.</summary>
    private static void Pad(MeshBuilder b, Vector3 c, float size, Color colour)
    {
        var h = size / 2;
        const float rim = 0.16f;
        Flat(b, c.X - h + rim, c.Z - h + rim, c.X + h - rim, c.Z + h - rim, c.Y, colour.WithAlpha(0.35f));
        Flat(b, c.X - h, c.Z - h, c.X + h, c.Z - h + rim, c.Y, colour);
        Flat(b, c.X - h, c.Z + h - rim, c.X + h, c.Z + h, c.Y, colour);
        Flat(b, c.X - h, c.Z - h + rim, c.X - h + rim, c.Z + h - rim, c.Y, colour);
        Flat(b, c.X + h - rim, c.Z - h + rim, c.X + h, c.Z + h - rim, c.Y, colour);
    }

    // --- Primitives -------------------------------------------------------------------------

    /// <summary>A rectangle given across (u) and along (v) a road; vertical roads run along z.</summary>
    private static void Rect(FlatSheet b, Vector3 c, bool vertical, float u0, float v0, float u1, float v1, float y, Color colour)
    {
        var (x0, z0, x1, z1) = Map(c, vertical, u0, v0, u1, v1);
        Flat(b, x0, z0, x1, z1, y, colour);
    }

    private static (float x0, float z0, float x1, float z1) Map(Vector3 c, bool vertical, float u0, float v0, float u1, float v1) =>
        vertical ? (c.X + u0, c.Z + v0, c.X + u1, c.Z + v1) : (c.X + v0, c.Z + u0, c.X + v1, c.Z + u1);

    /// <summary>An upward-facing rectangle.</summary>
    private static void Flat(FlatSheet b, float x0, float z0, float x1, float z1, float y, Color colour) => b.Flat(x0, z0, x1, z1, y, colour);

    private static void Flat(MeshBuilder b, float x0, float z0, float x1, float z1, float y, Color colour)
    {
        if (x1 < x0) (x0, x1) = (x1, x0);
        if (z1 < z0) (z0, z1) = (z1, z0);
        b.AddQuad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), colour);
    }

    private static void Slab(FlatSheet b, float x0, float z0, float x1, float z1, float y, Color top, Color side) =>
        b.Slab(x0, z0, x1, z1, y, top, side);
}
