using com.korvane.ad;
using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Ads;

/// <summary>
/// The desktop's ad platform: the host is the game's own world, and the SDK object is the
/// sponsor-break stand-in, one per run.
/// </summary>
public sealed class SponsorBreakPlatform : AdPlatform
{
    private SponsorBreakSdk? sdk;
    private DesktopActivity? activity;

    public override object CurrentActivity(World world) => activity ??= new DesktopActivity(world);

    public override IAdSdk GetInstance(World world) => sdk ??= new SponsorBreakSdk(world);

    public override bool OffersRewardedVideo(World world) => SponsorBreakSdk.CardsOn(world);
}

/// <summary>
/// The desktop's host for ads: the window the game draws in. A handle of its own rather than the
/// world itself, which the bridge must never be able to dispose of.
/// </summary>
public sealed class DesktopActivity(World world)
{
    public World World { get; } = world;
}

/// <summary>
/// Answers the bridge the way the publisher's SDK would, with the game's own screens instead of
/// ads: a rewarded video is a sponsor-break card with a gameplay tip and a countdown, and only a
/// card closed after its countdown sends "VideoAdsCallBack" to the listener; the desktop shows
/// no interstitials and no banner; the offer of more games is a panel of the game's own modes.
/// A preference turns the cards off altogether.
/// </summary>
public sealed class SponsorBreakSdk : IAdSdk
{
    public const string LogPrefix = "sponsor break: ";

    private readonly World world;
    private DesktopActivity? activity;
    private string? listener;
    private SponsorBreakCard? card;
    private MoreGamesPanel? panel;
    private bool paused;
    private int cardsShown;

    public SponsorBreakSdk(World world) => this.world = world;

    /// <summary>Whether the player lets the cards be shown (on unless turned off).</summary>
    public static bool CardsOn(World w)
    {
        // The reward button asks every frame: the setting is read again only when a preference changed.
        var prefs = w.Preferences;
        var k = w.Slot<CardsSetting>();
        if (k != null && ReferenceEquals(k.Store, prefs) && k.Version == prefs.Version) return k.On;
        var on = prefs.IntWithDefault(PrefKeys.SponsorBreaks, 1) != 0;
        w.SetSlot(new CardsSetting(prefs, prefs.Version, on));
        return on;
    }

    private sealed record CardsSetting(Engine.Storage.PreferenceStore Store, int Version, bool On);

    public static void SetCardsOn(World w, bool on) => w.Preferences.SetInt(PrefKeys.SponsorBreaks, on ? 1 : 0);

    /// <summary>The card on screen, if any.</summary>
    public SponsorBreakCard? Card => card.IsNullOrDestroyed() ? null : card;

    public MoreGamesPanel? Panel => panel.IsNullOrDestroyed() ? null : panel;

    public void Call(string method, params object?[] args)
    {
        switch (method)
        {
            case KorvaneAds.InitMethod:
                activity = Host(method, args, 1);
                Note("ready");
                OfferVideo();
                break;
            case "setListener":
                Host(method, args, 2);
                listener = args[1] as string ?? throw new ArgumentException("setListener takes the listener object's name", nameof(args));
                break;
            case "video":
                Host(method, args, 1);
                ShowCard();
                break;
            case "Insvideo":
                Host(method, args, 1);
                Note("no interstitials on the desktop");
                break;
            case "BannerAds":
                Host(method, args, 1);
                Note("no banner on the desktop");
                break;
            case "showGameinfo":
                if (args.Length != 0) throw new ArgumentException("showGameinfo takes no arguments", nameof(args));
                ShowMoreGames();
                break;
            case "onPause":
            case "onResume":
                Host(method, args, 1);
                paused = method == "onPause";
                if (Card is { } shown) shown.Paused = paused;
                break;
            default:
                Note($"no method \"{method}\"");
                break;
        }
    }

    // A real SDK insists on its host activity: a bridge that passes anything else is wrong.
    private DesktopActivity Host(string method, object?[] args, int count)
    {
        if (args.Length != count || args[0] is not DesktopActivity host)
            throw new ArgumentException($"{method} takes the host activity{(count > 1 ? " and " + (count - 1) + " more" : "")}", nameof(args));
        return host;
    }

    private void ShowCard()
    {
        if (activity == null) { Note("not initialised: no video"); return; }
        if (!CardsOn(world)) { Note("cards are turned off"); return; }
        if (Card != null) { Note("a card is already up"); return; }
        var tip = SponsorBreakTexts.Tips[cardsShown++ % SponsorBreakTexts.Tips.Length];
        card = SponsorBreakCard.Open(activity.World, tip, Closed);
        card.Paused = paused;
        Note("card shown");
    }

    private void Closed(bool watched)
    {
        card = null;
        Note(watched ? "card closed after the countdown" : "card closed early: no reward");
        if (watched) Send(KorvaneAds.VideoWatched);
        OfferVideo();
    }

    // Like an SDK that has the next video loaded as soon as the last one was shown.
    private void OfferVideo()
    {
        if (CardsOn(world)) Send(KorvaneAds.VideoLoaded);
    }

    private void ShowMoreGames()
    {
        if (activity == null) { Note("not initialised: no more games"); return; }
        if (Panel != null) return;
        panel = MoreGamesPanel.Open(activity.World);
        Note("more games shown");
    }

    private void Send(string callback)
    {
        if (listener == null) { Note($"no listener for {callback}"); return; }
        world.SendMessage(listener, callback);
    }

    private void Note(string line) => world.Log.Info(LogPrefix + line);
}
