/*
 * Turns the first command-line argument into one benchmark run. Main looks it up in a table of
 * verbs, hands the remaining arguments to the delegate stored there and returns that delegate's
 * result as the process exit code. The usage text is printed from the same table, so an entry's
 * description and its code stay together.
 */
namespace GetawayGrid.Bench;

/// <summary>
/// Benchmarks by verb: <c>dotnet run -c Release --project bench/GetawayGrid.Bench -- map</c>.
/// Add a benchmark by adding a verb to <see cref="Verbs"/>.
/// </summary>
public static class Program
{
    /// <summary>
    /// Keys match without regard to case, so "MAP" finds "map". Entries are set through the
    /// indexer, so a repeated key would silently replace the earlier entry instead of throwing.
    /// </summary>
    private static readonly Dictionary<string, (string what, Func<string[], int> run)> Verbs = new(StringComparer.OrdinalIgnoreCase)
    {
        ["map"] = ("level generation plus the longest-path computation, sector index against plain scans", MapBench.Run),
        ["level-start"] = ("level start (generation, longest route, enemy placement) for 6x8 with 4 enemies and 12x14 with 20", PlayBench.LevelStart),
        ["scene-mesh"] = ("triangles and vertices the renderer is given on 12x14 with 20 enemies", MeshBench.Run),
        ["campaign"] = ("every campaign level over many seeds (--car N): win rate, fuel left, points per win, when the prices are reached", CampaignBench.Run),
        ["solver"] = ("time and memory per solver plan on 12x14 with 20 enemies and on 20x20 with 60, with a digest of the plans", SolverBench.Run),
        ["hint"] = ("the hint's answer time (median, p99) on 12x14 with 20 enemies and on 20x20 with 60, and the frames while it searches", HintBench.Run),
        ["greed"] = ("greed runs on every greed button, driving by the coins: run length, greed points held, the shop's prices reached", GreedBench.Run),
        ["memory"] = ("resident size and managed heap over 1,000 headless levels in one world (should stay flat)", MemoryBench.Run),
        ["level-end"] = ("the frames that end a level (saving results, inventory, settings), saves on the frame's thread against on the writer thread (--profile: what else they spend)", SaveBench.LevelEnd),
        ["play-ticks"] = ("headless ticks per second on 12x14 with 20 enemies and 2 helicopters (--profile: what the time goes to)", PlayBench.PlayTicks),
    };

    public static int Main(string[] args)
    {
        // The length test must come first, as args[0] throws on an empty array.
        if (args.Length == 0 || !Verbs.TryGetValue(args[0], out var verb))
        {
            Console.Error.WriteLine("usage: GetawayGrid.Bench <verb> [options]");
            foreach (var (name, (what, _)) in Verbs) Console.Error.WriteLine($"  {name,-10} {what}");
            return args.Length == 0 ? 0 : 2;
        }
        // The verb is cut off: "level-start 300 2" passes on "300" and "2", so a benchmark finds
        // its own options from index 0.
        return verb.run(args[1..]);
    }
}
