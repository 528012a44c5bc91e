using GetawayGrid.Game.Map;
using GetawayGrid.Game.Routes;
using GetawayGrid.Tests.Map;

namespace GetawayGrid.Tests.Routes;

public class PursuitTests
{
    /// <summary>An open 5x5 grid with the estimate each sector keeps toward the player's cell.</summary>
    private static MapFixture Grid() => new(2, 5, 5, 0);

    private static (string route, string letters, bool inView) Plan(MapFixture f, int fromX, int fromY, int toX, int toY, EnemyPathFind? planner = null)
    {
        foreach (var s in f.Map.sectors)
        {
            var sm = s.GetComponent<SectorManager>()!;
            sm.hCostEnemy = Math.Abs(sm.sectorX - toX) + Math.Abs(sm.sectorY - toY);
        }
        planner ??= f.Add<EnemyPathFind>("Enemy");
        planner.path.Clear();
        planner.pathDirection.Clear();
        var path = planner.CreatePath(f.Sector(fromX, fromY), f.Sector(toX, toY));
        Assert.Same(planner.path, path);
        var inView = planner.CheckPlayerInView();
        Assert.Equal(inView, planner.playerInView);
        return (MapFixture.Names(path), string.Join("", planner.pathDirection), inView);
    }

    [Fact]
    public void A_straight_run_is_in_view_however_far_and_a_bend_is_not()
    {
        using var f = Grid();
        Assert.Equal(("2-0 2-1 2-2 2-3 2-4", "UUUU", true), Plan(f, 2, 0, 2, 4));
        Assert.Equal(("2-4 2-3 2-2 2-1 2-0", "DDDD", true), Plan(f, 2, 4, 2, 0));
        Assert.Equal(("3-2 4-2", "R", true), Plan(f, 3, 2, 4, 2));

        f.Cut(2, 2, 2, 3);
        var (route, letters, inView) = Plan(f, 2, 0, 2, 4);
        Assert.False(inView);
        Assert.Equal(route.Split(' ').Length - 1, letters.Length);
        Assert.StartsWith("2-0", route);
        Assert.EndsWith("2-4", route);
    }

    [Fact]
    public void Of_two_equally_good_sectors_the_later_added_is_expanded_first()
    {
        using var f = Grid();
        // From (1,1) toward (2,2): above and right tie; right was added to the open list later.
        Assert.Equal(("1-1 2-1 2-2", "RU", false), Plan(f, 1, 1, 2, 2));
    }

    [Fact]
    public void A_search_from_the_players_own_sector_runs_there_and_back()
    {
        using var f = Grid();
        var planner = f.Add<EnemyPathFind>("Enemy");
        Plan(f, 2, 0, 2, 2, planner); // leaves (2,2) reached from (2,1), stepping up
        Assert.Equal(("2-2 2-1 2-2", "DU", false), Plan(f, 2, 2, 2, 2, planner));
    }

    [Fact]
    public void The_route_back_follows_the_names_the_sectors_hold_now()
    {
        using var f = Grid();
        var planner = f.Add<EnemyPathFind>("Enemy");
        Plan(f, 2, 0, 2, 4, planner);
        // Another search (the player's route finder shares the field) names a different step.
        var end = f.Sector(2, 4).GetComponent<SectorManager>()!;
        end.previous = f.Sector(2, 2).name;
        planner.path.Clear();
        planner.pathDirection.Clear();
        Assert.True(planner.CheckPrevious(f.Sector(2, 4)));
        Assert.Equal("2-4 2-2 2-1 2-0", MapFixture.Names(planner.path));
    }

    [Fact]
    public void No_route_means_no_pursuit_and_no_failure()
    {
        using var f = Grid();
        // The map's start sector: no search has ever reached it, so its own trail leads nowhere.
        var start = f.Map.FindSector(f.Map.startSector)!.GetComponent<SectorManager>()!;
        Assert.Equal(("", "", false), Plan(f, start.sectorX, start.sectorY, start.sectorX, start.sectorY));

        f.Cut(4, 4, 3, 4);
        f.Cut(4, 4, 4, 3);
        Assert.Equal(("", "", false), Plan(f, 0, 0, 4, 4));
        // The planner is ready for the next search.
        Assert.Equal(("3-3 3-4", "U", true), Plan(f, 3, 3, 3, 4));
    }
}
