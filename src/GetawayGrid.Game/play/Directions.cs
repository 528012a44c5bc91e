using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Play;

/// <summary>
/// The four direction letters and the turns between them. "U" is one row up (toward the end
/// row), "D" one row down, "L" one column left, "R" one column right. Any other text is not a
/// heading: it turns into nothing and filters nothing.
/// </summary>
public static class Directions
{
    public const string Up = "U";
    public const string Down = "D";
    public const string Left = "L";
    public const string Right = "R";

    public const string PreferLeft = "Left";
    public const string PreferRight = "Right";

    public static readonly string[] All = { Up, Down, Left, Right };

    /// <summary>U to L to D to R to U; any other value stays as it is.</summary>
    public static string TurnedLeft(string heading) => heading switch
    {
        Up => Left,
        Left => Down,
        Down => Right,
        Right => Up,
        _ => heading,
    };

    /// <summary>U to R to D to L to U; any other value stays as it is.</summary>
    public static string TurnedRight(string heading) => heading switch
    {
        Up => Right,
        Right => Down,
        Down => Left,
        Left => Up,
        _ => heading,
    };

    /// <summary>The opposite letter; null for anything that is not a heading.</summary>
    public static string? Reverse(string heading) => heading switch
    {
        Up => Down,
        Down => Up,
        Left => Right,
        Right => Left,
        _ => null,
    };

    /// <summary>Car yaw in degrees for a heading (U 0, R 90, D 180, L -90); null for anything else.</summary>
    public static float? Yaw(string heading) => heading switch
    {
        Up => 0f,
        Right => 90f,
        Down => 180f,
        Left => -90f,
        _ => null,
    };

    public static Quaternion? Rotation(string heading) => Slot(heading) is var s and < 4 ? Rotations[s] : null;

    // Every car asks for its heading's rotation on every move: the four are worked out once,
    // by the same formula, in slot order (U, D, L, R).
    private static readonly Quaternion[] Rotations =
    [
        MathUtil.Euler(0, Yaw(Up)!.Value, 0),
        MathUtil.Euler(0, Yaw(Down)!.Value, 0),
        MathUtil.Euler(0, Yaw(Left)!.Value, 0),
        MathUtil.Euler(0, Yaw(Right)!.Value, 0),
    ];

    /// <summary>Grid step of a heading: columns grow to the right, rows toward the end row.</summary>
    public static (int dx, int dy) Step(string heading) => heading switch
    {
        Up => (0, 1),
        Down => (0, -1),
        Left => (-1, 0),
        Right => (1, 0),
        _ => (0, 0),
    };

    public const int UpSlot = 0, DownSlot = 1, LeftSlot = 2, RightSlot = 3, NoSlot = 4;

    /// <summary>Slot 0 to 3 for U, D, L, R; 4 for anything else (no heading).</summary>
    public static int Slot(string heading) => heading switch
    {
        Up => UpSlot,
        Down => DownSlot,
        Left => LeftSlot,
        Right => RightSlot,
        _ => NoSlot,
    };
}
