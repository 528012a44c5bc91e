using GetawayGrid.Engine;
using GetawayGrid.Game.Assets;

namespace GetawayGrid.Game.Play;

/// <summary>
/// Lets the computer drive: whenever the car has settled and offers its buttons, it asks the
/// <see cref="Solver"/> for a plan from the level as it stands and presses the first button of
/// it, one press per settled turn, so that a person can watch a level being won.
///
/// It presses in a fixed step, just before the enemies' own fixed steps, which is the moment
/// the solver's tick model describes (the enemies then react to the press in that same step).
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Seconds to wait once the car has settled before the next press (0: at once).</summary>
    public float pressDelay;

    /// <summary>Seconds after a win or a loss before the level is played again; below 0 never.</summary>
    public float restartDelay = -1f;

    /// <summary>
    /// "win" drives to the end; "lose" spends the fuel turning on the spot (for showing the loss
    /// panel); "crash" drives into the enemies (for showing a crash).
    /// </summary>
    public string mode = "win";

    /// <summary>
    /// Plan afresh before every press (true), or plan once and follow that plan while its
    /// buttons are offered (false: much cheaper on large levels, and the solver's tick model
    /// foresees the enemies exactly, so the plan stays good).
    /// </summary>
    public bool replan = true;

    /// <summary>
    /// Drive by the coins on the map first, one at a time, while the fuel left after a coin
    /// still covers the way on to the end with room to spare: a coin pays far more than the
    /// fuel its detour costs.
    /// </summary>
    public bool collectCoins;

    /// <summary>
    /// Plan on a worker from a snapshot of the level (true), so that a long search never holds
    /// up a frame: the press waits until the plan is there. Off in the headless host, whose
    /// frames must not depend on how fast a thread runs.
    /// </summary>
    public bool planOnWorker;

    /// <summary>Presses made in this level, in order.</summary>
    public List<PadMove> Presses { get; } = new();

    /// <summary>The plan the last press came from.</summary>
    public IReadOnlyList<PadMove> LastPlan { get; private set; } = Array.Empty<PadMove>();

    private GameManager? gameM;
    private PlayerController? playerC;
    private double settledSince = -1;
    private int planStart;
    private bool planStale = true;
    private double endedAt = -1;

    public override void Start()
    {
        gameM = PlayScene.Game(World);
        playerC = PlayScene.Player(World);
    }

    public override void FixedUpdate()
    {
        if (gameM == null || playerC == null) return;
        if (gameM.LevelOver || !gameM.inProgress)
        {
            if (restartDelay < 0) return;
            if (endedAt < 0) endedAt = Time.time;
            else if (Time.time - endedAt >= restartDelay)
            {
                endedAt = double.MaxValue;
                gameM.Restart();
            }
            return;
        }
        if (!Settled())
        {
            settledSince = -1;
            return;
        }
        if (settledSince < 0) settledSince = Time.time;
        // On a worker the plan is made while the press waits out its delay.
        if (planOnWorker && DrivesByPlan && NeedsPlan) StartPlanning();
        if (Time.time - settledSince < pressDelay) return;

        var move = mode switch { "lose" => Spend(), "crash" => Crash(), _ => Plan() };
        if (move is not { } m) return;
        var button = ButtonFor(m);
        if (button == null || !button.Click())
        {
            planStale = true;
            return;
        }
        Presses.Add(m);
        settledSince = -1;
    }

    /// <summary>The car waits for a press: it has taken the last tick and offered its buttons.</summary>
    public bool Settled() =>
        gameM != null && playerC != null && !playerC.stop && !playerC.start && playerC.gameTimeBefore == gameM.gameTime;

    private Task<List<PadMove>?>? planning;
    private int planningAt = -1;

    /// <summary>A plan is being made on a worker, or is made and waits for its press.</summary>
    public bool PlanUnderWay => planning != null;

    /// <summary>The worker's plan is made and waits for the press.</summary>
    public bool PlanReady => planning is { IsCompleted: true };

    /// <summary>The mode's presses come from the solver's plans (the losing and crashing ones need none).</summary>
    private bool DrivesByPlan => mode is not ("lose" or "crash");

    /// <summary>The next press needs a fresh plan: the last one is spent, stale, or not followed at all.</summary>
    private bool NeedsPlan => replan || planStale || Presses.Count - planStart >= LastPlan.Count;

    /// <summary>Starts a plan on a worker for the tick as it stands, unless one for it is under way.</summary>
    private void StartPlanning()
    {
        // A plan started for another tick (the player pressed meanwhile) is of no use.
        if (planning != null && planningAt != gameM!.gameTime) planning = null;
        if (planning != null) return;
        var work = Planning();
        planningAt = gameM!.gameTime;
        planning = work == null ? null : Task.Run(work);
    }

    private PadMove? Plan()
    {
        var step = Presses.Count - planStart;
        if (!NeedsPlan) return LastPlan[step];
        List<PadMove>? plan;
        if (planOnWorker)
        {
            StartPlanning();
            if (planning is not { IsCompleted: true }) return null;
            plan = planning.Result;
            planning = null;
            if (plan == null) return null;
        }
        else
        {
            plan = Planning()?.Invoke();
            if (plan == null) return null;
        }
        LastPlan = plan;
        planStart = Presses.Count;
        planStale = false;
        if (plan.Count > 0) return plan[0];
        // Every press is fatal: take any that the car offers.
        foreach (var m in Enum.GetValues<PadMove>())
            if (ButtonFor(m) is { CanClick: true }) return m;
        return null;
    }

    /// <summary>
    /// Reads the level now and returns the search to run, which touches nothing of the scene
    /// (so it may run on a worker); null when there is no level to plan for.
    /// </summary>
    private Func<List<PadMove>?>? Planning()
    {
        var detours = collectCoins ? CoinDetours() : new List<(Solver, int)>();
        var solver = Solver.FromScene(World);
        if (solver == null) return null;
        var fuel = gameM!.fuel;
        return () =>
        {
            // Enemies make the way home longer than the roads alone: keep half as much again, and a few.
            foreach (var (coin, home) in detours)
                if (coin.Solve() is { } detour && fuel - detour.Count >= home * 3 / 2 + 3) return detour;
            return solver.BestEffort();
        };
    }

    // The nearest coins still lying on the map that the car can reach, with the roads from each one home.
    private List<(Solver coin, int home)> CoinDetours()
    {
        var found = new List<(Solver, int)>();
        var map = PlayScene.Map(World);
        if (map == null || gameM == null || playerC?.transform.Parent == null) return found;
        var graph = map.PlayGraph;
        var car = graph.Node(playerC.transform.Parent.gameObject);
        var end = graph.Node(map.FindSector(map.endSector));
        if (car == null || end == null) return found;
        var toEnd = LinkDistances(graph, end);
        var coins = World.FindGameObjectsWithTag(CoinModel.Tag)
            .Select(t => t.transform.Parent)
            .Where(root => root != null && root.Position.Y > -5 && root.Parent != null)
            .Select(root => graph.Node(root!.Parent!.gameObject))
            .OfType<SectorNode>()
            .Where(n => n != car && toEnd.ContainsKey(n))
            .Distinct()
            .OrderBy(n => Math.Abs(n.X - car.X) + Math.Abs(n.Y - car.Y))
            .Take(2);
        foreach (var coin in coins)
            if (Solver.FromScene(World, coin.sector) is { } solver) found.Add((solver, toEnd[coin]));
        return found;
    }

    private static Dictionary<SectorNode, int> LinkDistances(PlayGraph graph, SectorNode from)
    {
        var d = new Dictionary<SectorNode, int> { [from] = 0 };
        var queue = new Queue<SectorNode>();
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            foreach (var link in n.Links)
                if (graph.Node(link.sector) is { } to && d.TryAdd(to, d[n] + 1)) queue.Enqueue(to);
        }
        return d;
    }

    private PadMove? Spend()
    {
        foreach (var m in new[] { PadMove.Back, PadMove.Front, PadMove.Left, PadMove.Right })
            if (ButtonFor(m) is { CanClick: true }) return m;
        return null;
    }

    /// <summary>A move the solver says is caught, else the one that ends nearest an enemy car after the tick.</summary>
    private PadMove? Crash()
    {
        var solver = Solver.FromScene(World);
        var graph = PlayScene.Map(World)?.PlayGraph;
        if (solver == null || graph == null || playerC == null) return Spend();
        PadMove? nearest = null;
        var gap = int.MaxValue;
        foreach (var m in Enum.GetValues<PadMove>())
        {
            if (ButtonFor(m) is not { CanClick: true } || solver.Outlook(m) is not { } outlook) continue;
            if (outlook.Caught) return m;
            if (TargetOf(m) is not { } target || graph.Node(target) is not { } to) continue;
            foreach (var e in outlook.Enemies)
            {
                var d = Math.Abs(e.X - to.X) + Math.Abs(e.Y - to.Y);
                if (d < gap) (gap, nearest) = (d, m);
            }
        }
        return nearest ?? Spend();
    }

    private GameObject? TargetOf(PadMove m) => m switch
    {
        PadMove.Front => playerC!.frontSec,
        PadMove.Front2 => playerC!.front2Sec,
        PadMove.Back => playerC!.backSec,
        PadMove.Back2 => playerC!.back2Sec,
        PadMove.Left => playerC!.leftSec,
        PadMove.Left2 => playerC!.left2Sec,
        PadMove.Right => playerC!.rightSec,
        _ => playerC!.right2Sec,
    };

    public Button? ButtonFor(PadMove m) => playerC?.ButtonFor(m);
}
