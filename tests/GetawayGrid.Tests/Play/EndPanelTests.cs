using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Tests.Play;

public class EndPanelTests
{
    private static void Campaign(LevelManager l, string name)
    {
        var row = Game.Progress.Campaign.Levels.Single(c => c.Button == name);
        (l.mapType, l.mapX, l.mapY, l.bridge, l.enemyCount, l.specCount, l.chopper) = (row.MapType, row.MapX, row.MapY, row.Bridge, 0, 0, 0);
        (l.coin, l.pathRank, l.multiplier, l.nextLevel, l.levelName) = (row.Coin, row.PathRank, row.Multiplier, row.NextLevel, row.Button);
    }

    [Fact]
    public void No_panel_and_no_hint_page_shows_before_the_first_frame()
    {
        PlayLevel.Start(3, beforeStart: level =>
        {
            var p = level.Game.panels!;
            Assert.All(new[] { p.pausePanel, p.winPanel, p.greedWinPanel, p.losePanel, p.hintsPanel }, panel => Assert.False(panel!.activeSelf, panel.name));
        }).Dispose();
    }

    [Fact]
    public void A_campaign_win_offers_the_next_level_and_plays_it_through_the_carrier()
    {
        using var level = PlayLevel.Quiet(5, carrier: l => Campaign(l, "Level 3"));
        var next = level.Game.panels!.nextLevelButton!;
        level.World.Enter(level.Game.winLevel);
        Assert.True(next.gameObject.activeInHierarchy);

        Assert.True(level.Host.Click(next));
        Assert.Equal(System.Numerics.Vector3.Zero, level.Game.panels.loadingPanel!.transform.LocalPosition);
        level.Host.Step(3);
        Assert.Equal("NormalGameScene", level.World.Scenes.ActiveScene);
        var playing = LevelDescription.Playing(level.World)!;
        var row = Game.Progress.Campaign.Levels.Single(c => c.Button == "Level 4");
        Assert.Equal(("Level 4", row.MapX, row.MapY, row.Bridge, row.EnemyCount, "Level 5", LevelSource.Carrier),
            (playing.Name, playing.MapX, playing.MapY, playing.Removals, playing.Enemies, playing.NextLevel, playing.Source));
    }

    /// <summary>No carrier (the scene's own level), a region not bought yet, a greed run, a name that is no campaign level: no next button.</summary>
    [Theory]
    [InlineData("none")]
    [InlineData("locked")]
    [InlineData("greed")]
    [InlineData("unknown")]
    public void The_next_level_button_stays_hidden_when_there_is_nothing_to_go_on_to(string why)
    {
        Action<LevelManager>? carrier = why switch
        {
            "none" => null,
            "locked" => l => Campaign(l, "Level 20"),
            "greed" => l => { Campaign(l, "Level 3"); l.greed = true; l.fuel = 40; },
            _ => l => { Campaign(l, "Level 3"); l.nextLevel = "Level 999"; },
        };
        using var level = PlayLevel.Quiet(5, carrier: carrier);
        level.World.Enter(level.Game.winLevel);
        Assert.False(level.Game.panels!.nextLevelButton!.gameObject.activeInHierarchy);
        Assert.Null(level.Game.NextCampaignLevel);
    }

    [Fact]
    public void Greed_pause_closes_the_retry_gap_and_says_why_its_buttons_are_off()
    {
        using var normal = PlayLevel.Quiet(4, carrier: l => Campaign(l, "Level 3"));
        var np = normal.Game.panels!;
        var slots = new[] { np.retryButton, np.restartButton, np.returnMapButton, np.returnMenuButton }.Select(b => b!.transform.LocalPosition).ToArray();
        Assert.False(np.greedPauseNote!.gameObject.activeSelf);

        using var greed = PlayLevel.Quiet(4, carrier: l => { Campaign(l, "Level 3"); l.greed = true; l.fuel = 40; });
        var gp = greed.Game.panels!;
        greed.Host.Tap(Key.Escape);
        Assert.False(gp.retryButton!.gameObject.activeSelf);
        Assert.Equal(slots[..3], new[] { gp.restartButton, gp.returnMapButton, gp.returnMenuButton }.Select(b => b!.transform.LocalPosition));
        Assert.True(gp.greedPauseNote!.gameObject.activeInHierarchy);
        Assert.Equal(slots[3].Y, gp.greedPauseNote.transform.LocalPosition.Y);
        Assert.NotEqual("", gp.greedPauseNote.text);
    }
}
