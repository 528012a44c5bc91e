using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Tests.Map;

/// <summary>
/// Scenery is drawn one-sided: a face turned away from the eye is skipped. So no face may be
/// seen from its back by a camera above the map, or the player would look through it.
/// </summary>
public class SceneryWindingTests
{
    private static readonly string[] Folders =
    [
        LevelDressing.TreeFolder, LevelDressing.TunnelPath, LevelDressing.SchoolFolder, LevelDressing.VillageFolder,
        LevelDressing.SuburbFolder, LevelDressing.TownFolder, LevelDressing.CityFolder,
    ];

    public static TheoryData<string> SceneryPaths()
    {
        var data = new TheoryData<string>();
        foreach (var p in GameContent.Create().TemplatePaths.Where(p => Folders.Any(p.StartsWith)).Order()) data.Add(p);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneryPaths))]
    public void No_face_of_a_scenery_model_is_seen_from_behind(string path)
    {
        using var host = new HeadlessHost(GameContent.Create(), 7);
        var go = host.World.Enter(() => host.World.Instantiate(path))!;
        var renderers = new List<MeshRenderer>();
        go.GetComponentsInChildren(renderers, includeInactive: true);
        var meshes = renderers.Select(r => r.mesh!).Where(m => m.TriangleCount > 0).ToList();
        Assert.NotEmpty(meshes);
        Assert.All(meshes, m => Assert.True(m.OneSided, m.name));

        var seenFromBehind = FacesSeenFromBehind.In(meshes);
        Assert.True(seenFromBehind.Count == 0, $"{path}: {seenFromBehind.Count} faces seen from behind, e.g. {string.Join("; ", seenFromBehind.Take(3))}");
    }
}
