using System.Numerics;
using System.Runtime.InteropServices;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Map;

/// <summary>
/// Once every node has dressed itself, folds the models it placed into a few merged meshes
/// per material, in bands of map rows, and switches the single models off: a few thousand
/// small draws become a handful, and a band off screen can still be skipped whole.
/// Seen from high above, the faces too small to cover a pixel (fence posts, rail ends, the
/// smallest trims, walls seen nearly edge-on, and those turned away from that view) are left out: far copies of the batches, drawn instead
/// while the camera is that high, and handed to the near batches for the squares far up the follow view, made when first asked for
/// (a renderer asks as it sends a near batch up, before it lets the batch's lists go).
/// </summary>
public sealed class DressingBatch : Component
{
    public const string BatchObject = "Map Dressing";

    /// <summary>Sector rows per merged band.</summary>
    public const int BandRows = 4;

    /// <summary>Faces smaller than this, in map units squared (a tile is 1 across), are left out of the far copies.</summary>
    public const float FarDetail = 0.003f;

    /// <summary>Camera height over the map, in map units, above which the far copies are drawn; a little lower it goes back.</summary>
    public const float FarHeight = 40f;
    private const float NearHeight = 36f;

    private MapManager? mapM;

    /// <summary>The camera whose height picks the near or the far copies.</summary>
    public Camera? cam;

    /// <summary>The far copies, one per batch once made, for tests and benchmarks.</summary>
    public List<MeshRenderer> farBatches { get; } = new();

    /// <summary>Whether the far copies are the ones drawn.</summary>
    public bool FarShown { get; private set; }

    /// <summary>The merged meshes made, for tests and benchmarks.</summary>
    public List<MeshRenderer> batches { get; } = new();

    /// <summary>Single models folded into the batches.</summary>
    public int Merged { get; private set; }

    public override int StartOrder => NodeManager.DressingStartOrder + 1;

    public override void Start()
    {
        mapM = GetComponent<MapManager>() ?? Find("Map")?.GetComponent<MapManager>();
        if (mapM == null) return;
        Matrix4x4.Invert(mapM.transform.WorldMatrix, out var toMap);
        var groups = new Dictionary<(int band, bool lit, Color colour, bool oneSided), List<(Mesh mesh, Matrix4x4 place)>>();
        var stack = new Stack<Transform>();
        foreach (var sector in mapM.sectors)
        {
            var sm = sector.GetComponent<SectorManager>();
            var band = sm == null ? 0 : sm.sectorY / BandRows;
            foreach (var node in sector.transform.Children)
            {
                // Cars stand in sectors too; only what the nodes placed is static.
                if (node.gameObject.GetComponent<NodeManager>() == null) continue;
                stack.Push(node);
                while (stack.Count > 0)
                {
                    var t = stack.Pop();
                    foreach (var child in t.Children) stack.Push(child);
                    var r = t.gameObject.GetComponent<MeshRenderer>();
                    if (r == null || !r.IsLive || r.overlay || r.mesh == null || r.mesh.Indices.Count == 0) continue;
                    var key = (band, r.material.Lit, r.material.color, r.mesh.OneSided);
                    if (!groups.TryGetValue(key, out var list)) groups[key] = list = new();
                    list.Add((r.mesh, t.WorldMatrix * toMap));
                    r.enabled = false;
                    Merged++;
                }
            }
        }
        // Each merge reads only its own parts (whose meshes were all read above, on this
        // thread), so they are merged side by side, this thread taking its share.
        var work = groups.ToArray();
        var merged = new Mesh[work.Length];
        var kept = KeptMeshes.Of(World);
        for (var i = 0; i < work.Length; i++)
        {
            var (band, lit, _, _) = work[i].Key;
            merged[i] = kept.Take($"dressing {band} {(lit ? "lit" : "glow")}");
        }
        Merge(merged, Array.ConvertAll(work, w => w.Value));
        for (var i = 0; i < work.Length; i++)
        {
            var (_, lit, colour, oneSided) = work[i].Key;
            var go = World.CreateObject(BatchObject, mapM.transform);
            var r = go.AddComponent<MeshRenderer>();
            var near = r.mesh = merged[i];
            near.OneSided = oneSided;
            near.OnlyDrawn = true;
            var far = kept.Take(near.name + FarSuffix);
            far.OnlyDrawn = true;
            farMeshes.Add(far);
            var at = i;
            near.DistantWhenRead(() => FarCopy(at));
            r.material = new Material(colour, lit);
            r.still = true;
            batches.Add(r);
        }
    }

    /// <summary>Every batch's far copy (made or still to be made), handed on to the next level with the batches.</summary>
    private readonly List<Mesh> farMeshes = new();

    private bool farMade;

    // A renderer asks for the far copies one by one as it sends each batch up, all on the
    // level's first frame: the first ask makes every batch's, side by side, from lists that are
    // all still whole then.
    private Mesh FarCopy(int i)
    {
        if (!farMade)
        {
            farMade = true;
            Parallel.For(0, batches.Count, k => WithoutSmallFaces(batches[k].mesh!, farMeshes[k]));
            for (var k = 0; k < batches.Count; k++) batches[k].mesh!.Distant = farMeshes[k];
        }
        return farMeshes[i];
    }

    public override void Update()
    {
        if (cam == null || mapM == null || batches.Count == 0) return;
        var scale = MathF.Max(1e-4f, MathF.Abs(mapM.transform.WorldMatrix.M22));
        var height = (cam.transform.Position.Y - mapM.transform.Position.Y) / scale;
        var far = FarShown ? height > NearHeight : height > FarHeight;
        if (far == FarShown) return;
        FarShown = far;
        if (far && farBatches.Count == 0)
        {
            foreach (var near in batches)
            {
                var r = World.CreateObject(BatchObject, mapM.transform).AddComponent<MeshRenderer>();
                r.mesh = near.mesh!.Distant;
                r.material = near.material;
                r.still = true;
                farBatches.Add(r);
            }
        }
        foreach (var r in batches) r.enabled = !far;
        foreach (var r in farBatches) r.enabled = far;
    }

    public override void OnDestroy()
    {
        // The next level merges about as much again: its meshes are built in this one's memory
        // (or, where a renderer let it go, in as much again made anew).
        var kept = KeptMeshes.Of(World);
        foreach (var r in batches)
        {
            // Its far copy (made or not) is given on below, and is no longer its to make.
            if (r.mesh != null) r.mesh.Distant = null;
            kept.Give(r);
        }
        foreach (var far in farMeshes) kept.Give(far);
    }

    private const string FarSuffix = " far";

    /// <summary>
    /// How much of a face turned along <paramref name="normal"/> (map space) the whole-map view
    /// sees, 0 to 1: it looks up the map from above, so roofs show nearly whole, the walls facing
    /// it about half, the side walls a third at most (toward the map's edges) and a wall facing
    /// up the map, or a face turned down, not at all. A face seen smaller than the far copies'
    /// detail is left out of them like a small one.
    /// </summary>
    public static float SeenFromAbove(Vector3 normal)
    {
        const float pitch = Presentation.OverviewZoom.Pitch * MathF.PI / 180f;
        return Math.Clamp(normal.Y * MathF.Sin(pitch) - normal.Z * MathF.Cos(pitch) + MathF.Abs(normal.X) * SideSeen, 0f, 1f);
    }

    /// <summary>How square-on the whole-map view sees a wall facing across the map, at most.</summary>
    private const float SideSeen = 0.35f;

    /// <summary>
    /// A copy of a merged mesh (in map space) without the faces smaller than <see cref="FarDetail"/>,
    /// written into <paramref name="into"/> (emptied first) when given.
    /// </summary>
    public static Mesh WithoutSmallFaces(Mesh near, Mesh? into = null)
    {
        var mesh = into ?? new Mesh(near.name + FarSuffix);
        mesh.OneSided = near.OneSided;
        var pos = CollectionsMarshal.AsSpan(near.Vertices);
        var nor = CollectionsMarshal.AsSpan(near.Normals);
        var col = CollectionsMarshal.AsSpan(near.Colors);
        var idx = CollectionsMarshal.AsSpan(near.Indices);
        // Counted first, so the copy's lists are made once at their size and not grown step by
        // step, which left as much again behind as garbage on the large-object heap.
        // Not pooled: the copies are made side by side, and a shared pool would keep one for
        // each thread that made one, for good.
        var remap = GC.AllocateUninitializedArray<int>(pos.Length);
        var kept = new ulong[(idx.Length / 3 + 63) / 64];
        Array.Fill(remap, -1);
        int vertices = 0, indices = 0;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            var (a, b, c) = (pos[idx[t]], pos[idx[t + 1]], pos[idx[t + 2]]);
            var cross = Vector3.Cross(b - a, c - a);
            var doubleArea = cross.Length();
            if (doubleArea < 2 * FarDetail || doubleArea * SeenFromAbove(cross / doubleArea) < 2 * FarDetail) continue;
            kept[t / 3 / 64] |= 1UL << (t / 3 % 64);
            for (var k = 0; k < 3; k++)
                if (remap[idx[t + k]] < 0) remap[idx[t + k]] = vertices++;
            indices += 3;
        }
        Sized(mesh, vertices, indices, out var outPos, out var outNor, out var outCol, out var outIdx);
        for (var v = 0; v < pos.Length; v++)
        {
            var to = remap[v];
            if (to < 0) continue;
            outPos[to] = pos[v];
            outNor[to] = nor[v];
            outCol[to] = col[v];
        }
        var at = 0;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            if ((kept[t / 3 / 64] & (1UL << (t / 3 % 64))) == 0) continue;
            outIdx[at++] = remap[idx[t]];
            outIdx[at++] = remap[idx[t + 1]];
            outIdx[at++] = remap[idx[t + 2]];
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Vertices per share of the merging: small enough that every core gets a few, whatever the bands hold.</summary>
    private const int MergeShare = 4096;

    /// <summary>
    /// Each mesh from its many placed copies, written straight into lists sized up front: this
    /// runs over some hundred thousand vertices at every level start. The bands differ in size
    /// (the glowing parts are a sliver of the lit), so the copies are handed out in shares of
    /// about the same number of vertices, each written at its own place.
    /// </summary>
    private static void Merge(Mesh[] meshes, List<(Mesh mesh, Matrix4x4 place)>[] parts)
    {
        // Where each copy's vertices and indices start in its mesh.
        var starts = new (int vertex, int index)[meshes.Length][];
        Parallel.For(0, meshes.Length, i =>
        {
            var at = starts[i] = new (int, int)[parts[i].Count];
            int vertices = 0, indices = 0;
            for (var p = 0; p < at.Length; p++)
            {
                at[p] = (vertices, indices);
                vertices += parts[i][p].mesh.Vertices.Count;
                indices += parts[i][p].mesh.Indices.Count;
            }
            Sized(meshes[i], vertices, indices, out _, out _, out _, out _);
        });
        var shares = new List<(int mesh, int from, int to)>();
        for (var i = 0; i < meshes.Length; i++)
        {
            var from = 0;
            var count = 0;
            for (var p = 0; p < parts[i].Count; p++)
            {
                count += parts[i][p].mesh.Vertices.Count;
                if (count < MergeShare && p < parts[i].Count - 1) continue;
                shares.Add((i, from, p + 1));
                (from, count) = (p + 1, 0);
            }
        }
        Parallel.For(0, shares.Count, s =>
        {
            var (i, from, to) = shares[s];
            var mesh = meshes[i];
            var pos = CollectionsMarshal.AsSpan(mesh.Vertices);
            var nor = CollectionsMarshal.AsSpan(mesh.Normals);
            var col = CollectionsMarshal.AsSpan(mesh.Colors);
            var idx = CollectionsMarshal.AsSpan(mesh.Indices);
            for (var p = from; p < to; p++)
            {
                var (m, place) = parts[i][p];
                var (v, k) = starts[i][p];
                // Scenery is only turned about the vertical and scaled evenly, so dividing by the
                // scale keeps normals unit length without normalising each one.
                var scale = new Vector3(place.M11, place.M12, place.M13).Length();
                var turn = place * (1f / scale);
                var src = CollectionsMarshal.AsSpan(m.Vertices);
                var srcN = CollectionsMarshal.AsSpan(m.Normals);
                for (var n = 0; n < src.Length; n++)
                {
                    pos[v + n] = Vector3.Transform(src[n], place);
                    nor[v + n] = Vector3.TransformNormal(srcN[n], turn);
                }
                CollectionsMarshal.AsSpan(m.Colors).CopyTo(col[v..]);
                var srcI = CollectionsMarshal.AsSpan(m.Indices);
                for (var n = 0; n < srcI.Length; n++) idx[k + n] = srcI[n] + v;
            }
        });
        foreach (var mesh in meshes) mesh.MarkChanged();
    }

    /// <summary>The mesh's lists at these lengths, to be written whole.</summary>
    private static void Sized(Mesh mesh, int vertices, int indices,
        out Span<Vector3> pos, out Span<Vector3> nor, out Span<Color32> col, out Span<int> idx)
    {
        Size(mesh.Vertices, vertices);
        Size(mesh.Normals, vertices);
        Size(mesh.Colors, vertices);
        Size(mesh.Indices, indices);
        pos = CollectionsMarshal.AsSpan(mesh.Vertices);
        nor = CollectionsMarshal.AsSpan(mesh.Normals);
        col = CollectionsMarshal.AsSpan(mesh.Colors);
        idx = CollectionsMarshal.AsSpan(mesh.Indices);
    }

    // Every element is written after this, so memory kept from an earlier level is not cleared;
    // a list too small is given exactly what it needs, as a new one would be, not twice as much.
    private static void Size<T>(List<T> list, int count)
    {
        if (count > list.Capacity)
        {
            list.Clear();
            list.Capacity = count;
        }
        CollectionsMarshal.SetCount(list, count);
    }
}
