using com.korvane.ad;
using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;

namespace GetawayGrid.Game.Ads;

/// <summary>
/// The ad facade on the persistent object "Loader": what the rest of the game asks of the
/// advertising (a banner, an interstitial between levels, a rewarded video, the publisher's
/// other games), passed on to the ad bridge, and the flag that keeps the reward button off.
/// </summary>
public sealed class AdManager : Component
{
    public const string ObjectName = "Loader";

    /// <summary>The facade of this run.</summary>
    public static AdManager? Instance
    {
        get => Singletons.GetValue<AdManager>(typeof(AdManager));
        private set => Singletons.SetValue(typeof(AdManager), value);
    }

    /// <summary>Set once the SDK asks for the reward button to go; never cleared.</summary>
    public bool adButton;

    /// <summary>The object of <see cref="Instance"/>, for callers that hold the persistent objects by object.</summary>
    public static GameObject? instance => Instance?.gameObject;

    public override void Awake()
    {
        // A second "Loader" in scene data must not set the SDK up a second time.
        var held = Instance;
        if (!held.IsNullOrDestroyed() && !held!.gameObject.IsPendingDestroy && held != this) Destroy(gameObject);
        else Instance = this;
    }

    public override void Start()
    {
        if (gameObject.IsPendingDestroy) return;
        Instance = this;
        DontDestroyOnLoad(gameObject);
        KorvaneAds.getInstance().setlistener();
        KorvaneAds.getInstance().init();
        ShowBanner();
    }

    public void ShowBanner() => KorvaneAds.getInstance().BannerAds();

    public void ShowInterstitial() => KorvaneAds.getInstance().interstitialAds();

    public void ShowRewarded() => KorvaneAds.getInstance().videoAds();

    public void ShowMoreGames() => KorvaneAds.getInstance().ShowMoreGame();

    /// <summary>The SDK's request to take the reward button away for the rest of the run.</summary>
    public void DisableButton() => adButton = true;

    /// <summary>Whether asking for a rewarded video would show one; where it would not, the reward button is hidden.</summary>
    public bool RewardedOffered => AdPlatform.For(World)?.OffersRewardedVideo(World) ?? false;
}
