using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Routes;

namespace GetawayGrid.Tests.Reference;

/// <summary>
/// The map's lookups done the plain way: every neighbour question and every bridge question
/// scans the whole bridge list, every sector is found by name through the world's lookup, and
/// every tile's roadblock flag scans the removed list. The game uses <see cref="SectorIndex"/>;
/// the tests and the benchmark run the same game code over this one to show that the index
/// changes no result, no order and no random draw.
/// </summary>
public sealed class LiteralMapSearch : IMapSearch
{
    private MapManager? map;

    public void Attach(MapManager map) => this.map = map;

    public GameObject? FindSector(string name) => map!.World.Find(name);

    public void Neighbours(GameObject current, List<SectorLink> into)
    {
        var name = current.name;
        var pieces = name.Split('-');
        var x = int.Parse(pieces[1]);
        var y = int.Parse(pieces[2]);
        var below = "Sector-" + x + "-" + (y - 1);
        var above = "Sector-" + x + "-" + (y + 1);
        var left = "Sector-" + (x - 1) + "-" + y;
        var right = "Sector-" + (x + 1) + "-" + y;
        foreach (var b in map!.bridges)
        {
            string? other = null, letter = null;
            if (b[1] == below && b[2] == name) (other, letter) = (below, "D");
            else if (b[1] == name && b[2] == above) (other, letter) = (above, "U");
            else if (b[1] == left && b[2] == name) (other, letter) = (left, "L");
            else if (b[1] == name && b[2] == right) (other, letter) = (right, "R");
            if (other == null) continue;
            var sector = FindSector(other);
            if (sector?.GetComponent<SectorManager>() is { } manager) into.Add(new SectorLink(sector, letter!, b, manager));
        }
    }

    public void BridgesJoining(GameObject sectorA, GameObject sectorB, List<List<string>> into)
    {
        string a = sectorA.name, b = sectorB.name;
        foreach (var bridge in map!.bridges)
            if ((bridge[1] == a && bridge[2] == b) || (bridge[1] == b && bridge[2] == a)) into.Add(bridge);
    }

    public bool IsBridge(string sectorName, int nodeX, int nodeY)
    {
        var isBridge = true;
        foreach (var b in map!.RemovedBridges)
        {
            if (b[0] == "H" && sectorName == b[1] && (nodeX, nodeY) == (2, 1)) isBridge = false;
            if (b[0] == "V" && sectorName == b[1] && (nodeX, nodeY) == (1, 2)) isBridge = false;
            if (b[0] == "H" && sectorName == b[2] && (nodeX, nodeY) == (0, 1)) isBridge = false;
            if (b[0] == "V" && sectorName == b[2] && (nodeX, nodeY) == (1, 0)) isBridge = false;
        }
        return isBridge;
    }
}
