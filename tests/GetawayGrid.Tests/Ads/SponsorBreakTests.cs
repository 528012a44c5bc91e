/*
 * Plays the desktop's sponsor card and its more-games panel through a headless host, from the
 * click to the saved coins. The reward button asks AdManager for a rewarded video, which opens a
 * SponsorBreakCard with a countdown. Claiming it sends the SDK's watched message, and the next
 * frame pays and saves 150 coins and hides the button, while any early close pays nothing. An open
 * card or panel holds the game's input, and the hold has to end with it. Time is counted in
 * frames, sixty to the second.
 */
using System.Numerics;
using com.korvane.ad;
using GetawayGrid.Engine;
using GetawayGrid.Game.Ads;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Progress;
using GetawayGrid.Tests.Play;
using GetawayGrid.Tests.Presentation;

namespace GetawayGrid.Tests.Ads;

public class SponsorBreakTests
{
    /// <summary>
    /// Single throws when the widget is not laid out, so a click on a hidden button fails here and
    /// cannot pass as a click that did nothing.
    /// </summary>
    private static Vector2 Centre(HeadlessHost host, Widget w) =>
        host.World.LayoutWidgets(1280, 720).Single(p => p.Widget == w).Rect.Center;

    /// <summary>Clicks through the pointer, as a player would: whatever lies on top takes it.</summary>
    private static void ClickOnScreen(HeadlessHost host, Widget w) => host.TapScreen(Centre(host, w));

    /// <summary>
    /// Null when no card is open, which the tests use as the sign that it has closed.
    /// </summary>
    private static SponsorBreakCard? Card(HeadlessHost host) => host.World.FindComponentOfType<SponsorBreakCard>();

    /// <summary>
    /// Reads the count in memory. The saved count is read separately, through
    /// AdBridgeTests.SavedCoins.
    /// </summary>
    private static int Coins(PlayLevel level) => level.World.Inventory.FindCurrency(ItemCatalogue.Coin)!.quantity;

    [Fact]
    public void A_card_watched_to_the_end_and_closed_pays_150_through_the_callback_and_the_button_goes()
    {
        using var level = PlayLevel.Quiet(6);
        var host = level.Host;
        var reward = level.Game.panels!.rewardButton!;
        ClickOnScreen(host, reward);
        var card = Card(host)!;
        Assert.NotNull(card);
        Assert.Contains("load Video", host.Log.Lines);
        Assert.False(card.claimButton!.gameObject.activeInHierarchy);

        // Four and a half seconds in, the reward cannot be claimed yet.
        host.Step(270);
        Assert.False(card.Ready);
        // Less than a second is left, yet the text says 1, so the countdown rounds up and does not
        // show zero while the claim is still locked.
        Assert.Equal(Strings.Get(level.World, SponsorBreakTexts.SecondsLeft, 1), card.countdownText!.text);
        Assert.False(host.Click(card.claimButton));
        // Makes 301 frames in all, one more than five seconds.
        host.Step(31);
        Assert.True(card.Ready);
        // Once the reward can be claimed, the skip button goes, so a player cannot lose a finished
        // reward by pressing it.
        Assert.False(card.skipButton!.gameObject.activeInHierarchy);
        // Sitting through the countdown pays nothing by itself; only the claim does.
        Assert.Equal(0, Coins(level));

        ClickOnScreen(host, card.claimButton);
        Assert.Null(Card(host));
        // The reward comes back as the SDK's message, delivered in the next frame.
        Assert.Equal(0, Coins(level));
        host.Step();
        Assert.Equal(150, Coins(level));
        Assert.Equal(150, AdBridgeTests.SavedCoins(level.World));
        Assert.Contains(KorvaneAds.VideoWatched, host.Log.Lines);
        Assert.False(reward.CanClick);
        Assert.False(reward.gameObject.activeInHierarchy);
        Assert.False(InputHolds.Active(level.World));
    }

    [Fact]
    public void Closing_early_pays_nothing_and_the_button_stays_for_another_try()
    {
        using var level = PlayLevel.Quiet(6);
        var host = level.Host;
        ClickOnScreen(host, level.Game.panels!.rewardButton!);
        // Two seconds, well short of the end of the countdown.
        host.Step(120);
        ClickOnScreen(host, Card(host)!.skipButton!);
        host.Step(3);
        Assert.Null(Card(host));
        Assert.Equal(0, Coins(level));
        Assert.DoesNotContain(KorvaneAds.VideoWatched, host.Log.Lines);
        Assert.Contains(SponsorBreakSdk.LogPrefix + "card closed early: no reward", host.Log.Lines);
        // The button is spent by a paid reward, not by opening a card.
        Assert.True(level.Game.panels!.rewardButton!.CanClick);

        // The next card starts its countdown from the beginning, with the next tip.
        ClickOnScreen(host, level.Game.panels!.rewardButton);
        // The range allows about three frames, since the click itself may run some before the card
        // is read.
        Assert.InRange(Card(host)!.Watched, 0f, 0.05f);
        // The second card shows the second tip, so a card that was closed early still moves the
        // list on.
        Assert.Equal(Strings.Get(level.World, SponsorBreakTexts.Tips[1]), Card(host)!.gameObject.transform.Find("Sponsor Card")!.Find("Tip Text")!.gameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void While_the_card_is_up_the_pad_and_the_keys_do_nothing_and_escape_closes_it_early()
    {
        using var level = PlayLevel.Quiet(6);
        var host = level.Host;
        var front = level.Car.Buttons().First(b => b!.CanClick)!;
        // Measured before the card opens, because the same point is tapped again with the card on
        // top and once more after it has closed.
        var at = Centre(host, front);
        ClickOnScreen(host, level.Game.panels!.rewardButton!);

        host.TapScreen(at);
        foreach (var key in new[] { Key.W, Key.Up, Key.A, Key.Left, Key.S, Key.D })
            host.Tap(key);
        host.Step(10);
        Assert.Equal(0, level.Game.gameTime);
        Assert.NotNull(Card(host));

        // A second request while a card is up opens no second card.
        level.World.Enter(() => AdManager.Instance!.ShowRewarded());
        // Single fails on none as well as on two, so this also shows that the refused request left
        // the first card alone.
        Assert.Single(level.World.FindComponentsOfType<SponsorBreakCard>());

        // Escape closes the card, as it closes any panel, and does not pause the level under it.
        host.Tap(Key.Escape);
        host.Step();
        Assert.Null(Card(host));
        // One key press must do one thing. Had it also reached the level, the pause panel would be
        // open behind the closed card.
        Assert.False(level.Game.panels!.pausePanel!.activeSelf);
        Assert.Equal(0, Coins(level));

        // The same tap at the same point now counts as a move. That shows the earlier one was
        // stopped by the card and had not simply missed the button.
        host.TapScreen(at);
        level.Settle();
        Assert.Equal(1, level.Game.gameTime);
    }

    [Fact]
    public void The_countdown_stops_while_the_app_is_paused_and_enter_claims_once_it_is_over()
    {
        using var level = PlayLevel.Quiet(6);
        var host = level.Host;
        ClickOnScreen(host, level.Game.panels!.rewardButton!);
        host.Step(60);
        host.World.NotifyPause(true);
        host.Step(600);
        // One second was watched before the pause. The 600 frames since then would have finished
        // the countdown twice over, so a value near 1 shows that none of them counted.
        Assert.InRange(Card(host)!.Watched, 0.9f, 1.1f);
        Assert.Equal(Strings.Get(level.World, SponsorBreakTexts.Paused), Card(host)!.countdownText!.text);
        host.Tap(Key.Enter);
        Assert.NotNull(Card(host)); // not yet: the key must not skip the countdown
        host.World.NotifyPause(false);
        // With the 60 frames from before the pause this makes at least 310, just past five
        // seconds, so Enter may now claim.
        host.Step(250);
        host.Tap(Key.Enter);
        host.Step();
        Assert.Null(Card(host));
        Assert.Equal(150, Coins(level));
    }

    [Fact]
    public void Leaving_the_level_under_the_card_is_an_early_close()
    {
        using var level = PlayLevel.Quiet(6);
        var host = level.Host;
        ClickOnScreen(host, level.Game.panels!.rewardButton!);
        // Long enough for the card to be ready. Leaving without claiming still pays nothing, even
        // after the full countdown.
        host.Step(400);
        level.World.Enter(level.Game.Restart);
        host.Step(3);
        Assert.Null(Card(host));
        // A hold that outlived its card would leave the new level deaf to input.
        Assert.False(InputHolds.Active(level.World));
        Assert.Equal(0, Coins(level));
        Assert.True(level.Game.panels!.rewardButton!.CanClick);
    }

    [Fact]
    public void With_the_cards_turned_off_the_reward_button_is_hidden_and_comes_back_when_they_are_on()
    {
        using var level = PlayLevel.Quiet(6, l => SponsorBreakSdk.SetCardsOn(l.World, false));
        var reward = level.Game.panels!.rewardButton!;
        Assert.False(reward.gameObject.activeSelf);
        // Looks for the button's direct children too, since a label left in the layout would be
        // drawn without its button.
        Assert.DoesNotContain(level.World.LayoutWidgets(1280, 720), p => p.Widget == reward || p.Widget.transform.Parent == reward.transform);
        // Goes round the hidden button, so the refusal has to come from behind the facade: no card
        // opens and the reason is logged.
        level.World.Enter(() => AdManager.Instance!.ShowRewarded());
        level.Host.Step();
        Assert.Null(Card(level.Host));
        Assert.Contains(SponsorBreakSdk.LogPrefix + "cards are turned off", level.Host.Log.Lines);

        // The button follows the setting within a frame, without the level being loaded again.
        SponsorBreakSdk.SetCardsOn(level.World, true);
        level.Host.Step();
        Assert.True(reward.CanClick);
    }

    [Theory]
    [InlineData("ShowInterstitial", "no interstitials on the desktop")]
    [InlineData("ShowBanner", "no banner on the desktop")]
    public void The_desktop_shows_no_interstitial_and_no_banner(string request, string line)
    {
        using var level = PlayLevel.Quiet(6);
        var ads = level.World.Enter(() => AdManager.Instance)!;
        level.World.Enter(() => typeof(AdManager).GetMethod(request)!.Invoke(ads, null));
        level.Host.Step();
        Assert.Contains(SponsorBreakSdk.LogPrefix + line, level.Host.Log.Lines);
        Assert.Null(Card(level.Host));
        // A refused request must not leave the input held for something that never appeared.
        Assert.False(InputHolds.Active(level.World));
    }

    [Fact]
    public void More_games_offers_the_games_own_modes_that_this_build_has_and_opens_the_chosen_one()
    {
        using var host = PresentationHost.Create();
        host.Load(SceneNames.Loader);
        host.Step(3);
        host.World.Enter(() => AdManager.Instance!.ShowMoreGames());
        var panel = host.World.FindComponentOfType<MoreGamesPanel>()!;
        // Keeps the table's order and drops scenes this build lacks. The panel must match in order
        // as well as content.
        var expected = SponsorBreakTexts.Modes.Select(m => m.scene).Where(host.World.Scenes.Exists).ToList();
        // Makes sure the mode clicked below is on offer, and that the comparison is not between
        // two empty lists.
        Assert.Contains(SceneNames.GreedLevelSelect, expected);
        Assert.Equal(expected, panel.modes);
        Assert.True(InputHolds.Active(host.World));

        Assert.True(host.Click("Mode " + SceneNames.GreedLevelSelect));
        host.Step(2);
        Assert.Equal(SceneNames.GreedLevelSelect, host.World.Scenes.ActiveScene);
        Assert.Null(host.World.FindComponentOfType<MoreGamesPanel>());
        Assert.False(InputHolds.Active(host.World));
        // The choice is a scene change inside the game, so no link may have been asked for.
        Assert.Empty(host.World.LinksRequested);
    }

    [Fact]
    public void The_card_and_the_panel_speak_the_players_language()
    {
        using var level = PlayLevel.Quiet(6, l => Strings.UseForRun(l.World, Language.English));
        level.World.Enter(() =>
        {
            AdManager.Instance!.ShowRewarded();
            AdManager.Instance!.ShowMoreGames();
        });
        level.Host.Step(2);
        var texts = new List<Text>();
        foreach (var root in new Component[] { Card(level.Host)!, level.World.FindComponentOfType<MoreGamesPanel>()! })
            root.gameObject.GetComponentsInChildren(texts, includeInactive: true);
        // Assert.All passes on an empty list, so the checks below mean something only if enough
        // texts were found. Inactive ones are included, which brings in the label of the claim
        // button while it is still hidden.
        Assert.True(texts.Count > 8);
        Assert.All(texts, t => Assert.DoesNotMatch(@"\p{IsCJKUnifiedIdeographs}", t.text));
        // Each text needs a LocalizedText with a known key, so wording written straight into a
        // widget fails even when it happens to be English.
        Assert.All(texts, t => Assert.True(Strings.Has(t.gameObject.GetComponent<LocalizedText>()!.key), t.gameObject.name));
    }

    [Fact]
    public void The_options_page_switch_turns_the_cards_off_and_on()
    {
        using var host = PresentationHost.Create();
        host.Load(SceneNames.NormalLevelSelect);
        host.Step(2);
        Assert.True(host.Click("Left Button"));
        // The page takes some frames to come into view, so the test waits for the toggle and does
        // not assume a fixed number of steps.
        Assert.True(host.StepUntil(() => host.Find("Sponsor Toggle") != null), "the options page never came into view");
        var toggle = host.Get<Button>("Sponsor Toggle");
        Assert.Equal(Strings.Get(host.World, SponsorBreakToggle.On), toggle.Label!.text);
        Assert.True(host.Click(toggle));
        // The choice is stored as 0 for off and 1 for on, and the facade's RewardedOffered follows
        // it at once.
        Assert.Equal(0, host.World.Preferences.GetInt(PrefKeys.SponsorBreaks));
        Assert.Equal(Strings.Get(host.World, SponsorBreakToggle.Off), toggle.Label.text);
        Assert.False(host.World.Enter(() => AdManager.Instance!.RewardedOffered));
        Assert.True(host.Click(toggle));
        Assert.Equal(1, host.World.Preferences.GetInt(PrefKeys.SponsorBreaks));
    }
}
