using GetawayGrid.Game.Play;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Game.Progress;

/// <summary>The keys of the texts the shops write into their labels, and what the cars offer.</summary>
public static class ShopTexts
{
    public const string NormalUnit = "RN";
    public const string GreedUnit = "RG";
    public const string Owned = "shop.owned";
    public const string BuyFirst = "shop.buyFirst";
    public const string Buy = "shop.buyEach";
    public const string Drive = "shop.drive";
    public const string Unlock = "shop.unlock";

    /// <summary>Tank sizes of the greed shop by car number.</summary>
    public static readonly int[] TankSizes = [50, 75, 90, 100];

    /// <summary>Key of the name of car number <paramref name="carNumber"/> (0 to 3).</summary>
    public static string CarName(int carNumber) => "car." + (carNumber + 1);

    public static string MoveKey(PadMove m) => m switch
    {
        PadMove.Front => "move.front",
        PadMove.Front2 => "move.front2",
        PadMove.Left => "move.left",
        PadMove.Left2 => "move.left2",
        PadMove.Right => "move.right",
        PadMove.Right2 => "move.right2",
        PadMove.Back => "move.back",
        _ => "move.back2",
    };

    /// <summary>What a car can do: the four single moves, then the double moves it adds.</summary>
    public static string Moves(int carNumber)
    {
        var singles = new[] { PadMove.Front, PadMove.Left, PadMove.Right, PadMove.Back };
        var doubles = new[] { PadMove.Front2, PadMove.Left2, PadMove.Right2, PadMove.Back2 };
        var extra = doubles.Where(m => Solver.HasButton(carNumber, m)).Select(m => Strings.Get(MoveKey(m))).ToList();
        var line = string.Join(" ", singles.Select(m => Strings.Get(MoveKey(m))));
        return line + "\n" + (extra.Count == 0 ? Strings.Get("shop.noDoubles") : string.Join(" ", extra));
    }
}
