namespace GetawayGrid.Game.Map;

/// <summary>
/// A sector's type code: where it lies on the grid's edge ("L", "R", "D", "U"), in one of its
/// corners ("DL", "UL", "DR", "UR") or inside it ("M").
/// </summary>
public static class SectorTypes
{
    public const string Left = "L";
    public const string Right = "R";
    public const string Down = "D";
    public const string Up = "U";
    public const string Middle = "M";
    public const string DownLeft = "DL";
    public const string UpLeft = "UL";
    public const string DownRight = "DR";
    public const string UpRight = "UR";

    public static bool IsCorner(string type) => type is UpRight or UpLeft or DownRight or DownLeft;

    /// <summary>The type of the sector at (x, y) of a grid of that size.</summary>
    public static string Of(int x, int y, int mapX, int mapY)
    {
        if (x == 0) return y == 0 ? DownLeft : y == mapY - 1 ? UpLeft : Left;
        if (y == 0) return x == mapX - 1 ? DownRight : Down;
        if (x == mapX - 1) return y == mapY - 1 ? UpRight : Right;
        return y == mapY - 1 ? Up : Middle;
    }
}

/// <summary>A sector's special code: the start, the end or neither; the creation routine takes them as words.</summary>
public static class SpecialTypes
{
    public const string Start = "ST";
    public const string End = "ED";
    public const string None = "NA";

    public const string StartWord = "start";
    public const string EndWord = "end";
}

/// <summary>What a sector's tile shows: ground ("E"), the crossing ("M") or a road stub toward a letter.</summary>
public static class NodeTypes
{
    public const string Empty = "E";
    public const string Middle = "M";
    public const string Left = "L";
    public const string Right = "R";
    public const string Down = "D";
    public const string Up = "U";
}
