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
        var map = host.Get<MapManager>("Map");
        Console.WriteLine($"map: {map.mapX}x{map.mapY}");
        return 0;
    }
}
