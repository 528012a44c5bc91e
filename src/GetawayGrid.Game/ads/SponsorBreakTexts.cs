using GetawayGrid.Game.Platform;

namespace GetawayGrid.Game.Ads;

/// <summary>
/// What the desktop's sponsor-break card and more-games panel show: keys of the string tables
/// (presentation/text), the tips the card takes turns with, and the modes the panel offers.
/// </summary>
public static class SponsorBreakTexts
{
    public const string Title = "ad.title";
    public const string Subtitle = "ad.subtitle";
    public const string TipCaption = "ad.tipCaption";
    public const string Skip = "ad.skip";
    public const string Claim = "ad.claim";
    public const string Ready = "ad.ready";
    public const string Paused = "ad.paused";
    public const string SecondsLeft = "ad.secondsLeft";

    /// <summary>Shown one after another, a new one for each card of the run.</summary>
    public static readonly string[] Tips = ["ad.tip1", "ad.tip2", "ad.tip3", "ad.tip4", "ad.tip5", "ad.tip6", "ad.tip7"];

    public const string MoreGamesTitle = "more.title";
    public const string MoreGamesSubtitle = "more.subtitle";
    public const string MoreGamesNone = "more.none";
    public const string Close = "more.close";

    /// <summary>The game's own modes the more-games panel offers, each where this build has its screen, in the main menu's colours.</summary>
    public static readonly (string title, string blurb, string scene, uint colour)[] Modes =
    {
        ("more.normal", "more.normalBlurb", SceneNames.NormalLevelSelect, 0x2f6fb3),
        ("more.greed", "more.greedBlurb", SceneNames.GreedLevelSelect, 0xb7791f),
    };
}
