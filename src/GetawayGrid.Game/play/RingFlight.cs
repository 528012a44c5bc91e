namespace GetawayGrid.Game.Play;

/// <summary>
/// A helicopter's flight round its ring, one sector per tick, shared by the helicopter and the
/// solver. The ring of distance d is the border of columns d to mapX - 1 - d and rows d to
/// mapY - 1 - d; its sides are named by lane ("X": moving along a row, "Y": along a column)
/// and side ("L": the low row or column, "H": the high one).
/// </summary>
public static class RingFlight
{
    public const string Clockwise = "CW";
    public const string Anticlockwise = "ACW";

    public const string AlongRow = "X";
    public const string AlongColumn = "Y";
    public const string LowSide = "L";
    public const string HighSide = "H";

    /// <summary>The smallest map (in both columns and rows) on which a ring of distance d leaves room for a start.</summary>
    public static int MinimumMapSize(int distance) => 2 * distance + 3;

    public static bool Fits(int distance, int mapX, int mapY) =>
        distance >= 0 && mapX >= MinimumMapSize(distance) && mapY >= MinimumMapSize(distance);

    /// <summary>
    /// One step along the current side. At the corner that ends it the helicopter takes the next
    /// side: the lane and side change and the yaw of the new heading is returned; null when the
    /// heading stays.
    /// </summary>
    public static float? Step(ref int x, ref int y, ref string lane, ref string move, string direction, int d, int mapX, int mapY)
    {
        var top = mapY - 1 - d;
        var right = mapX - 1 - d;
        if (direction == Clockwise)
        {
            switch (lane, move)
            {
                case (AlongRow, LowSide):
                    x--;
                    if (x == d) { lane = AlongColumn; return 180f; }
                    break;
                case (AlongColumn, LowSide):
                    y++;
                    if (y == top) { lane = AlongRow; move = HighSide; return -90f; }
                    break;
                case (AlongRow, HighSide):
                    x++;
                    if (x == right) { lane = AlongColumn; return 0f; }
                    break;
                case (AlongColumn, HighSide):
                    y--;
                    if (y == d) { lane = AlongRow; move = LowSide; return 90f; }
                    break;
            }
        }
        else if (direction == Anticlockwise)
        {
            switch (lane, move)
            {
                case (AlongColumn, LowSide):
                    y--;
                    if (y == d) { lane = AlongRow; return -90f; }
                    break;
                case (AlongRow, LowSide):
                    x++;
                    if (x == right) { lane = AlongColumn; move = HighSide; return 180f; }
                    break;
                case (AlongColumn, HighSide):
                    y++;
                    if (y == top) { lane = AlongRow; return 90f; }
                    break;
                case (AlongRow, HighSide):
                    x--;
                    if (x == d) { lane = AlongColumn; move = LowSide; return 0f; }
                    break;
            }
        }
        return null;
    }

    /// <summary>The car is in the helicopter's sector or one of the eight around it.</summary>
    public static bool Spots(int chopperX, int chopperY, int carX, int carY) =>
        carX >= chopperX - 1 && carX <= chopperX + 1 && carY >= chopperY - 1 && carY <= chopperY + 1;
}
