using GetawayGrid.Game.Play;

namespace GetawayGrid.Game.Progress;

/// <summary>The texts the shops write into their labels, in one place so they can be translated.</summary>
public static class ShopTexts
{
    public const string NormalUnit = "RN";
    public const string GreedUnit = "RG";
    public const string Owned = "拥有";
    public const string BuyFirst = "购买: ";
    public const string Buy = "购买:\n";
    public const string Drive = "驾驶";
    public const string Driving = "驾驶中";

    /// <summary>The unlock label of LVL2 to LVL4, before its line break and price.</summary>
    public static string Unlock(int level) => "解锁 LVL" + level + ":";

    public static readonly string[] CarNames = ["红色掀背车", "蓝色跑车", "绿色皮卡", "黄色超跑"];

    /// <summary>Tank sizes of the greed shop by car number.</summary>
    public static readonly int[] TankSizes = [50, 75, 90, 100];

    public static string MoveCaption(PadMove m) => m switch
    {
        PadMove.Front => "前进",
        PadMove.Front2 => "前进两格",
        PadMove.Left => "左转",
        PadMove.Left2 => "左转两格",
        PadMove.Right => "右转",
        PadMove.Right2 => "右转两格",
        PadMove.Back => "原地掉头",
        _ => "掉头驶回",
    };

    /// <summary>What a car can do, one move a line: the double moves are what the better cars add.</summary>
    public static string Moves(int carNumber)
    {
        var singles = new[] { PadMove.Front, PadMove.Left, PadMove.Right, PadMove.Back };
        var doubles = new[] { PadMove.Front2, PadMove.Left2, PadMove.Right2, PadMove.Back2 };
        var extra = doubles.Where(m => Solver.HasButton(carNumber, m)).Select(MoveCaption).ToList();
        var line = string.Join(" ", singles.Select(MoveCaption));
        return extra.Count == 0 ? line + "\n无双格移动" : line + "\n" + string.Join(" ", extra);
    }
}
