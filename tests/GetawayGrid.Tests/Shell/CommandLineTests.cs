/*
 * Starts the launcher with whole command lines and judges it by its exit code, stdout and stderr.
 * Bad values must exit with 2 and put one line on stderr, while help and version must exit with 0
 * and answer on stdout. The trace test adds an environment variable through Launcher.RunWith, then
 * picks the step names out of stderr to check their order on a good run and on a refused one.
 */
using GetawayGrid.Tests.Window;

namespace GetawayGrid.Tests.Shell;

/// <summary>The launcher as a player types it: bad values end the run at once with one line and exit code 2.</summary>
public class CommandLineTests
{
    [Theory]
    [InlineData("--seed abc", "--seed: \"abc\" is not a whole number, e.g. --seed 42")]
    [InlineData("--level 12x", "--level: \"12x\" is not COLSxROWS")]
    [InlineData("--level 0x5", "--level: \"0x5\" has 0 columns; columns and rows go from 2 to 64")]
    [InlineData("--level 1x1", "--level: \"1x1\" has 1 column; columns and rows go from 2 to 64")]
    [InlineData("--level 8x1", "--level: \"8x1\" has 1 row; columns and rows go from 2 to 64")]
    [InlineData("--level 12x65", "--level: \"12x65\" has 65 rows; columns and rows go from 2 to 64")]
    [InlineData("--level 12x14:40:20001", "--level: \"12x14:40:20001\" has 20001 enemy cars; each count goes from 0 to 10000")]
    [InlineData("--level 12x14:-1", "--level: \"12x14:-1\" has -1 road links to remove; each count goes from 0 to 10000")]
    [InlineData("--scene Nowhere", "the scenes are LoaderScene, StartScene, NormalLevelSelectScene, GreedLevelSelectScene, NormalGameScene")]
    [InlineData("--frames 0", "--frames: \"0\" is not a whole number of 1 or more")]
    [InlineData("--lang fr", "--lang: \"fr\" is not one of zh, en")]
    [InlineData("--antialias x", "--antialias: \"x\" is not one of auto, on, off")]
    [InlineData("--window 1920", "--window: \"1920\" is not WIDTHxHEIGHT, e.g. --window 1920x1080")]
    [InlineData("--window 640x480", "--window: \"640x480\" is outside 800x600 to 16384x16384")]
    [InlineData("--ui-scale 90", "--ui-scale: \"90\" is not a whole number from 100 to 200, e.g. --ui-scale 150")]
    [InlineData("--sped 3", "'--sped'")]
    public void A_bad_value_gets_one_line_naming_the_option_and_its_form(string args, string expected)
    {
        // Splitting on single spaces turns "--seed abc" into two arguments, so a row here can't
        // hold a value with a space in it.
        var (exit, stdout, stderr) = Launcher.Run(TimeSpan.FromSeconds(60), args.Split(' '));
        Assert.Equal(2, exit);
        // Dropping empty entries keeps the newline that ends the message from counting as a second
        // line.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(expected, lines[0]);
        // "System." would appear in the type name of a .NET exception, so this catches a stack
        // trace or raw exception text.
        Assert.DoesNotContain("System.", stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Help_lists_the_scenes_and_explains_the_level_option_and_version_answers()
    {
        var (exit, help, _) = Launcher.Run(TimeSpan.FromSeconds(60), "--help");
        Assert.Equal(0, exit);
        foreach (var scene in Game.GameContent.Create().SceneNames) Assert.Contains(scene, help);
        Assert.Contains("columns x rows", help);
        Assert.Contains("--lang", help);

        var (vexit, version, _) = Launcher.Run(TimeSpan.FromSeconds(60), "--version");
        Assert.Equal(0, vexit);
        // Three dotted numbers and nothing else but trailing white space, such as the final
        // newline.
        Assert.Matches(@"^\d+\.\d+\.\d+\s*$", version);
    }

    [Theory]
    [InlineData("--headless --frames 2", 0)]
    [InlineData("--frames x", 2)]
    public void The_startup_trace_prints_its_steps_in_order_however_the_launcher_ends(string args, int expectedExit)
    {
        // The run gets its own data folder, deleted in the finally block even when an assertion
        // fails.
        var data = Directory.CreateTempSubdirectory("gg-trace-").FullName;
        try
        {
            var (exit, _, stderr) = Launcher.RunWith([("GETAWAY_GRID_TRACE_STARTUP", "1")], TimeSpan.FromSeconds(60),
                [.. args.Split(' '), "--data-dir", data]);
            Assert.Equal(expectedExit, exit);
            // "startup   61.6 ms  [ 1] main  (this thread so far: ...)"
            var steps = stderr.Split('\n').Where(l => l.StartsWith("startup "))
                .Select(l => l[(l.IndexOf(']') + 2)..l.IndexOf("  (this thread", StringComparison.Ordinal)]).ToList();
            // The slice begins two characters after "]" and ends before the two spaces ahead of
            // "(this thread", so the sample line gives exactly "main".
            Assert.Equal("main", steps.First());
            Assert.Equal("exit", steps.Last());
            // IndexOf gives -1 for a missing step and 0 for the first one, so "> 0" demands that
            // it is there and comes after "main".
            Assert.True(steps.IndexOf("options parsed") > 0, string.Join(" | ", steps));
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
