/*
 * Opens the daily maze the way a player would, through the options page of the level select scene,
 * and checks what the date does to it. Daily runs a whole headless host per call and returns a
 * hash of the settled level with its name, so two runs can be compared as plain tuples.
 * OpenOptions brings the page into view and has to come before any click on the daily button.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Tests.Play;

public class DailyMazeTests
{
    // Opens the options page's daily maze in a run of the given seed and date; the level's hash once it has settled.
    private static (ulong hash, string name) Daily(int runSeed, DateOnly date)
    {
        using var host = new HeadlessHost(PlayLevel.Content, runSeed, today: date);
        host.Load(SceneNames.NormalLevelSelect);
        OpenOptions(host);
        Assert.True(host.Click("Daily Maze Button"));
        Assert.True(host.StepUntil(() => host.World.Find(GameManager.ObjectName) != null, 30));
        var gm = host.Get<GameManager>(GameManager.ObjectName);
        var car = host.Get<PlayerController>(PlayerController.ObjectName);
        host.StepUntil(() => !car.start && car.gameTimeBefore == gm.gameTime && !car.isMoving, 300);
        // The hash covers the world's state, so it is taken after a further 400 frames, once
        // anything still easing has come to rest.
        host.Step(400);
        return (StateHash.OfPlay(host.World), gm.LevelName);
    }

    private static void OpenOptions(HeadlessHost host)
    {
        host.Step(2);
        Assert.True(host.Click("Left Button"));
        Assert.True(host.StepUntil(() => host.Find("Daily Maze Button") != null), "the options page never came into view");
    }

    [Fact]
    public void Every_player_gets_the_same_maze_on_a_date_and_another_the_next_day()
    {
        var day = new DateOnly(2026, 12, 24);
        var first = Daily(1, day);
        Assert.Equal("Daily 2026-12-24", first.name);
        // Run seeds 1 and 99 differ, so equality here shows that the date alone picks the maze.
        Assert.Equal(first, Daily(99, day));
        Assert.NotEqual(first.hash, Daily(1, day.AddDays(1)).hash);
    }

    [Fact]
    public void Without_a_date_from_the_host_the_daily_maze_is_not_offered()
    {
        using var host = new HeadlessHost(PlayLevel.Content, 1);
        host.Load(SceneNames.NormalLevelSelect);
        OpenOptions(host);
        Assert.False(host.Get<Button>("Daily Maze Button").interactable);
    }
}
