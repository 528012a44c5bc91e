/*
 * Runs quiet levels in the headless host to check where CoinManager lays coins and how the level
 * badge follows the points. Each test sets grid size, coin count and greed through the carrier,
 * then reads Placed and NotLaid. Where something changes during play, the test alters the counter
 * or the currency directly and steps the host so the level can react. Cell and Steps turn coins
 * into grid distances for the spacing rules.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Tests.Play;

public class CoinTests
{
    /// <summary>
    /// A coin hangs under its sector, so its cell is read from the parent's SectorManager.
    /// </summary>
    private static (int x, int y) Cell(GameObject coin) =>
        (coin.transform.Parent!.gameObject.GetComponent<SectorManager>()!.sectorX, coin.transform.Parent!.gameObject.GetComponent<SectorManager>()!.sectorY);

    /// <summary>
    /// Counts steps along the grid, without diagonals: (1,1) to (3,2) is 2 + 1 = 3, just far enough
    /// for the checks below.
    /// </summary>
    private static int Steps((int x, int y) a, (int x, int y) b) => Math.Abs(a.x - b.x) + Math.Abs(a.y - b.y);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Coins_keep_their_distance_from_the_car_the_end_and_the_coin_before(int seed)
    {
        using var level = PlayLevel.Quiet(seed, carrier: c => { c.mapX = 4; c.mapY = 6; c.bridge = 0; c.coin = 3; c.multiplier = 1; });
        var coins = level.Host.Get<CoinManager>("Coin Manager");
        var car = (level.Car.currentX, level.Car.currentY);
        var end = (level.Map.endSectorNo, level.Map.mapY - 1);
        var placed = coins.Placed.Select(Cell).ToList();
        var skipped = coins.NotLaid;
        // Each requested coin is either placed or counted as not laid, so the two must add up to
        // the three asked for.
        Assert.Equal(3, placed.Count + skipped);
        for (var i = 0; i < placed.Count; i++)
        {
            Assert.True(Steps(placed[i], car) >= 3);
            Assert.True(Steps(placed[i], end) >= 3);
            // Checked only when no coin was left out, as otherwise two neighbours in the list may
            // not be coins laid one straight after the other.
            if (i > 0 && skipped == 0) Assert.True(Steps(placed[i], placed[i - 1]) >= 3);
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(500)]
    public void Coins_with_nowhere_to_go_are_left_out_with_one_line_for_the_level(int count)
    {
        using var level = PlayLevel.Quiet(1, carrier: c => { c.mapX = 5; c.mapY = 2; c.bridge = 0; c.coin = count; c.multiplier = 1; });
        var coins = level.Host.Get<CoinManager>("Coin Manager");

        Assert.Equal(count, coins.Placed.Count + coins.NotLaid);
        Assert.True(coins.NotLaid > 0);
        // The whole filtered log is compared, so one line must cover all missing coins, whether 2
        // or 500 were requested.
        Assert.Equal([$"coins: {coins.NotLaid} not laid, no sector far enough from the car, the end and the last coin"],
            level.Host.Log.Lines.Where(l => l.StartsWith("coin")));
    }

    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 3)]
    public void In_greed_mode_a_picked_coin_is_replaced(bool greed, int expected)
    {
        using var level = PlayLevel.Quiet(2, carrier: c => { c.mapX = 7; c.mapY = 8; c.bridge = 0; c.coin = 3; c.multiplier = 1; c.greed = greed; c.fuel = 50; });
        var coins = level.Host.Get<CoinManager>("Coin Manager");
        // Read before the pick, because the replacement's distance is measured from this object.
        // It carries a SectorManager itself, so it is a sector and its cell is read without going
        // through a parent.
        var last = coins.firstCoin!;
        // Raising the counter is the whole pick here; no car moves. The next step must react: with
        // greed the list grows from 3 to 4, and without it stays at 3.
        level.Game.coinGet++;
        level.Host.Step();
        Assert.Equal(expected, coins.Placed.Count);
        if (greed) Assert.True(Steps(Cell(coins.Placed[^1]), (last.GetComponent<SectorManager>()!.sectorX, last.GetComponent<SectorManager>()!.sectorY)) >= 6);
    }

    /// <summary>The HUD's points follow every change of the mode's points, however rare, in this level and the next.</summary>
    [Fact]
    public void The_badge_shows_the_points_as_they_change_and_so_does_the_next_level_s()
    {
        using var level = PlayLevel.Quiet(4);
        var badge = level.Host.Get<Text>("Level Badge Text");
        var points = level.World.Inventory.FindCurrency(Game.Progress.ItemCatalogue.Coin)!;
        // Thirty steps pass without a change, after which a single step must be enough to show the
        // new points.
        level.Host.Step(30);
        points.Add(1234);
        level.Host.Step();
        Assert.Contains(points.quantity.ToString(), badge.text);
        level.Host.Step(30);
        points.Add(-34);
        level.Host.Step();
        Assert.Contains(points.quantity.ToString(), badge.text);

        level.World.Scenes.LoadScene("NormalGameScene");
        level.Host.Step(3);
        var badges = level.World.FindComponentsOfType<LevelBadge>();
        // A second badge would mean that the one from the earlier level had outlived the scene
        // change.
        Assert.Single(badges);
        points.Add(5);
        level.Host.Step();
        // The text is looked up again because the one fetched at the start belongs to the earlier
        // scene, while the same currency object is still in use.
        Assert.Contains(points.quantity.ToString(), level.Host.Get<Text>("Level Badge Text").text);
    }
}
