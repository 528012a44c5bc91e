using GetawayGrid.Engine;

namespace GetawayGrid.Game.Play;

/// <summary>
/// Plays a level's moves again on its freshly built scene, pressing the car's own buttons the
/// moment it offers them, while the host steps frames as fast as it can. An undo is this: the
/// level made again from where its random source stood at its start, and every move but the
/// last played on it, so the car, the enemies, the helicopters, the coins, the fuel, the ticks
/// and the random draws all come out as if the last move had never been made.
/// </summary>
public sealed class MoveReplay : Component
{
    // A press the car never offers again means the replay has left the level it recorded; it
    // gives up rather than stay behind the veil.
    private const int PatienceSteps = 3000;

    public GameManager? gameM;
    public PlayerController? playerC;
    public List<PadMove> moves = new();
    private int next;
    private int waited;
    private bool finished;

    /// <summary>The moves still to press.</summary>
    public int Remaining => moves.Count - next;

    /// <summary>The next game scene built plays <paramref name="moves"/> on its level before the player takes over.</summary>
    public static void Request(World world, IEnumerable<PadMove> moves) =>
        world.SetSingleton(typeof(Pending), new Pending(moves.ToList()));

    /// <summary>The moves asked for by <see cref="Request"/>, once: the scene that takes them plays them.</summary>
    public static List<PadMove>? Take(World world)
    {
        var pending = world.GetSingleton<Pending>(typeof(Pending));
        world.SetSingleton(typeof(Pending), null);
        return pending?.Moves;
    }

    private sealed record Pending(List<PadMove> Moves);

    public override void Start()
    {
        playerC ??= gameM?.playerC;
        if (moves.Count == 0) { Finish(); return; }
        World.CatchingUp = true;
        gameM?.panels?.ShowLoading();
    }

    public override void FixedUpdate()
    {
        if (finished || gameM == null || playerC == null) return;
        if (next >= moves.Count || gameM.LevelOver) { Finish(); return; }
        if (playerC.stop || playerC.start || playerC.gameTimeBefore != gameM.gameTime) return;
        if (playerC.ButtonFor(moves[next]) is { CanClick: true } button && button.Click())
        {
            next++;
            waited = 0;
            return;
        }
        if (++waited > PatienceSteps)
        {
            Log.Info($"move replay: {moves[next]} never offered after {next} moves; the level is left where it stands");
            Finish();
        }
    }

    private void Finish()
    {
        finished = true;
        World.CatchingUp = false;
        gameM?.panels?.HideLoading();
    }

    public override void OnDestroy()
    {
        if (!finished) World.CatchingUp = false;
    }
}
