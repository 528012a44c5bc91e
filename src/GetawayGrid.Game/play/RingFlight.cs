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
                case ("X", "L"):
                    x--;
                    if (x == d) { lane = "Y"; return 180f; }
                    break;
                case ("Y", "L"):
                    y++;
                    if (y == top) { lane = "X"; move = "H"; return -90f; }
                    break;
                case ("X", "H"):
                    x++;
                    if (x == right) { lane = "Y"; return 0f; }
                    break;
                case ("Y", "H"):
                    y--;
                    if (y == d) { lane = "X"; move = "L"; return 90f; }
                    break;
            }
        }
        else if (direction == Anticlockwise)
        {
            switch (lane, move)
            {
                case ("Y", "L"):
                    y--;
                    if (y == d) { lane = "X"; return -90f; }
                    break;
                case ("X", "L"):
                    x++;
                    if (x == right) { lane = "Y"; move = "H"; return 180f; }
                    break;
                case ("Y", "H"):
                    y++;
                    if (y == top) { lane = "X"; return 90f; }
                    break;
                case ("X", "H"):
                    x--;
                    if (x == d) { lane = "Y"; move = "L"; return 0f; }
                    break;
            }
        }
        return null;
    }

    /// <summary>The car is in the helicopter's sector or one of the eight around it.</summary>
    public static bool Spots(int chopperX, int chopperY, int carX, int carY) =>
        carX >= chopperX - 1 && carX <= chopperX + 1 && carY >= chopperY - 1 && carY <= chopperY + 1;
}
