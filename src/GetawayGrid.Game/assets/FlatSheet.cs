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

    private readonly Dictionary<(float y, Color colour), List<Rect>> _tops = new();
    private readonly List<Wall> _walls = new();
    private readonly Dictionary<Color, int> _colourKeys = new();

    private readonly record struct Rect(float X0, float Z0, float X1, float Z1);

    /// <summary>A vertical face in the plane x = At (AlongX false) or z = At, spanning A0..A1 along the other axis.</summary>
    private readonly record struct Wall(bool AlongX, float At, float A0, float A1, float Y0, float Y1, int Facing, Color Colour, int Key);

    private int KeyOf(Color c)
    {
        if (!_colourKeys.TryGetValue(c, out var k)) _colourKeys[c] = k = _colourKeys.Count;
        return k;
    }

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
        if (!_tops.TryGetValue((y, colour), out var list)) _tops[(y, colour)] = list = new List<Rect>();
        list.Add(new Rect(x0, z0, x1, z1));
    }

    /// <summary>A low block standing on the ground: its top and four sides (the bottom is never seen).</summary>
    public void Slab(float x0, float z0, float x1, float z1, float y, Color top, Color side)
    {
        if (x1 < x0) (x0, x1) = (x1, x0);
        if (z1 < z0) (z0, z1) = (z1, z0);
        Flat(x0, z0, x1, z1, y, top);
        x0 = S(x0); x1 = S(x1); z0 = S(z0); z1 = S(z1);
        var k = KeyOf(side);
        _walls.Add(new Wall(false, z1, x0, x1, 0, y, +1, side, k));
        _walls.Add(new Wall(false, z0, x0, x1, 0, y, -1, side, k));
        _walls.Add(new Wall(true, x1, z0, z1, 0, y, +1, side, k));
        _walls.Add(new Wall(true, x0, z0, z1, 0, y, -1, side, k));
    }

    public void AddTo(MeshBuilder b)
    {
        var merged = new List<(float y, Color colour, List<Rect> rects)>(_tops.Count);
        var room = new SortRoom();
        foreach (var ((y, colour), rects) in _tops) merged.Add((y, colour, MergeTops(rects, room)));
        var walls = MergeWalls(DropHiddenWalls(_walls, room), room);
        // Room for the land around the map too, which comes after.
        b.Reserve(merged.Sum(m => m.rects.Count) + walls.Count + 600);
        foreach (var (y, colour, rects) in merged)
            foreach (var t in rects)
                b.AddQuad(new Vector3(t.X0, y, t.Z0), new Vector3(t.X0, y, t.Z1), new Vector3(t.X1, y, t.Z1), new Vector3(t.X1, y, t.Z0), colour);
        foreach (var w in walls)
        {
            Vector3 P(float a, float y) => w.AlongX ? new Vector3(w.At, y, a) : new Vector3(a, y, w.At);
            // Corners run so that the face's normal points out of its block.
            var (a0, a1) = w.AlongX == (w.Facing > 0) ? (w.A1, w.A0) : (w.A0, w.A1);
            b.AddQuad(P(a0, w.Y0), P(a1, w.Y0), P(a1, w.Y1), P(a0, w.Y1), w.Colour);
        }
    }

    // A level start builds the whole map's sheet, some tens of thousands of rectangles: the
    // merges below sort in place by plain fields rather than through keyed queries.

    /// <summary>
    /// The sorts' working arrays, reused by every merge of one sheet and let go with it: kept in
    /// the shared pools, the roads' (near a megabyte) would stay in memory for good.
    /// </summary>
    private sealed class SortRoom
    {
        public long[] RowKeys = [];
        public UInt128[] WallKeys = [];
        public int[] Order = [];
        public Rect[] Rects = [];
        public Wall[] Walls = [];
    }

    /// <summary><paramref name="array"/>, made larger first if it holds fewer than <paramref name="n"/>.</summary>
    private static T[] AtLeast<T>(ref T[] array, int n)
    {
        if (array.Length < n) array = GC.AllocateUninitializedArray<T>(Math.Max(n, array.Length * 2));
        return array;
    }

    /// <summary>Walls with a twin facing the other way stand between two blocks and are never seen.</summary>
    private static List<Wall> DropHiddenWalls(List<Wall> walls, SortRoom room)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(walls);
        if (!SortWallsByPackedKeys(span, inRuns: false, room)) span.Sort(new WallsByPlace());
        var kept = new List<Wall>(walls.Count);
        for (var i = 0; i < span.Length;)
        {
            var j = i;
            var both = false;
            while (j < span.Length && SamePlace(span[i], span[j]))
            {
                both |= span[j].Facing != span[i].Facing;
                j++;
            }
            if (!both) for (var k = i; k < j; k++) kept.Add(span[k]);
            i = j;
        }
        return kept;
    }

    private struct WallsByPlace : IComparer<Wall>
    {
        public readonly int Compare(Wall p, Wall q)
        {
            var c = p.AlongX.CompareTo(q.AlongX);
            if (c == 0) c = p.At.CompareTo(q.At);
            if (c == 0) c = p.A0.CompareTo(q.A0);
            if (c == 0) c = p.A1.CompareTo(q.A1);
            if (c == 0) c = p.Y0.CompareTo(q.Y0);
            if (c == 0) c = p.Y1.CompareTo(q.Y1);
            if (c == 0) c = p.Facing.CompareTo(q.Facing);
            return c;
        }
    }

    private struct WallsInRuns : IComparer<Wall>
    {
        public readonly int Compare(Wall p, Wall q)
        {
            var c = p.AlongX.CompareTo(q.AlongX);
            if (c == 0) c = p.At.CompareTo(q.At);
            if (c == 0) c = p.Y0.CompareTo(q.Y0);
            if (c == 0) c = p.Y1.CompareTo(q.Y1);
            if (c == 0) c = p.Facing.CompareTo(q.Facing);
            if (c == 0) c = p.Key.CompareTo(q.Key);
            if (c == 0) c = p.A0.CompareTo(q.A0);
            if (c == 0) c = p.A1.CompareTo(q.A1);
            return c;
        }
    }

    private static bool SamePlace(Wall p, Wall q) =>
        p.AlongX == q.AlongX && p.At == q.At && p.A0 == q.A0 && p.A1 == q.A1 && p.Y0 == q.Y0 && p.Y1 == q.Y1;

    private static List<Wall> MergeWalls(List<Wall> walls, SortRoom room)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(walls);
        if (!SortWallsByPackedKeys(span, inRuns: true, room)) span.Sort(new WallsInRuns());
        var result = new List<Wall>(walls.Count);
        Wall? run = null;
        foreach (var w in span)
        {
            if (run is { } r && r.AlongX == w.AlongX && r.At == w.At && r.Y0 == w.Y0 && r.Y1 == w.Y1 && r.Facing == w.Facing && r.Key == w.Key &&
                w.A0 <= r.A1 && MathF.Max(r.A1, w.A1) - r.A0 <= MaxRun)
            {
                run = r with { A1 = MathF.Max(r.A1, w.A1) };
                continue;
            }
            if (run is { } done) result.Add(done);
            run = w;
        }
        if (run is { } last) result.Add(last);
        return result;
    }

    /// <summary>Rectangles of one height and colour, joined where they meet edge to edge with the same extent across.</summary>
    private static List<Rect> MergeTops(List<Rect> tops, SortRoom room)
    {
        var current = tops;
        for (var round = 0; round < 3; round++)
        {
            var before = current.Count;
            current = MergeAlong(current, alongX: true, room);
            current = MergeAlong(current, alongX: false, room);
            if (current.Count == before) break;
        }
        return current;
    }

    private struct RowsAlongX : IComparer<Rect>
    {
        public readonly int Compare(Rect p, Rect q)
        {
            var c = p.Z0.CompareTo(q.Z0);
            if (c == 0) c = p.Z1.CompareTo(q.Z1);
            if (c == 0) c = p.X0.CompareTo(q.X0);
            if (c == 0) c = p.X1.CompareTo(q.X1);
            return c;
        }
    }

    private struct RowsAlongZ : IComparer<Rect>
    {
        public readonly int Compare(Rect p, Rect q)
        {
            var c = p.X0.CompareTo(q.X0);
            if (c == 0) c = p.X1.CompareTo(q.X1);
            if (c == 0) c = p.Z0.CompareTo(q.Z0);
            if (c == 0) c = p.Z1.CompareTo(q.Z1);
            return c;
        }
    }

    /// <summary>Snapped coordinates as 21-bit steps from -256: three of them make one sort key.</summary>
    private const int KeyBits = 21;
    private const float KeyOrigin = 256f;

    private static bool TryStep(float v, out long step)
    {
        var q = MathF.Round((v + KeyOrigin) * Snap);
        step = (long)q;
        return q >= 0 && q < (1 << KeyBits);
    }

    /// <summary>
    /// Sorts rows the same way as <see cref="RowsAlongX"/> or <see cref="RowsAlongZ"/> (the last
    /// tie-break aside) by one integer key each, much faster than comparing fields; false when a
    /// coordinate lies too far out to pack, and the rows are left as they were.
    /// </summary>
    private static bool SortByPackedKeys(Span<Rect> rows, bool alongX, SortRoom room)
    {
        var keys = AtLeast(ref room.RowKeys, rows.Length);
        for (var i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            var (a, b, c) = alongX ? (r.Z0, r.Z1, r.X0) : (r.X0, r.X1, r.Z0);
            if (!TryStep(a, out var ka) || !TryStep(b, out var kb) || !TryStep(c, out var kc)) return false;
            keys[i] = (ka << (2 * KeyBits)) | (kb << KeyBits) | kc;
        }
        SortByKeys(keys, rows, room, ref room.Rects);
        return true;
    }

    /// <summary>
    /// Sorts walls the same way as <see cref="WallsByPlace"/> or <see cref="WallsInRuns"/> by
    /// one 128-bit key each: the snapped coordinates as steps, heights and facings by their
    /// rank. False when something does not fit a key, and the walls are left as they were.
    /// </summary>
    private static bool SortWallsByPackedKeys(Span<Wall> walls, bool inRuns, SortRoom room)
    {
        // A sheet has a handful of heights; their ranks keep the comparers' order.
        var heights = new List<float>();
        foreach (var w in walls)
        {
            if (!heights.Contains(w.Y0)) heights.Add(w.Y0);
            if (!heights.Contains(w.Y1)) heights.Add(w.Y1);
            if (heights.Count > 64 || w.Facing is not (1 or -1) || w.Key is < 0 or >= 1 << 16) return false;
        }
        heights.Sort();
        var keys = AtLeast(ref room.WallKeys, walls.Length);
        for (var i = 0; i < walls.Length; i++)
        {
            var w = walls[i];
            if (!TryStep(w.At, out var at) || !TryStep(w.A0, out var a0) || !TryStep(w.A1, out var a1)) return false;
            UInt128 y0 = (uint)heights.IndexOf(w.Y0), y1 = (uint)heights.IndexOf(w.Y1), facing = w.Facing > 0 ? 1u : 0u;
            UInt128 k = w.AlongX ? 1u : 0u;
            k = (k << KeyBits) | (ulong)at;
            if (inRuns)
            {
                k = (k << 6) | y0;
                k = (k << 6) | y1;
                k = (k << 1) | facing;
                k = (k << 16) | (uint)w.Key;
                k = (k << KeyBits) | (ulong)a0;
                k = (k << KeyBits) | (ulong)a1;
            }
            else
            {
                k = (k << KeyBits) | (ulong)a0;
                k = (k << KeyBits) | (ulong)a1;
                k = (k << 6) | y0;
                k = (k << 6) | y1;
                k = (k << 1) | facing;
            }
            keys[i] = k;
        }
        SortByKeys(keys, walls, room, ref room.Walls);
        return true;
    }

    /// <summary>
    /// Sorts <paramref name="items"/> by the first of <paramref name="keys"/> (one each): the keys are sorted
    /// with the items' places, which are far smaller to swap, and the items moved once at the end.
    /// </summary>
    private static void SortByKeys<TKey, T>(TKey[] keys, Span<T> items, SortRoom room, ref T[] copies) where TKey : IComparable<TKey>
    {
        var n = items.Length;
        var order = AtLeast(ref room.Order, n);
        var copy = AtLeast(ref copies, n);
        for (var i = 0; i < n; i++) order[i] = i;
        keys.AsSpan(0, n).Sort(order.AsSpan(0, n));
        items.CopyTo(copy);
        for (var i = 0; i < n; i++) items[i] = copy[order[i]];
    }

    private static List<Rect> MergeAlong(List<Rect> tops, bool alongX, SortRoom room)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tops);
        if (!SortByPackedKeys(span, alongX, room))
        {
            if (alongX) span.Sort(new RowsAlongX());
            else span.Sort(new RowsAlongZ());
        }
        var result = new List<Rect>(tops.Count);
        Rect? run = null;
        foreach (var t in span)
        {
            if (run is { } r &&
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
