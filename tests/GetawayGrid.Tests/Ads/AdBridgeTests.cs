/*
 * Checks which calls the two ad facades make on the SDK, in what order and with what arguments,
 * and what the SDK's callbacks do to coins and buttons. Most tests put a substitute platform into
 * a headless world with AdPlatform.Use, load a scene, step some frames, then compare the recorded
 * calls and the bridge's log lines. The platform has to be in place before the scene loads,
 * because the first SDK calls are made during start-up. Callbacks travel the other way: a test
 * sends a message to the bridge's host object by name and steps a frame before it looks at the
 * result.
 */
using com.korvane.ad;
using GetawayGrid.Engine;
using GetawayGrid.Game.Ads;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Progress;
using GetawayGrid.Game.Scenes;
using GetawayGrid.Tests.Play;
using GetawayGrid.Tests.Presentation;

namespace GetawayGrid.Tests.Ads;

/// <summary>An SDK that writes down every call, behind a platform whose host is a plain token.</summary>
public sealed class RecordingSdk : AdPlatform, IAdSdk
{
    /// <summary>
    /// A plain object equals nothing but itself, so finding it among the recorded arguments proves
    /// that this very token was handed on.
    /// </summary>
    public readonly object Activity = new();
    /// <summary>
    /// Kept in call order. Tests that care about a single request clear it first to drop the
    /// start-up calls.
    /// </summary>
    public readonly List<(string method, object?[] args)> Calls = new();

    public override object CurrentActivity(World world) => Activity;

    /// <summary>
    /// Hands out the same recorder on each request, so calls from separate facade operations end up
    /// in one list and their order can be compared.
    /// </summary>
    public override IAdSdk GetInstance(World world) => this;

    public void Call(string method, params object?[] args) => Calls.Add((method, args));
}

public class AdBridgeTests
{
    /// <summary>
    /// The log lines that count as the bridge's own. BridgeLines drops everything else, so a new
    /// line has to be added here before the exact sequence checks can notice it.
    /// </summary>
    private static readonly string[] Lines =
    {
        KorvaneAds.VersionLine, "setListener", "Init", "show Banner", "load Video", "load Ins", "show moregame",
        "onpause", "onresume", KorvaneAds.VideoLoaded, KorvaneAds.VideoWatched, KorvaneAds.DisableAdButton,
    };

    /// <summary>
    /// Filters without sorting or removing duplicates, so a line logged twice or out of turn still
    /// shows up in the comparison.
    /// </summary>
    private static List<string> BridgeLines(HeadlessHost host) => host.Log.Lines.Where(Lines.Contains).ToList();

    /// <summary>
    /// Returns a host that has already run start-up: three SDK calls are recorded and four bridge
    /// lines logged. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, RecordingSdk sdk) StartWithRecorder()
    {
        var host = PresentationHost.Create();
        var sdk = new RecordingSdk();
        // Must come before the load, or the start-up calls would not reach the recorder.
        AdPlatform.Use(host.World, sdk);
        host.Load(SceneNames.Loader);
        host.Step(3);
        return (host, sdk);
    }

    [Fact]
    public void At_start_up_the_facade_sets_the_listener_then_initialises_then_asks_for_the_banner()
    {
        var (host, sdk) = StartWithRecorder();
        using var _ = host;
        Assert.Equal(new[] { KorvaneAds.VersionLine, "setListener", "Init", "show Banner" }, BridgeLines(host));
        // Method names are checked apart from the log because the two differ: the line "show
        // Banner" belongs to the call "BannerAds".
        Assert.Equal(new[] { "setListener", KorvaneAds.InitMethod, "BannerAds" }, sdk.Calls.Select(c => c.method));
        // The listener call also carries the host object's name, the same name the callback tests
        // address their messages to. The other start-up calls carry the activity alone.
        Assert.Equal(new object?[] { sdk.Activity, KorvaneAds.HostObjectName }, sdk.Calls[0].args);
        Assert.All(sdk.Calls.Skip(1), c => Assert.Equal(new[] { sdk.Activity }, c.args));

        var lumenkit = host.Find(KorvaneAds.HostObjectName)!;
        // A scene change must neither replace the bridge nor start a second one. A new bridge
        // would log the version line again, so that line has to stay single.
        host.World.Scenes.LoadScene(SceneNames.NormalGame);
        host.Step(2);
        Assert.Same(lumenkit, host.Find(KorvaneAds.HostObjectName));
        Assert.Single(host.Log.Lines, l => l == KorvaneAds.VersionLine);
    }

    [Theory]
    [InlineData("ShowRewarded", "load Video", "video", true)]
    [InlineData("ShowInterstitial", "load Ins", "Insvideo", true)]
    [InlineData("ShowBanner", "show Banner", "BannerAds", true)]
    [InlineData("ShowMoreGames", "show moregame", "showGameinfo", false)]
    public void Each_facade_request_logs_its_line_and_calls_its_sdk_method_with_its_arguments(string request, string line, string method, bool withActivity)
    {
        var (host, sdk) = StartWithRecorder();
        using var _ = host;
        // Forgetting the start-up calls and noting the log length leaves just this request's
        // traces, so Assert.Single also catches a request that is sent or logged twice.
        sdk.Calls.Clear();
        var before = host.Log.Lines.Count;
        var ads = host.World.Enter(() => AdManager.Instance)!;
        // The request is looked up by name because inline data can hold only constants. Renaming a
        // facade method therefore breaks this test at run time, not at compile time.
        host.World.Enter(() => typeof(AdManager).GetMethod(request)!.Invoke(ads, null));
        Assert.Equal(line, Assert.Single(host.Log.Lines.Skip(before)));
        var (called, args) = Assert.Single(sdk.Calls);
        Assert.Equal(method, called);
        Assert.Equal(withActivity ? new[] { sdk.Activity } : Array.Empty<object>(), args);
    }

    [Fact]
    public void Pause_and_resume_of_the_app_reach_the_sdk_after_their_log_lines()
    {
        var (host, sdk) = StartWithRecorder();
        using var _ = host;
        sdk.Calls.Clear();
        host.World.NotifyPause(true);
        host.World.NotifyPause(false);
        Assert.Equal(new[] { "onPause", "onResume" }, sdk.Calls.Select(c => c.method));
        Assert.All(sdk.Calls, c => Assert.Equal(new[] { sdk.Activity }, c.args));
        // Skips the four start-up lines (version, setListener, Init, show Banner). The log spells
        // these events in lower case, while the SDK methods are onPause and onResume.
        Assert.Equal(new[] { "onpause", "onresume" }, BridgeLines(host).Skip(4));
    }

    /// <summary>
    /// Writes its release into the same journal as the calls, which makes the moment of disposal
    /// visible relative to them.
    /// </summary>
    private sealed class Releasing(List<string> journal, string name) : IDisposable
    {
        public void Dispose() => journal.Add("release " + name);
    }

    /// <summary>A platform whose references must be let go of after each call, as a phone's would.</summary>
    private sealed class ReleasingPlatform : AdPlatform
    {
        /// <summary>
        /// Shared by the platform, its SDK objects and its activities, so entries from all three
        /// form one sequence.
        /// </summary>
        public readonly List<string> Journal = new();

        /// <summary>
        /// Makes a new reference for each request, so every one that is fetched and let go leaves
        /// its own release entry.
        /// </summary>
        public override object CurrentActivity(World world) => new Releasing(Journal, "activity");

        public override IAdSdk GetInstance(World world) => new Sdk(Journal);

        private sealed class Sdk(List<string> journal) : IAdSdk, IDisposable
        {
            public void Call(string method, params object?[] args) => journal.Add(method);
            public void Dispose() => journal.Add("release sdk");
        }
    }

    [Fact]
    public void Each_sdk_call_lets_go_of_the_sdk_object_then_the_activity_but_pause_and_resume_keep_them()
    {
        using var host = PresentationHost.Create();
        var platform = new ReleasingPlatform();
        AdPlatform.Use(host.World, platform);
        host.Load(SceneNames.Loader);
        host.Step(3);
        host.World.NotifyPause(true);
        // Three start-up calls give three entries each: the call, then the SDK object, then the
        // activity. The pause adds a tenth entry with no release after it, so an extra disposal
        // there would make the lists differ.
        Assert.Equal(new[]
        {
            "setListener", "release sdk", "release activity",
            KorvaneAds.InitMethod, "release sdk", "release activity",
            "BannerAds", "release sdk", "release activity",
            "onPause",
        }, platform.Journal);
    }

    [Fact]
    public void Without_an_sdk_every_operation_returns_at_once_and_only_the_version_and_lifecycle_lines_remain()
    {
        using var host = PresentationHost.Create();
        // Null stands for a platform without an SDK. It is set before the load so that start-up
        // runs without one too.
        AdPlatform.Use(host.World, null);
        host.Load(SceneNames.Loader);
        host.Step(3);
        host.World.Enter(() =>
        {
            var ads = AdManager.Instance!;
            ads.ShowRewarded();
            ads.ShowInterstitial();
            ads.ShowMoreGames();
            Assert.False(ads.RewardedOffered);
        });
        host.World.NotifyPause(true);
        // The requests above leave no "load Video", "load Ins" or "show moregame" line, so a
        // facade must find an SDK before it logs a request. The version and pause lines do not
        // depend on one.
        Assert.Equal(new[] { KorvaneAds.VersionLine, "onpause" }, BridgeLines(host));
    }

    [Fact]
    public void getInstance_after_the_host_object_was_destroyed_makes_a_new_one()
    {
        var (host, _) = StartWithRecorder();
        using var _h = host;
        var first = host.World.Enter(KorvaneAds.getInstance);
        Assert.Same(first, host.World.Enter(KorvaneAds.getInstance));
        host.World.Destroy(first.gameObject);
        // Already on its way out: the next call must not hand out the doomed bridge.
        var second = host.World.Enter(KorvaneAds.getInstance);
        Assert.NotSame(first, second);
        // Destruction is completed by this step. The old bridge's teardown must not clear the
        // reference to its replacement, which is why getInstance is asked once more afterwards.
        host.Step();
        Assert.True(first.IsDestroyed);
        Assert.Same(second, host.World.Enter(KorvaneAds.getInstance));
        Assert.Equal(KorvaneAds.HostObjectName, second.gameObject.name);
        Assert.True(second.gameObject.KeepAcrossLoads);
        // One version line comes from the bridge made at start-up and one from its replacement, so
        // the repeated getInstance calls created nothing more.
        Assert.Equal(2, host.Log.Lines.Count(l => l == KorvaneAds.VersionLine));
    }

    [Theory]
    [InlineData(KorvaneAds.VideoWatched)]
    [InlineData(KorvaneAds.DisableAdButton)]
    [InlineData(KorvaneAds.VideoLoaded)]
    public void A_callback_with_no_level_open_changes_nothing_and_logs(string callback)
    {
        var (host, _) = StartWithRecorder();
        using var _h = host;
        var store = host.World.Inventory.DefaultFile;
        // Removes the ad manager but leaves the bridge, so the callback still arrives and is
        // logged with no manager to act on it. The step completes the removal before the message
        // is sent.
        host.World.Destroy(host.Find(AdManager.ObjectName));
        host.Step();
        host.World.SendMessage(KorvaneAds.HostObjectName, callback);
        host.Step();
        Assert.Equal(callback, BridgeLines(host)[^1]);
        // No inventory file may appear: a callback that pays nothing must not trigger a save
        // either.
        Assert.False(File.Exists(store));
        Assert.Equal(0, host.World.Inventory.FindCurrency(ItemCatalogue.Coin)!.quantity);
    }

    [Fact]
    public void Two_watched_videos_in_one_level_pay_150_each_and_each_is_saved()
    {
        using var level = PlayLevel.Quiet(6);
        var coin = level.World.Inventory.FindCurrency(ItemCatalogue.Coin)!;
        var saved = new List<int>();
        for (var i = 0; i < 2; i++)
        {
            level.World.SendMessage(KorvaneAds.HostObjectName, KorvaneAds.VideoWatched);
            level.Host.Step();
            // Read from disk inside the loop, so a save made just once after both videos would
            // fail. The totals run 0 + 150 = 150, then 150 + 150 = 300.
            saved.Add(SavedCoins(level.World));
        }
        Assert.Equal(300, coin.quantity);
        Assert.Equal(new[] { 150, 300 }, saved);
        Assert.Equal(2, level.Host.Log.Lines.Count(l => l == KorvaneAds.VideoWatched));
        Assert.False(level.Game.panels!.rewardButton!.CanClick);
    }

    [Fact]
    public void After_DisableADButton_the_reward_button_is_off_in_this_and_every_later_level()
    {
        using var level = PlayLevel.Quiet(6);
        Assert.True(level.Game.panels!.rewardButton!.CanClick);
        level.World.SendMessage(KorvaneAds.HostObjectName, KorvaneAds.DisableAdButton);
        level.Host.Step();
        // True means that the button is switched off. The flag sits on the ad manager, and the
        // restarts below check that it outlasts the level that was open when the message came.
        Assert.True(level.Host.Get<AdManager>(AdManager.ObjectName).adButton);
        Assert.False(level.Game.panels!.rewardButton.CanClick);

        // Two restarts show that the flag is not used up by the first new level.
        for (var restart = 0; restart < 2; restart++)
        {
            level.World.Enter(level.Game.Restart);
            level.Host.Step();
            // The level's first frame turns the button on; the same frame's check turns it off again.
            level.Host.Step();
            Assert.False(level.Game.panels!.rewardButton!.CanClick);
            Assert.False(level.Game.panels!.rewardButton.gameObject.activeSelf);
        }
    }

    /// <summary>"coin" as the inventory file on disk has it.</summary>
    public static int SavedCoins(World w) =>
        new GetawayGrid.Engine.Storage.JsonLocalPersistence(new GetawayGrid.Engine.Storage.JsonStoreSerializer())
            .Read(w.Inventory.DefaultFile, _ => { })!.Currencies[ItemCatalogue.Coin];
}

/// <summary>
/// Covers ADManager, a separate facade with its own buttons and its own money label, which talks to
/// the same SDK interface.
/// </summary>
public class OlderAdFacadeTests
{
    [Fact]
    public void The_older_facade_wires_its_buttons_to_the_bridge_and_swaps_the_video_button_for_the_activation_button()
    {
        var sdk = new RecordingSdk();
        // Filled in by the scene builder below, so it stays null until the scene "Older" is
        // loaded.
        ADManager? facade = null;
        using var host = PresentationHost.Create(more: c => c.AddScene("Older", w =>
        {
            // The fields are assigned after AddComponent, so waking is held back until the builder
            // ends and the facade finds its buttons in place.
            using var _ = w.DeferAwake();
            var canvas = Ui.Canvas(w);
            facade = w.CreateObject("AD Manager").AddComponent<ADManager>();
            facade.playvideo = Ui.Button(canvas, "Play Video", "video", new(100, 40), default).gameObject;
            facade.playinsvideo = Ui.Button(canvas, "Play Ins", "ins", new(100, 40), default).gameObject;
            facade.banner = Ui.Button(canvas, "Banner", "banner", new(100, 40), default).gameObject;
            facade.Activation = Ui.Button(canvas, "Activation", "again", new(100, 40), default).gameObject;
            facade.money = Ui.Label(canvas, "Money", "", new(200, 40), default);
        }));
        AdPlatform.Use(host.World, sdk);
        host.Load("Older");
        host.Step();
        // This facade asks for no banner at start-up, so there are two calls here and the later
        // check skips two.
        Assert.Equal(new[] { "setListener", KorvaneAds.InitMethod }, sdk.Calls.Select(c => c.method));
        Assert.False(facade!.Activation!.activeSelf);

        Assert.True(host.Click("Play Video"));
        Assert.True(host.Click("Play Ins"));
        Assert.True(host.Click("Banner"));
        Assert.Equal(new[] { "video", "Insvideo", "BannerAds" }, sdk.Calls.Skip(2).Select(c => c.method));

        // The video and activation buttons take turns: disabling hides the first and shows the
        // second, and clicking the second reverses both.
        host.World.Enter(facade.DisableButton);
        Assert.False(facade.playvideo!.activeSelf);
        Assert.True(facade.Activation.activeSelf);
        Assert.True(host.Click("Activation"));
        Assert.True(facade.playvideo.activeSelf);
        Assert.False(facade.Activation.activeSelf);

        host.World.Enter(facade.Increasemoney);
        host.World.Enter(facade.Increasemoney);
        // The amounts add up across calls, so the label shows the running total and not the last
        // increase.
        Assert.Equal("Gold:200", facade.money!.text);
    }
}
