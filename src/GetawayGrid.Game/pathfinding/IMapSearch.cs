using System.Globalization;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Game.Routes;

/// <summary>One step out of a sector: the sector entered, its direction letter, the bridge crossed and the entered sector's component.</summary>
public readonly record struct SectorLink(GameObject sector, string letter, List<string> bridge, SectorManager manager);

/// <summary>
/// The lookups every map user makes: a sector by its name, the neighbour rule over the
/// remaining bridges, the bridges joining two sectors, and whether a removed bridge ends at a
/// tile. The map holds one; <see cref="SectorIndex"/> answers from indexes built once per map.
/// Every implementation gives the same answers in the same order, so swapping one for another
/// changes no result and no random draw.
/// </summary>
public interface IMapSearch
{
    /// <summary>Takes the map as generation left it: sector objects made, bridges settled.</summary>
    void Attach(MapManager map);

    /// <summary>The sector object of that name, or null.</summary>
    GameObject? FindSector(string name);

    /// <summary>The sector object named for cell (<paramref name="x"/>, <paramref name="y"/>), or null: <see cref="FindSector(string)"/> of <see cref="SectorNames.Name"/>.</summary>
    GameObject? FindSector(int x, int y) => FindSector(SectorNames.Name(x, y));

    /// <summary>
    /// Appends the sectors one bridge away from <paramref name="current"/>, in the order of the
    /// map's bridge list (so left, below, above, right for a generated map).
    /// </summary>
    void Neighbours(GameObject current, List<SectorLink> into);

    /// <summary>Appends every bridge whose two sector names are those of <paramref name="a"/> and <paramref name="b"/>, in either order, in bridge-list order.</summary>
    void BridgesJoining(GameObject a, GameObject b, List<List<string>> into);

    /// <summary>False when a removed bridge ends at tile (nodeX, nodeY) of the named sector.</summary>
    bool IsBridge(string sectorName, int nodeX, int nodeY);
}

/// <summary>Sector names and their coordinates, read the way every copy of the neighbour rule reads them.</summary>
public static class SectorNames
{
    public const string Prefix = "Sector-";

    public static string Name(int x, int y) => Prefix + x + "-" + y;

    /// <summary>Splits at every "-" and reads the second piece as x and the third as y.</summary>
    public static (int x, int y) Parse(string name)
    {
        if (TryParse(name, out var x, out var y)) return (x, y);
        var pieces = name.Split('-');
        return (int.Parse(pieces[1], CultureInfo.InvariantCulture), int.Parse(pieces[2], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// True for a sector name in its one written form ("Sector-" x "-" y in plain decimal, as
    /// <see cref="Name"/> writes it: no leading zeros, no "+", no "-0"); sets the coordinates.
    /// </summary>
    public static bool TryParse(string name, out int x, out int y)
    {
        x = y = 0;
        if (!name.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var i = Prefix.Length;
        return ReadInt(name, ref i, out x) && i < name.Length && name[i++] == '-' && ReadInt(name, ref i, out y) && i == name.Length;
    }

    private static bool ReadInt(string s, ref int i, out int value)
    {
        value = 0;
        var negative = i < s.Length && s[i] == '-';
        if (negative) i++;
        var digits = 0;
        long v = 0;
        while (i < s.Length && s[i] is >= '0' and <= '9' && digits < 10)
        {
            v = v * 10 + (s[i] - '0');
            i++;
            digits++;
        }
        if (digits == 0) return false;
        // One written form per number: "0" alone, no leading zeros, no "-0".
        var firstDigit = s[i - digits];
        if (firstDigit == '0' && (digits > 1 || negative)) return false;
        v = negative ? -v : v;
        if (v is < int.MinValue or > int.MaxValue) return false;
        value = (int)v;
        return true;
    }
}
