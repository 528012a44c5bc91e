using GetawayGrid.Game.Platform;

namespace GetawayGrid.Game.Ads;

/// <summary>The words of the desktop's sponsor-break card and more-games panel, and the tips the card shows.</summary>
public static class SponsorBreakTexts
{
    public const string Title = "赞助时间";
    public const string Subtitle = "看完这条小贴士，即可领取 150 金币";
    public const string TipCaption = "小贴士";
    public const string Skip = "跳过（不领取）";
    public const string Claim = "领取 +150 并关闭";
    public const string Ready = "可以领取了！（Enter / 空格）";
    public const string Paused = "已暂停";

    public static string SecondsLeft(int seconds) => seconds + " 秒后可领取奖励";

    /// <summary>Shown one after another, a new one for each card of the run.</summary>
    public static readonly string[] Tips =
    {
        "特警车只在与你同在一条直路上时才会追来，\n拐个弯就能甩开它。",
        "敌车的转向灯预告它下一次往哪边转，\n看准了再出发。",
        "直升机离你一格以内就会发现你，\n这时所有特警车都会追击。",
        "每一步都耗一格燃油，原地掉头也算一步；\n剩下的燃油乘以倍数就是过关得分。",
        "金币每枚加 250 分，\n绕一小段路去拿往往值得。",
        "拖动地图可以先看看远处的路况，\n双击即可回到你的车。",
        "敌车直行几格后才转弯，\n记住它们的节奏就能找到空档。",
    };

    public const string MoreGamesTitle = "更多玩法";
    public const string MoreGamesSubtitle = "逃脱迷城的其他模式";
    public const string MoreGamesNone = "更多玩法敬请期待";
    public const string Close = "关闭";

    /// <summary>The game's own modes the more-games panel offers, each where this build has its screen.</summary>
    public static readonly (string title, string blurb, string scene)[] Modes =
    {
        ("普通模式", "一关一关地闯，过关解锁下一关", SceneNames.NormalLevelSelect),
        ("贪婪模式", "一路连闯，燃油和难度层层累积", SceneNames.GreedLevelSelect),
    };
}
