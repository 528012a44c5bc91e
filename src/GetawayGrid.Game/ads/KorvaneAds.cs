using GetawayGrid.Engine;
using GetawayGrid.Game.Ads;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Play;

namespace com.korvane.ad;

/// <summary>
/// The ad bridge on the persistent ad host object "Lumenkit": each operation fetches the host
/// activity and the SDK object afresh, logs, calls the SDK's method by name and lets both go.
/// The SDK answers with messages to this object ("VideoAdsLoadSuccess", "VideoAdsCallBack",
/// "DisableADButton"), which the engine delivers on the frame's thread.
/// </summary>
public sealed class KorvaneAds : Component
{
    public const string HostObjectName = "Lumenkit";
    public const string VersionLine = "Lumenkit-Version 2020.04.28";

    /// <summary>The SDK's own name for its initialise method.</summary>
    public const string InitMethod = "init";

    /// <summary>The callback names the SDK may send.</summary>
    public const string VideoLoaded = "VideoAdsLoadSuccess";
    public const string VideoWatched = "VideoAdsCallBack";
    public const string DisableAdButton = "DisableADButton";

    private static KorvaneAds? instance
    {
        get => Singletons.GetValue<KorvaneAds>(typeof(KorvaneAds));
        set => Singletons.SetValue(typeof(KorvaneAds), value);
    }

    /// <summary>The bridge of this run; makes the ad host object when there is none (or it was destroyed).</summary>
    public static KorvaneAds getInstance()
    {
        var held = instance;
        // An object already asked to go would take the SDK's messages with it at the end of the frame.
        if (held.IsNullOrDestroyed() || held!.gameObject.IsPendingDestroy)
        {
            var world = World.Current ?? throw new InvalidOperationException("The ad bridge is reached from inside a running world.");
            var host = world.CreateObject(HostObjectName);
            world.DontDestroyOnLoad(host);
            held = host.AddComponent<KorvaneAds>();
            instance = held;
            world.Log.Info(VersionLine);
        }
        return held;
    }

    /// <summary>Tells the SDK to send its callbacks to this bridge's own object.</summary>
    public void setlistener() => SetListener(gameObject.name);

    public void init() => CallSdk("Init", InitMethod, withActivity: true);

    private void SetListener(string listener) => CallSdk("setListener", "setListener", withActivity: true, listener);

    public void videoAds() => CallSdk("load Video", "video", withActivity: true);

    public void interstitialAds() => CallSdk("load Ins", "Insvideo", withActivity: true);

    public void BannerAds() => CallSdk("show Banner", "BannerAds", withActivity: true);

    public void ShowMoreGame() => CallSdk("show moregame", "showGameinfo", withActivity: false);

    private void CallSdk(string logLine, string method, bool withActivity, string? extra = null)
    {
        var platform = AdPlatform.For(World);
        if (platform == null) return;
        var activity = platform.CurrentActivity(World);
        var sdk = platform.GetInstance(World);
        Log.Info(logLine);
        object?[] args = !withActivity ? [] : extra == null ? [activity] : [activity, extra];
        try
        {
            sdk.Call(method, args);
        }
        finally
        {
            (sdk as IDisposable)?.Dispose();
            (activity as IDisposable)?.Dispose();
        }
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) onPause();
        else onResume();
    }

    private void onPause() => ForwardLifecycle("onpause", "onPause");

    private void onResume() => ForwardLifecycle("onresume", "onResume");

    // The SDK must hear of every pause, so the line comes first and nothing is held back;
    // a world with no SDK has nobody to tell.
    private void ForwardLifecycle(string logLine, string method)
    {
        Log.Info(logLine);
        var platform = AdPlatform.For(World);
        if (platform == null) return;
        var activity = platform.CurrentActivity(World);
        platform.GetInstance(World).Call(method, activity);
    }

    // --- Callbacks from the SDK ----------------------------------------------------------------

    public void VideoAdsLoadSuccess() => Log.Info(VideoLoaded);

    /// <summary>A rewarded video was watched to its end: pay it, if a level is open to take it.</summary>
    public void VideoAdsCallBack()
    {
        Guarded(VideoWatched, () => Find(GameManager.ObjectName)?.GetComponent<GameManager>()?.GetReward());
        Log.Info(VideoWatched);
    }

    /// <summary>The SDK has no more rewarded videos for this run: the reward button goes for good.</summary>
    public void DisableADButton()
    {
        Guarded(DisableAdButton, () => Find(AdManager.ObjectName)?.GetComponent<AdManager>()?.DisableButton());
        Log.Info(DisableAdButton);
    }

    // The SDK calls in whatever the game's state: with no level or facade to receive it, or one
    // that fails, a callback must never take the frame down with it.
    private void Guarded(string callback, Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"{callback} could not be handled: {e.Message}"); }
    }
}
