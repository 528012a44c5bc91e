/*
 * Checks the solver and the AutoPlayer that presses its plans against the running game.
 * Solver.FromScene takes the position from a world, and its plan is either pressed by a test
 * through the car's buttons or carried out by AutoPlayer while the test steps frames. Several
 * tests play one seed twice or compare a forecast with the live scene, which works because a seed
 * and a list of moves determine the level. Waits for a worker go by the real clock, and waits for
 * the game go by frames.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Tests.Play;

public class SolverTests
{
    [Fact]
    public void The_computer_driver_wins_every_seeded_level_it_finds_a_way_through()
    {
        var won = 0;
        var seeds = Enumerable.Range(1, 16).ToList();
        foreach (var seed in seeds)
        {
            using var level = PlayLevel.Start(seed, autoplay: true);
            var auto = level.Host.Get<AutoPlayer>(GameManager.ObjectName);
            // Planned from the opening position, before the driver gets further frames. Null means
            // that no way through was found, and then a loss is accepted.
            var plan = Solver.FromScene(level.World)!.Solve();
            Assert.True(level.Host.StepUntil(() => level.Game.LevelOver, 5000), $"seed {seed} did not end");
            if (plan != null) Assert.True(level.Game.Won, $"seed {seed}: lost after {string.Join(",", auto.Presses)} though the plan was {string.Join(",", plan)}");
            if (level.Game.Won) won++;
        }
        // Keeps the test from passing on levels without a plan: at most two of the sixteen may be
        // lost.
        Assert.True(won >= 14, $"won {won} of {seeds.Count}");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(11)]
    public void Planning_on_a_worker_presses_what_planning_in_the_frame_presses(int seed)
    {
        // Plays the whole level from the same seed and settings, so planOnWorker is all that
        // differs between the two lists of presses.
        List<PadMove> Presses(bool worker)
        {
            using var level = PlayLevel.Start(seed, c => { c.mapX = 8; c.mapY = 10; c.bridge = 24; c.enemyCount = 8; c.specCount = 3; c.chopper = 1; c.multiplier = 1; }, autoplay: true);
            var auto = level.Host.Get<AutoPlayer>(GameManager.ObjectName);
            auto.planOnWorker = worker;
            // The worker's plans may wait long for a thread on a busy machine: the level is given
            // time by the clock, however many frames pass meanwhile.
            Assert.True(PlayLevel.StepUntilByClock(level.Host, () => level.Game.LevelOver, TimeSpan.FromMinutes(2)),
                $"seed {seed}, worker {worker}: the level did not end after {auto.Presses.Count} presses");
            return auto.Presses.ToList();
        }
        Assert.Equal(Presses(worker: false), Presses(worker: true));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(30)]
    public void A_plan_made_with_what_the_level_s_earlier_searches_learned_is_the_plan_made_afresh(int seed)
    {
        // A large map with many enemies, shared by both levels so that they start out the same.
        void Busy(LevelManager c) { c.mapX = 10; c.mapY = 12; c.bridge = 30; c.enemyCount = 14; c.specCount = 4; c.chopper = 2; c.multiplier = 1; }
        using var warm = PlayLevel.Start(seed, Busy);
        warm.Settle();
        var pressed = new List<PadMove>();
        // A new search is made at each turn and only its first move is pressed, so the level goes
        // through up to three searches before the one compared.
        for (var i = 0; i < 3 && !warm.Game.LevelOver; i++)
        {
            var plan = Solver.FromScene(warm.World)!.BestEffort();
            if (plan.Count == 0) break;
            Assert.True(warm.Press(warm.Car.ButtonFor(plan[0])));
            pressed.Add(plan[0]);
        }
        // A level that ended on the way has no position left to plan from.
        if (warm.Game.LevelOver) return;

        using var fresh = PlayLevel.Start(seed, Busy);
        fresh.Settle();
        // The same moves are pressed without planning, so the search below is this level's first.
        foreach (var m in pressed) Assert.True(fresh.Press(fresh.Car.ButtonFor(m)));
        Assert.Equal(Solver.FromScene(fresh.World)!.BestEffort(), Solver.FromScene(warm.World)!.BestEffort());
    }

    [Fact]
    public void On_a_worker_the_plan_is_made_while_the_press_waits_out_its_delay()
    {
        using var level = PlayLevel.Start(4, c => { c.mapX = 8; c.mapY = 10; c.bridge = 24; c.enemyCount = 8; c.specCount = 3; c.chopper = 1; c.multiplier = 1; }, autoplay: true);
        var auto = level.Host.Get<AutoPlayer>(GameManager.ObjectName);
        auto.planOnWorker = true;
        auto.pressDelay = 0.3f;
        Assert.True(level.Host.StepUntil(auto.Settled, 600));
        // Game time, not clock time: both the delay and the wait measured below count from here.
        var settledAt = level.World.Time.time;
        // The plan is started at the car's first settled step, long before the delay is over: a
        // driver that starts it only once the delay is out fails here. Starting a plan takes no
        // worker, so this waits on the game's clock, whatever the machine is doing.
        Assert.True(level.Host.StepUntil(() => auto.PlanUnderWay || level.World.Time.time - settledAt >= auto.pressDelay / 2, 600));
        // The wait above also stops at half the delay (0.15 s), so this tells a plan begun early
        // from a wait that ran out.
        Assert.True(auto.PlanUnderWay, $"no plan under way {level.World.Time.time - settledAt:F2} s after the car settled");
        Assert.Empty(auto.Presses);
        // The plan itself comes from the thread pool, which the rest of the suite keeps busy at
        // times: it is waited for by the clock, with no frame passing meanwhile.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!auto.PlanReady && clock.Elapsed < TimeSpan.FromMinutes(1)) Thread.Sleep(1);
        Assert.True(auto.PlanReady, "the worker made no plan within a minute");
        // Made early, the plan still waits for the delay, and is pressed as soon as that is out.
        Assert.True(level.Host.StepUntil(() => auto.Presses.Count > 0, 60), "the plan made was not pressed after the delay");
        var waited = level.World.Time.time - settledAt;
        // With a delay of 0.3 s the press has to fall between 0.25 and 0.35 s after settling.
        Assert.InRange(waited, auto.pressDelay - 0.05, auto.pressDelay + 0.05);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(9, 3)]
    [InlineData(21, 2)]
    public void The_solver_foresees_every_enemy_and_button_as_the_game_plays_them(int seed, int car)
    {
        using var level = PlayLevel.Start(seed, c => { c.mapX = 8; c.mapY = 10; c.bridge = 24; c.enemyCount = 6; c.specCount = 2; c.chopper = 1; c.car = car; c.multiplier = 1; },
            l => l.Game.maxFuel = 60, autoplay: true);
        var auto = level.Host.Get<AutoPlayer>(GameManager.ObjectName);
        auto.pressDelay = 0.05f;
        // Holds the position before the first press; each forecast starts from the solver's own
        // position, so it is replaced after every comparison.
        var solver = Solver.FromScene(level.World)!;
        var checkedTicks = 0;
        // The tick last compared. A press is one tick, so it is also the number of presses already
        // covered: at tick 4 with last = 3, Skip(3) leaves the one new press.
        var last = 0;
        while (!level.Game.LevelOver && level.World.Time.frameCount < 6000)
        {
            level.Host.Step();
            // Compares once for each new tick, and only at rest, since sectors and headings may
            // still change during a move.
            if (!auto.Settled() || level.Game.gameTime == last) continue;
            var predicted = solver.PredictEnemies(auto.Presses.Skip(last).ToList())!.Select(p => p.ToString()).ToList();
            // Built in the same order as the forecast's text form, because the two are matched as
            // strings.
            var live = level.Enemies().Select(e => (e.current!.name, e.next!.name, e.direction, e.inPursuit).ToString()).ToList();
            Assert.All(live, e => Assert.Contains(e, predicted));

            var car0 = level.Car;
            var here = level.Map.PlayGraph.Node(car0.transform.Parent!.gameObject)!;
            foreach (var move in Enum.GetValues<PadMove>())
            {
                // A button is open when the car type has it and the move leads somewhere from this
                // sector and heading; either one missing closes it.
                var offered = Solver.HasButton(car, move) && Solver.Apply(here, car0.direction, move) != null;
                Assert.Equal(offered, auto.ButtonFor(move)!.CanClick);
            }
            last = level.Game.gameTime;
            solver = Solver.FromScene(level.World)!;
            checkedTicks++;
        }
        // A level that ended at once would compare nothing, so a minimum of ticks is required.
        Assert.True(checkedTicks >= 5);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(7, false)]
    [InlineData(7, true)]
    [InlineData(11, true)]
    public void A_driver_collecting_coins_takes_each_when_the_fuel_allows_and_never_strands_itself(int seed, bool tight)
    {
        using var level = PlayLevel.Start(seed, c => { c.mapX = 6; c.mapY = 8; c.bridge = 10; c.enemyCount = 2; c.coin = 2; c.multiplier = 1; }, autoplay: true);
        // Tight: just the fuel of the shortest drive, so any detour would lose the level.
        level.Game.fuel = tight ? Solver.FromScene(level.World)!.Solve()!.Count : 200;
        var auto = level.Host.Get<AutoPlayer>(GameManager.ObjectName);
        auto.collectCoins = true;
        auto.replan = false;
        Assert.True(level.Host.StepUntil(() => level.Game.LevelOver, 8000));
        Assert.True(level.Game.Won);
        // With 200 fuel each coin can be fetched; on the tight budget reaching the end is all that
        // is asked.
        if (!tight) Assert.Equal(level.Game.coins, level.Game.coinGet);
    }

    [Fact]
    public void In_lose_mode_the_driver_spends_its_fuel_and_the_level_is_lost()
    {
        // Autoplay stays off and the driver is added by hand before the first frame, so its mode
        // is set before it acts.
        using var level = PlayLevel.Quiet(2, l =>
        {
            l.Game.maxFuel = 4;
            var auto = l.Host.World.Find(GameManager.ObjectName)!.AddComponent<AutoPlayer>();
            auto.mode = "lose";
        });
        Assert.True(level.Host.StepUntil(() => level.Game.LevelOver, 2000));
        Assert.True(level.Game.Lost);
        // Fuel 0 is not yet a loss: the press that takes it to -1 ends the level.
        Assert.Equal(-1, level.Game.fuel);
    }

    [Fact]
    public void In_crash_mode_the_driver_runs_into_an_enemy_car_with_fuel_to_spare()
    {
        using var level = PlayLevel.Start(3, c => { c.mapX = 6; c.mapY = 8; c.bridge = 8; c.enemyCount = 6; c.specCount = 1; c.chopper = 0; c.car = 1; c.multiplier = 1; c.coin = 0; },
            l => l.Host.World.Find(GameManager.ObjectName)!.AddComponent<AutoPlayer>().mode = "crash");
        Assert.True(level.Host.StepUntil(() => level.Game.LevelOver, 6000));
        Assert.True(level.Game.Lost);
        // Running out of fuel would leave -1, so fuel of 0 or more shows that the loss came from
        // the crash.
        Assert.True(level.Game.fuel >= 0);
    }
}
