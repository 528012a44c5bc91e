using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Assets;

/// <summary>
/// Axis-aligned rectangles of a flat, blocky scene (road tiles, pavements, kerbs), collected
/// before any triangle is made so that the mesh stays small: rectangles of one colour and
/// height that share a whole edge become one, and the two walls where two blocks of one
/// height stand against each other are never seen and are dropped. Software renderers pay
/// for every triangle, drawn or not.
/// </summary>
public sealed class FlatSheet
{
    /// <summary>Coordinates are snapped to this grid so that edges computed along different paths meet exactly.</summary>
    private const float Snap = 4096f;

    private readonly List<Top> _tops = new();
    private readonly List<Wall> _walls = new();

    private readonly record struct Top(float X0, float Z0, float X1, float Z1, float Y, Color Colour);

    /// <summary>A vertical face in the plane x = At (AlongX false) or z = At, spanning A0..A1 along the other axis.</summary>
    private readonly record struct Wall(bool AlongX, float At, float A0, float A1, float Y0, float Y1, int Facing, Color Colour);

    /// <summary>Longest side a merged rectangle may reach, so a renderer can still leave out what is off screen.</summary>
    public const float MaxRun = 6f;

    private static float S(float v) => MathF.Round(v * Snap) / Snap;

    /// <summary>An upward-facing rectangle.</summary>
    public void Flat(float x0, float z0, float x1, float z1, float y, Color colour)
    {
        if (x1 < x0) (x0, x1) = (x1, x0);
        if (z1 < z0) (z0, z1) = (z1, z0);
        x0 = S(x0); x1 = S(x1); z0 = S(z0); z1 = S(z1);
        if (x1 <= x0 || z1 <= z0) return;
        _tops.Add(new Top(x0, z0, x1, z1, y, colour));
    }

    /// <summary>A low block standing on the ground: its top and four sides (the bottom is never seen).</summary>
    public void Slab(float x0, float z0, float x1, float z1, float y, Color top, Color side)
    {
        if (x1 < x0) (x0, x1) = (x1, x0);
        if (z1 < z0) (z0, z1) = (z1, z0);
        Flat(x0, z0, x1, z1, y, top);
        x0 = S(x0); x1 = S(x1); z0 = S(z0); z1 = S(z1);
        _walls.Add(new Wall(false, z1, x0, x1, 0, y, +1, side));
        _walls.Add(new Wall(false, z0, x0, x1, 0, y, -1, side));
        _walls.Add(new Wall(true, x1, z0, z1, 0, y, +1, side));
        _walls.Add(new Wall(true, x0, z0, z1, 0, y, -1, side));
    }

    public void AddTo(MeshBuilder b)
    {
        foreach (var t in MergeTops(_tops))
            b.AddQuad(new Vector3(t.X0, t.Y, t.Z0), new Vector3(t.X0, t.Y, t.Z1), new Vector3(t.X1, t.Y, t.Z1), new Vector3(t.X1, t.Y, t.Z0), t.Colour);
        foreach (var w in MergeWalls(DropHiddenWalls(_walls)))
        {
            Vector3 P(float a, float y) => w.AlongX ? new Vector3(w.At, y, a) : new Vector3(a, y, w.At);
            // Corners run so that the face's normal points out of its block.
            var (a0, a1) = w.AlongX == (w.Facing > 0) ? (w.A1, w.A0) : (w.A0, w.A1);
            b.AddQuad(P(a0, w.Y0), P(a1, w.Y0), P(a1, w.Y1), P(a0, w.Y1), w.Colour);
        }
    }

    private static IEnumerable<Wall> DropHiddenWalls(List<Wall> walls)
    {
        var facing = new Dictionary<(bool, float, float, float, float, float, int), int>();
        foreach (var w in walls)
        {
            var k = (w.AlongX, w.At, w.A0, w.A1, w.Y0, w.Y1, w.Facing);
            facing[k] = facing.GetValueOrDefault(k) + 1;
        }
        foreach (var w in walls)
            if (!facing.ContainsKey((w.AlongX, w.At, w.A0, w.A1, w.Y0, w.Y1, -w.Facing))) yield return w;
    }

    private static List<Wall> MergeWalls(IEnumerable<Wall> walls)
    {
        var result = new List<Wall>();
        foreach (var g in walls.GroupBy(w => (w.AlongX, w.At, w.Y0, w.Y1, w.Facing, w.Colour)))
        {
            Wall? run = null;
            foreach (var w in g.OrderBy(w => w.A0).ThenBy(w => w.A1))
            {
                if (run is { } r && w.A0 <= r.A1 && MathF.Max(r.A1, w.A1) - r.A0 <= MaxRun) run = r with { A1 = MathF.Max(r.A1, w.A1) };
                else
                {
                    if (run is { } done) result.Add(done);
                    run = w;
                }
            }
            if (run is { } last) result.Add(last);
        }
        return result;
    }

    private static List<Top> MergeTops(List<Top> tops)
    {
        var current = tops;
        for (var round = 0; round < 3; round++)
        {
            var before = current.Count;
            current = MergeAlong(current, alongX: true);
            current = MergeAlong(current, alongX: false);
            if (current.Count == before) break;
        }
        return current;
    }

    /// <summary>Joins rectangles of one colour and height that meet edge to edge with the same extent across.</summary>
    private static List<Top> MergeAlong(List<Top> tops, bool alongX)
    {
        var result = new List<Top>(tops.Count);
        var ordered = alongX
            ? tops.OrderBy(t => t.Y).ThenBy(t => t.Colour.GetHashCode()).ThenBy(t => t.Z0).ThenBy(t => t.Z1).ThenBy(t => t.X0)
            : tops.OrderBy(t => t.Y).ThenBy(t => t.Colour.GetHashCode()).ThenBy(t => t.X0).ThenBy(t => t.X1).ThenBy(t => t.Z0);
        Top? run = null;
        foreach (var t in ordered)
        {
            if (run is { } r && r.Y == t.Y && r.Colour == t.Colour &&
                (alongX ? r.Z0 == t.Z0 && r.Z1 == t.Z1 && r.X1 == t.X0 && t.X1 - r.X0 <= MaxRun
                        : r.X0 == t.X0 && r.X1 == t.X1 && r.Z1 == t.Z0 && t.Z1 - r.Z0 <= MaxRun))
            {
                run = alongX ? r with { X1 = t.X1 } : r with { Z1 = t.Z1 };
                continue;
            }
            if (run is { } done) result.Add(done);
            run = t;
        }
        if (run is { } last) result.Add(last);
        return result;
    }
}
