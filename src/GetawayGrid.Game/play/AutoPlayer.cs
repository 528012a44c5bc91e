using GetawayGrid.Engine;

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

    /// <summary>"win" drives to the end; "lose" spends the fuel turning on the spot (for showing the loss panel).</summary>
    public string mode = "win";

    /// <summary>Presses made in this level, in order.</summary>
    public List<PadMove> Presses { get; } = new();

    /// <summary>The plan the last press came from.</summary>
    public IReadOnlyList<PadMove> LastPlan { get; private set; } = Array.Empty<PadMove>();

    private GameManager? gameM;
    private PlayerController? playerC;
    private double settledSince = -1;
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
        if (Time.time - settledSince < pressDelay) return;

        var move = mode == "lose" ? Spend() : Plan();
        if (move is not { } m) return;
        var button = ButtonFor(m);
        if (button == null || !button.Click()) return;
        Presses.Add(m);
        settledSince = -1;
    }

    /// <summary>The car waits for a press: it has taken the last tick and offered its buttons.</summary>
    public bool Settled() =>
        gameM != null && playerC != null && !playerC.stop && !playerC.start && playerC.gameTimeBefore == gameM.gameTime;

    private PadMove? Plan()
    {
        var solver = Solver.FromScene(World);
        if (solver == null) return null;
        var plan = solver.BestEffort();
        LastPlan = plan;
        if (plan.Count > 0) return plan[0];
        // Every press is fatal: take any that the car offers.
        foreach (var m in Enum.GetValues<PadMove>())
            if (ButtonFor(m) is { CanClick: true }) return m;
        return null;
    }

    private PadMove? Spend()
    {
        foreach (var m in new[] { PadMove.Back, PadMove.Front, PadMove.Left, PadMove.Right })
            if (ButtonFor(m) is { CanClick: true }) return m;
        return null;
    }

    public Button? ButtonFor(PadMove m) => m switch
    {
        PadMove.Front => playerC?.front,
        PadMove.Front2 => playerC?.front2,
        PadMove.Back => playerC?.back,
        PadMove.Back2 => playerC?.back2,
        PadMove.Left => playerC?.left,
        PadMove.Left2 => playerC?.left2,
        PadMove.Right => playerC?.right,
        PadMove.Right2 => playerC?.right2,
        _ => null,
    };
}
