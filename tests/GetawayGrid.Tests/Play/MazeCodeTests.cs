/*
 * Checks the short text codes that name a maze: how they are parsed and refused, how they are
 * written from a level, and whether typing one brings the same maze back. The parsing tests call
 * MazeCode directly, while the others run whole scenes in a HeadlessHost. PlayMapLevel starts a
 * map level and boils its maze down to a string that can be compared. Options, StartTyping and
 * Type have to run in that order, because the field exists after the options page opens and takes
 * keys once it is being edited.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Tests.Play;

public class MazeCodeTests
{
    /// <summary>
    /// The text reads level/seed-samples-draws, with the level and the two counts optional. A
    /// missing level gives null and missing counts give 0. A leading minus belongs to the seed, so
    /// "-5" is seed -5 and not an empty seed followed by a count.
    /// </summary>
    [Theory]
    [InlineData("12/48213", 12, 48213, 0L, 0L)]
    [InlineData("48213", null, 48213, 0L, 0L)]
    [InlineData(" 3/7-40-57 ", 3, 7, 57L, 40L)]
    [InlineData("-5", null, -5, 0L, 0L)]
    public void A_code_names_its_level_and_where_the_random_source_stood(string text, int? level, int seed, long draws, long samples)
    {
        Assert.Null(MazeCode.TryParse(text, out var n, out var start));
        Assert.Equal(level, n);
        // State takes draws before samples, while the text has samples first: " 3/7-40-57 "
        // becomes State(7, 57, 40), and the blanks around it are ignored.
        Assert.Equal(new RandomSource.State(seed, draws, samples), start);
    }

    /// <summary>
    /// TryParse returns the key of a message when it refuses and null when it accepts. In "5-9-3"
    /// the 9 is samples and the 3 draws, which cannot be since samples may not exceed draws. Level
    /// numbers are checked as well: 0 and 51 are both refused.
    /// </summary>
    [Theory]
    [InlineData("", "seed.empty")]
    [InlineData("12/", "seed.invalid")]
    [InlineData("1/2/3", "seed.invalid")]
    [InlineData("99999999999", "seed.invalid")] // beyond a seed
    [InlineData("5-9-3", "seed.invalid")]       // more samples than draws
    [InlineData("5-1-99999999999", "seed.invalid")] // too far into the draws to find again
    [InlineData("51/5", "seed.noLevel")]
    [InlineData("0/5", "seed.noLevel")]
    public void A_code_that_cannot_be_played_says_why(string text, string refusal) =>
        Assert.Equal(refusal, MazeCode.TryParse(text, out _, out _));

    [Fact]
    public void The_pause_panel_code_of_a_level_of_the_map_plays_that_maze_again()
    {
        var start = new RandomSource.State(4242, 57, 40);
        var level = new LevelDescription(3, 4, 0, 2, 0, 0, 0, 1, 1, 1, null, "Level 2", 0, false) { Name = "Level 1", Start = start };
        // Of and TryParse must undo each other, so a change to the order or the separators in one
        // needs the same change in the other.
        var code = MazeCode.Of(level);
        Assert.Equal("1/4242-40-57", code);
        Assert.Null(MazeCode.TryParse(code, out var n, out var back));
        Assert.Equal((1, start), (n!.Value, back));
    }

    /// <summary>Starts level <paramref name="number"/> of the map as its button would; its maze as start, end and the links taken away.</summary>
    private static string PlayMapLevel(HeadlessHost host, int number)
    {
        // Single throws if the campaign has no level of this number or has it twice, so a wrong
        // number fails here and not later as an odd maze.
        var l = Campaign.Levels.Single(x => x.Number == number);
        if (LevelManager.Lookup(host.World) is not { } c)
        {
            // A host that has played a level already has its manager, which is reused; a new one
            // is given a frame before its fields are filled in.
            c = host.World.CreateObject(LevelManager.ObjectName).AddComponent<LevelManager>();
            host.Step();
        }
        (c.mapType, c.mapX, c.mapY, c.bridge, c.enemyCount, c.specCount, c.chopper) = (l.MapType, l.MapX, l.MapY, l.Bridge, l.EnemyCount, l.SpecCount, l.Chopper);
        (c.coin, c.pathRank, c.multiplier, c.nextLevel, c.levelName, c.greed) = (l.Coin, l.PathRank, l.Multiplier, l.NextLevel, l.Button, false);
        // The level's settings are written before the scene loads, because the map is built from
        // them as the scene starts.
        host.Load(SceneNames.NormalGame);
        host.Step(20);
        var m = host.Get<MapManager>("Map");
        // The removed links are sorted, so two equal mazes give equal strings even if their links
        // were taken away in a different order.
        return $"{m.startSector}>{m.endSector}: " + string.Join(" ", m.RemovedBridges.Select(b => b[1] + "|" + b[2]).Order());
    }

    [Fact]
    public void Levels_of_the_map_on_one_grid_draw_mazes_of_their_own_and_their_codes_play_them_again()
    {
        // Levels 30 and 31 share their grid and removals; only their themes differ.
        using var run = new HeadlessHost(PlayLevel.Content, 77);
        var thirty = PlayMapLevel(run, 30);
        // Level 31 is played second in this run, so its maze starts from wherever level 30 left
        // the random source. The code has to carry that position as well as the seed.
        var thirtyOne = PlayMapLevel(run, 31);
        // The code is read while level 31 is running, since it comes from the game manager's
        // current level.
        var code = MazeCode.Of(run.Get<GameManager>(GameManager.ObjectName).Level!);
        Assert.StartsWith("31/", code);

        using var fresh = new HeadlessHost(PlayLevel.Content, 77);
        // This host has the same seed as the first, so level 31 starts here where level 30 started
        // there. The mazes must still differ, which means the level itself has a say in the draw.
        Assert.NotEqual(thirty, PlayMapLevel(fresh, 31));

        using var typed = new HeadlessHost(PlayLevel.Content, 1);
        Assert.Null(MazeCode.TryParse(code, out var n, out var start));
        // The start must be set before the level is played. This host was made with seed 1, so
        // without it the maze would not match.
        LevelDescription.StartNextFrom(typed.World, start);
        Assert.Equal(thirtyOne, PlayMapLevel(typed, n!.Value));
        Assert.Equal(code, MazeCode.Of(typed.Get<GameManager>(GameManager.ObjectName).Level!));
    }

    private static HeadlessHost Options(int seed)
    {
        var host = new HeadlessHost(PlayLevel.Content, seed);
        host.Load(SceneNames.NormalLevelSelect);
        host.Step(2);
        Assert.True(host.Click("Left Button"));
        Assert.True(host.StepUntil(() => host.Find("Maze Code Field") != null));
        return host;
    }

    private static SeedEntry StartTyping(HeadlessHost host)
    {
        var entry = host.World.FindComponentOfType<SeedEntry>()!;
        Assert.True(host.Click("Maze Code Field"));
        host.Step();
        Assert.True(entry.Editing);
        return entry;
    }

    private static void Type(HeadlessHost host, string keys)
    {
        // Digit keys are reached by counting up from Key.Zero, so '7' is Key.Zero + 7. Any
        // character other than a digit, '/' or '-' would land on an unrelated key.
        foreach (var c in keys)
            host.Tap(c switch { '/' => Key.Slash, '-' => Key.Minus, _ => Key.Zero + (c - '0') });
    }

    [Fact]
    public void A_code_typed_into_the_field_plays_that_maze()
    {
        using var host = Options(1);
        var entry = StartTyping(host);
        Type(host, "1/77");
        // The field holds 1/77, then 1/7 after the backspace, then 1/78. The underscore in Shown
        // is the cursor and is not part of the code.
        host.Tap(Key.Backspace);
        Type(host, "8");
        Assert.Equal("1/78_", entry.Shown());
        host.Tap(Key.Enter);
        Assert.True(host.StepUntil(() => host.World.Find(GameManager.ObjectName) != null, 60));
        host.Step(3);
        var gm = host.Get<GameManager>(GameManager.ObjectName);
        Assert.Equal("Level 1", gm.LevelName);
        // With no counts typed the source stands at its beginning, and the code written back
        // leaves the two zeros out again.
        Assert.Equal(new RandomSource.State(78, 0, 0), gm.Level!.Start);
        Assert.Equal("1/78", MazeCode.Of(gm.Level));
    }

    [Fact]
    public void Keys_typed_within_one_frame_go_in_as_typed()
    {
        using var host = Options(3);
        var entry = StartTyping(host);
        // The 7 comes twice within the frame and both must arrive, in order with the rest.
        // KeyOrder records the sequence.
        foreach (var k in new[] { Key.Five, Key.One, Key.Slash, Key.Seven, Key.Seven })
        {
            host.Input.KeysPressed.Add(k);
            host.Input.KeyOrder.Add(k);
        }
        host.Step();
        // Both collections are emptied before the next frame, or the same keys would be entered
        // again.
        host.Input.KeysPressed.Clear();
        host.Input.KeyOrder.Clear();
        host.Step();
        Assert.Equal("51/77", entry.typed);
    }

    [Theory]
    [InlineData("12/5", "seed.locked")]   // level 12 is not open on a fresh map
    [InlineData("7-7", "seed.invalid")]
    [InlineData("", "seed.empty")]
    public void A_code_that_cannot_be_played_is_refused_on_the_page(string typed, string refusal)
    {
        using var host = Options(2);
        var entry = StartTyping(host);
        Type(host, typed);
        host.Tap(Key.Enter);
        host.Step(3);
        Assert.Equal(refusal, entry.Refusal);
        Assert.False(entry.Editing);
        // No game manager in the world means the play scene was not entered.
        Assert.Null(host.World.Find(GameManager.ObjectName));
        // Compares whether there is any message, not its wording, so the texts can change freely.
        Assert.Equal(GetawayGrid.Game.Presentation.Strings.Get(host.World, refusal, 12).Length > 0, host.Get<Text>("Maze Code Message").text.Length > 0);
    }
}
