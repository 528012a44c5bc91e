using System.Diagnostics;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Bench;

/// <summary>
/// hint [levels]: how long the hint takes to answer, from the press to the lit button, on 12x14
/// with 20 enemies and on 20x20 with 60, asked at the level's start and after each hinted move
/// while the game's frames go on; and the longest frame while a search ran (the search is on a
/// worker, so frames should stay short).
/// </summary>
public static class HintBench
{
    public static int Run(string[] args)
    {
        var levels = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 12;
        Measure("12x14, 20 enemies (5 special), 2 helicopters", levels, 12, 14, 40, 20, 5, 2, target: "answer within 100 ms");
        Measure("20x20, 60 enemies (15 special), 2 helicopters", Math.Max(2, levels / 3), 20, 20, 100, 60, 15, 2, target: "frames a few ms");
        return 0;
    }

    private static void Measure(string what, int levels, int mx, int my, int bridges, int enemies, int specials, int choppers, string target)
    {
        const int hintsPerLevel = 6;
        var answers = new List<double>();
        var frames = new List<double>();
        for (var i = -2; i < levels; i++)
        {
            using var host = PlayBench.Level(700 + i, mx, my, bridges, enemies, specials, choppers);
            host.Load("NormalGameScene");
            host.Step();
            var gm = host.Get<GameManager>(GameManager.ObjectName);
            var car = host.Get<PlayerController>(PlayerController.ObjectName);
            var hint = gm.GetComponent<MoveHint>()!;
            hint.left = int.MaxValue;
            for (var k = 0; k < hintsPerLevel && !gm.LevelOver; k++)
            {
                if (!host.StepUntil(() => hint.CanAsk && car.Buttons().Any(b => b is { CanClick: true }), 600)) break;
                var sw = Stopwatch.StartNew();
                host.Click(hint.button!);
                while (hint.Searching || (hint.Shown == null && !hint.NoWay))
                {
                    var f = Stopwatch.StartNew();
                    host.Step();
                    if (i >= 0) frames.Add(f.Elapsed.TotalMilliseconds);
                    if (sw.Elapsed.TotalSeconds > 30) break;
                }
                if (i >= 0) answers.Add(sw.Elapsed.TotalMilliseconds);
                if (hint.Shown is not { } m || car.ButtonFor(m) is not { CanClick: true } b) break;
                host.Click(b);
            }
        }
        if (answers.Count == 0) { Console.WriteLine($"{what}: no hints"); return; }
        answers.Sort();
        frames.Sort();
        double P(List<double> v, double q) => v[Math.Min(v.Count - 1, (int)(q * v.Count))];
        Console.WriteLine($"{what}: {answers.Count} hints   target {target}");
        Console.WriteLine($"  answer    median {P(answers, 0.5),7:F1} ms  p99 {P(answers, 0.99),7:F1} ms  max {answers[^1],7:F1} ms");
        Console.WriteLine($"  frames while searching: median {P(frames, 0.5),5:F2} ms  p99 {P(frames, 0.99),5:F2} ms  max {frames[^1],5:F2} ms");
    }
}
