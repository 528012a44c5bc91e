using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;

namespace GetawayGrid.Game.Ads;

/// <summary>
/// The ad facade on the persistent object "Loader": what the rest of the game asks of the
/// advertising (a banner, an interstitial between levels, a rewarded video, the publisher's
/// other games) and the flag that keeps the reward button off. This build has no ad network
/// behind it: each request is written to the log, and no video ever pays.
/// </summary>
public sealed class AdManager : Component
{
    public const string ObjectName = "Loader";

    /// <summary>Set once the ad network asks for the reward button to go; never cleared.</summary>
    public bool adButton;

    /// <summary>The facade of this run.</summary>
    public static AdManager? Instance
    {
        get => Singletons.GetValue<AdManager>(typeof(AdManager));
        private set => Singletons.SetValue(typeof(AdManager), value);
    }

    /// <summary>The object of <see cref="Instance"/>, for callers that hold the persistent objects by object.</summary>
    public static GameObject? instance => Instance?.gameObject;

    public override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        var held = Instance;
        if (held.IsNullOrDestroyed() || held!.gameObject.IsPendingDestroy) Instance = this;
        else if (held != this) Destroy(gameObject);
    }

    public override void Start()
    {
        if (Instance != this) return;
        ShowBanner();
    }

    public void ShowBanner() => Log.Info("ad: banner");

    public void ShowInterstitial() => Log.Info("ad: interstitial");

    public void ShowRewarded() => Log.Info("ad: rewarded");

    public void ShowMoreGames() => Log.Info("ad: more games");

    /// <summary>The ad network's request to take the reward button away for the rest of the run.</summary>
    public void DisableButton() => adButton = true;
}
