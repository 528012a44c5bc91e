using GetawayGrid.Engine;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Game.Assets.Themes;

/// <summary>
/// Registers the templates nodes dress themselves with: the road and ground tiles, the trees,
/// every theme's buildings and roadblocks, and the tunnel. The tiles carry no model of their
/// own: the map draws all ground and roads as one mesh in the theme's colours, and a tile
/// object marks which tile a node shows.
/// </summary>
public static class DressingTemplates
{
    /// <summary>Trees, tunnel and tiles are modelled in tile units and placed at this fraction, so they are built this much larger.</summary>
    private const float Enlarge = 1f / NodeManager.TemplateScale;

    public static void Register(Content content)
    {
        foreach (var path in TilePaths()) content.AddTemplate(path, w => w.CreateObject(path));
        foreach (var n in new[] { 0, 1, 2, 3, 20 })
        {
            var path = LevelDressing.TreeFolder + n;
            content.AddTemplate(path, w => DressingKit.Template(w, path, (b, _) => NatureModels.Tree(n, b), Enlarge));
        }
        content.AddTemplate(LevelDressing.TunnelPath, w => DressingKit.Template(w, LevelDressing.TunnelPath, NatureModels.Tunnel, Enlarge));

        Folder(content, LevelDressing.SchoolFolder, SchoolModels.Buildings, SchoolModels.Building, 20, (_, b, g) => SchoolModels.Roadblock(b, g));
        Folder(content, LevelDressing.VillageFolder, VillageModels.Buildings, VillageModels.Building, 21, VillageModels.Roadblock);
        Folder(content, LevelDressing.SuburbFolder, SuburbModels.Buildings, SuburbModels.Building, 21, SuburbModels.Roadblock);
        Folder(content, LevelDressing.TownFolder, TownModels.Buildings, TownModels.Building, 22, TownModels.Roadblock);
        Folder(content, LevelDressing.CityFolder, CityModels.Buildings, CityModels.Building, 23, CityModels.Roadblock);
    }

    public static IEnumerable<string> TilePaths()
    {
        var seen = new HashSet<string>();
        foreach (var d in LevelDressing.All.Append(LevelDressing.For(-1)))
            foreach (var p in new[] { d.Stub, d.Centre, d.Empty })
                if (seen.Add(p)) yield return p;
    }

    private static void Folder(Content content, string folder, int buildings, Action<int, MeshBuilder, MeshBuilder> building,
        int lastRoadblock, Action<int, MeshBuilder, MeshBuilder> roadblock)
    {
        for (var i = 0; i < buildings; i++)
        {
            var n = i;
            var path = folder + n;
            content.AddTemplate(path, w => DressingKit.Template(w, path, (b, g) => building(n, b, g)));
        }
        for (var i = 20; i <= lastRoadblock; i++)
        {
            var n = i;
            var path = folder + n;
            content.AddTemplate(path, w => DressingKit.Template(w, path, (b, g) => roadblock(n, b, g)));
        }
    }
}
