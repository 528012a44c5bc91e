using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Bench;

/// <summary>What the renderer is given to draw on a 12x14 level with 20 enemies: triangles and vertices by mesh (args: seed, theme).</summary>
public static class MeshBench
{
    public static int Run(string[] args)
    {
        var seed = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 7;
        using var host = new HeadlessHost(GameContent.Create(), seed);
        var level = new Game.Map.LevelOverride(12, 14, 40, 20, 5, 2, 3);
        if (args.Length > 1 && int.TryParse(args[1], out var theme)) level = level with { LevelType = theme };
        level.Use(host.World);
        host.Load("NormalGameScene");
        host.Step(5);
        var rows = host.World.FindComponentsOfType<MeshRenderer>()
            .Where(r => r.IsLive && r.mesh != null)
            .GroupBy(r => r.mesh!.name)
            .Select(g => (name: g.Key, count: g.Count(), tris: g.Sum(r => r.mesh!.TriangleCount), verts: g.Sum(r => r.mesh!.Vertices.Count)))
            .OrderByDescending(r => r.tris)
            .ToList();
        foreach (var r in rows) Console.WriteLine($"{r.name,-28} x{r.count,-4} triangles {r.tris,7}  vertices {r.verts,7}");
        Console.WriteLine($"total: {rows.Sum(r => r.count)} renderers, {rows.Sum(r => r.tris)} triangles, {rows.Sum(r => r.verts)} vertices");
        // What the merged dressing is made of: the single models the nodes placed, by template.
        var placed = host.World.FindComponentsOfType<MeshRenderer>()
            .Where(r => !r.enabled && r.mesh != null && r.gameObject.name != DressingBatch.BatchObject)
            .GroupBy(r => r.mesh!.name)
            .Select(g => (name: g.Key, count: g.Count(), each: g.First().mesh!.TriangleCount))
            .OrderByDescending(r => r.count * r.each)
            .ToList();
        Console.WriteLine("merged dressing by template:");
        foreach (var r in placed) Console.WriteLine($"  {r.name,-26} x{r.count,-4} triangles {r.each,5} each, {r.count * r.each,7} in all");
        var batch = host.Get<DressingBatch>("Map");
        var nearTris = batch.batches.Sum(r => r.mesh!.TriangleCount);
        var farTris = batch.batches.Sum(r => DressingBatch.WithoutSmallFaces(r.mesh!).TriangleCount);
        Console.WriteLine($"merged dressing: {nearTris} triangles near, {farTris} from the whole-map view");
        // The far copies are made on the frame thread in the frame that first draws them.
        var made = new List<double>();
        for (var i = 0; i < 7; i++)
        {
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            foreach (var r in batch.batches) DressingBatch.WithoutSmallFaces(r.mesh!);
            made.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        made.Sort();
        Console.WriteLine($"far copies of the merged dressing made in {made[made.Count / 2]:F2} ms (median of {made.Count})");
        var map = host.Get<MapManager>("Map");
        Console.WriteLine($"map: {map.mapX}x{map.mapY}");
        if (host.World.FindComponentsOfType<MeshRenderer>().FirstOrDefault(r => r.gameObject.name == MapView.RoadsObject)?.mesh is { } roads)
        {
            var plain = DressingBatch.WithoutSmallFaces(roads);
            // Each triangle by the colour of its first corner: the markings are one colour.
            var byColour = Enumerable.Range(0, roads.TriangleCount).GroupBy(t => roads.Colors[roads.Indices[3 * t]])
                .Select(g => (colour: g.Key, count: g.Count())).OrderByDescending(g => g.count);
            Console.WriteLine($"map roads: {roads.TriangleCount} triangles, {plain.TriangleCount} without the faces under {DressingBatch.FarDetail} units² from the whole-map view; by colour: " +
                string.Join(", ", byColour.Take(6).Select(g => $"#{g.colour.r:x2}{g.colour.g:x2}{g.colour.b:x2} {g.count}")));
        }
        SmallPieces(host.World, map);
        return 0;
    }

    // Map units squared seen from the whole-map view; at 1280x720 a tile is some 11-14 px across, so these are about 1.5, 3 and 6 px.
    private static readonly float[] PieceSizes = { 0.01f, 0.02f, 0.04f };

    /// <summary>
    /// How many of the far copies' triangles lie in small separate pieces (window strips, rooftop
    /// boxes, posts), by template, each placed as its first copy is: what a copy leaving such
    /// pieces out of the whole-map view would save.
    /// </summary>
    private static void SmallPieces(World world, MapManager map)
    {
        System.Numerics.Matrix4x4.Invert(map.transform.WorldMatrix, out var toMap);
        var templates = world.FindComponentsOfType<MeshRenderer>()
            .Where(r => !r.enabled && r.mesh != null && r.gameObject.name != DressingBatch.BatchObject)
            .GroupBy(r => r.mesh!.name);
        var total = new int[PieceSizes.Length];
        var allFar = 0;
        Console.WriteLine($"far copy in pieces seen smaller than {string.Join(" / ", PieceSizes)} map units squared, by template:");
        foreach (var g in templates)
        {
            var first = g.First();
            var place = first.transform.WorldMatrix * toMap;
            var inMap = new Mesh("in map");
            foreach (var v in first.mesh!.Vertices) inMap.Vertices.Add(System.Numerics.Vector3.Transform(v, place));
            inMap.Normals.AddRange(first.mesh.Normals);
            inMap.Colors.AddRange(first.mesh.Colors);
            inMap.Indices.AddRange(first.mesh.Indices);
            var far = DressingBatch.WithoutSmallFaces(inMap);
            var (piece, seen) = Pieces(far);
            var n = g.Count();
            allFar += far.TriangleCount * n;
            var counts = PieceSizes.Select(size => Enumerable.Range(0, far.TriangleCount).Count(t => seen[piece[t]] < size)).ToArray();
            for (var k = 0; k < counts.Length; k++) total[k] += counts[k] * n;
            Console.WriteLine($"  {g.Key,-24} x{n,-4} far {far.TriangleCount,4} each, small {string.Join(" / ", counts)}");
        }
        Console.WriteLine($"far copy {allFar} triangles, in small pieces {string.Join(" / ", total)}");
    }

    // Triangles joined by shared positions into pieces, and each piece's area as seen from above.
    private static (int[] piece, Dictionary<int, float> seen) Pieces(Mesh m)
    {
        var parent = new int[m.Vertices.Count];
        for (var i = 0; i < parent.Length; i++) parent[i] = i;
        int Root(int i) { while (parent[i] != i) i = parent[i] = parent[parent[i]]; return i; }
        var byPos = new Dictionary<(int, int, int), int>();
        for (var i = 0; i < m.Vertices.Count; i++)
        {
            var v = m.Vertices[i];
            var key = ((int)MathF.Round(v.X * 2000), (int)MathF.Round(v.Y * 2000), (int)MathF.Round(v.Z * 2000));
            if (byPos.TryGetValue(key, out var j)) parent[Root(i)] = Root(j); else byPos[key] = i;
        }
        for (var t = 0; t < m.Indices.Count; t += 3) { parent[Root(m.Indices[t + 1])] = Root(m.Indices[t]); parent[Root(m.Indices[t + 2])] = Root(m.Indices[t]); }
        var piece = new int[m.TriangleCount];
        var seen = new Dictionary<int, float>();
        for (var t = 0; t < m.TriangleCount; t++)
        {
            var (a, b, c) = (m.Vertices[m.Indices[3 * t]], m.Vertices[m.Indices[3 * t + 1]], m.Vertices[m.Indices[3 * t + 2]]);
            var cross = System.Numerics.Vector3.Cross(b - a, c - a);
            var len = cross.Length();
            var area = len / 2 * (len > 0 ? DressingBatch.SeenFromAbove(cross / len) : 0);
            piece[t] = Root(m.Indices[3 * t]);
            seen[piece[t]] = seen.GetValueOrDefault(piece[t]) + area;
        }
        return (piece, seen);
    }
}
