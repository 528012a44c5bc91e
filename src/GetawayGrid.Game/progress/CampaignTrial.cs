using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Game.Progress;

/// <summary>How one campaign level went when the computer played it.</summary>
public sealed record TrialResult(
    string Button,
    int Seed,
    int Car,
    bool Planned,
    bool Won,
    int MaxFuel,
    int FuelLeft,
    int CoinsPlaced,
    int CoinsGot,
    int Points,
    int Presses,
    int Frames,
    double PlanMilliseconds)
{
    /// <summary>Why a level that was not won ended: "fuel", "caught" or "unfinished".</summary>
    public string Ending { get; init; } = "";
}

/// <summary>How one greed run went: the levels won before the first loss, and the greed points held after each win.</summary>
public sealed record GreedRunResult(string Button, int Seed, int Car, int LevelsWon, IReadOnlyList<int> PointsAfterWin, IReadOnlyList<int> FuelAfterWin, string Ending);

/// <summary>
/// Plays a campaign level in a headless world the way a player meets it: the row goes onto a
/// fresh level carrier as its button would hand it over, the game scene generates the level
/// with the given seed, and the computer driver plans one drive at the first settled turn and
/// presses it through the real buttons. What the level paid is read from the level controller,
/// so the figures are the game's own. Each trial owns its world and data folder, so trials
/// may run in parallel.
/// </summary>
public static class CampaignTrial
{
    private static readonly Lazy<Content> SharedContent = new(GameContent.Create);

    /// <summary>
    /// Plays a greed run from a fresh store on one greed button, level after level through the
    /// greed win panel's next button, until a level is lost or <paramref name="maxLevels"/> are
    /// won. With <paramref name="refuel"/> the points buy fuel between levels as the greed
    /// shop's refuel button does (10 for 200, up to the tank), as often as they allow.
    /// </summary>
    public static GreedRunResult PlayGreedRun(GreedButton greedButton, int seed, int car = 0, int maxLevels = 15, bool refuel = true, int maxFramesPerLevel = 30000)
    {
        var dir = Path.Combine(Path.GetTempPath(), "getaway-grid-trial-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(SharedContent.Value, seed, new DataPaths(dir, dir));
            var w = host.World;
            GameHooks.EnableAutoPlay(w);
            var carrier = w.CreateObject(LevelManager.ObjectName).AddComponent<LevelManager>();
            var button = w.CreateObject(greedButton.Button).AddComponent<LevelSelect>();
            greedButton.Configure(button);
            host.Step();
            carrier.car = car;
            // The greed shop sets the tank by the car; without the shop page the carrier keeps this.
            carrier.fuel = ShopTexts.TankSizes[car];
            w.Enter(button.LevelButton);

            var points = new List<int>();
            var fuel = new List<int>();
            var ending = "won all";
            while (points.Count < maxLevels)
            {
                if (!host.StepUntil(() => PlayScene.Game(w) is { inProgress: true }, 600))
                    throw new InvalidOperationException($"{greedButton.Button}: the game scene did not start");
                var game = PlayScene.Game(w)!;
                var auto = host.Get<AutoPlayer>(GameManager.ObjectName);
                auto.pressDelay = 0;
                auto.restartDelay = -1;
                auto.replan = false;
                auto.collectCoins = true;
                if (!host.StepUntil(() => game.LevelOver, maxFramesPerLevel))
                {
                    ending = "unfinished";
                    break;
                }
                if (game.Lost)
                {
                    ending = game.fuel < 0 ? "fuel" : "caught";
                    break;
                }
                var coins = w.Inventory.FindCurrency(ItemCatalogue.GreedCoin)!;
                var tank = w.Inventory.FindItem(ItemCatalogue.GreedFuel)!;
                while (refuel && coins.quantity >= Prices.Greed.Refuel && tank.quantity < carrier.fuel)
                {
                    tank.quantity = Math.Min(carrier.fuel, tank.quantity + Prices.Greed.RefuelFuel);
                    coins.quantity -= Prices.Greed.Refuel;
                }
                points.Add(coins.quantity);
                fuel.Add(tank.quantity);
                w.Enter(game.Restart);
            }
            return new GreedRunResult(greedButton.Button, seed, car, points.Count, points, fuel, ending);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public static TrialResult Play(CampaignLevel level, int seed, int car = 0, bool collectCoins = false, int maxFrames = 30000)
    {
        var dir = Path.Combine(Path.GetTempPath(), "getaway-grid-trial-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(SharedContent.Value, seed, new DataPaths(dir, dir));
            GameHooks.EnableAutoPlay(host.World);
            var carrier = host.World.CreateObject(LevelManager.ObjectName).AddComponent<LevelManager>();
            var button = host.World.CreateObject(level.Button).AddComponent<LevelSelect>();
            level.Configure(button);
            host.Step();
            carrier.car = car;
            host.World.Enter(button.LevelButton);
            if (!host.StepUntil(() => PlayScene.Game(host.World) is { inProgress: true }, 600))
                throw new InvalidOperationException($"{level.Button}: the game scene did not start");

            var game = PlayScene.Game(host.World)!;
            var auto = host.Get<AutoPlayer>(GameManager.ObjectName);
            auto.pressDelay = 0;
            auto.restartDelay = -1;
            auto.replan = false;
            auto.collectCoins = collectCoins;

            // The plan to the end is the expensive part of a trial; time it on its own.
            var sw = System.Diagnostics.Stopwatch.StartNew();
            var planned = Solver.FromScene(host.World)?.Solve() != null;
            var planMs = sw.Elapsed.TotalMilliseconds;

            var frames = 0;
            while (!game.LevelOver && frames < maxFrames)
            {
                host.Step();
                frames++;
            }
            var won = game.Won && !game.Lost;
            return new TrialResult(level.Button, seed, car, planned, won, game.maxFuel, Math.Max(0, game.fuel),
                game.coins, game.coinGet, won ? game.totalPoint + game.coinPoint : 0, auto.Presses.Count, frames, planMs)
            {
                Ending = won ? "" : !game.LevelOver ? "unfinished" : game.fuel < 0 ? "fuel" : "caught",
            };
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
