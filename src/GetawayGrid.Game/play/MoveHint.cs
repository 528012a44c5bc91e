using GetawayGrid.Engine;

namespace GetawayGrid.Game.Play;

/// <summary>
/// The hint, on "Game Manager": asked for, it looks for a winning plan from the level as it
/// stands, on a worker so that no frame waits for the search, and lights the pad button and
/// the road arrow of the plan's first move until the next tick. When no plan wins from here it says so and points at
/// undo. A normal level has three; a greed run none.
/// </summary>
public sealed class MoveHint : Component
{
    public const int PerLevel = 3;
    public static readonly Color Lit = Presentation.BoardPalette.Standard.Hint;

    public GameManager? gameM;
    public PlayerController? playerC;
    public Button? button;
    public Presentation.MoveArrows? arrows;
    public Text? message;
    public int left = PerLevel;

    private Task<List<PadMove>?>? search;
    private int searchAt = -1;
    private Button? lit;
    private Color litWas;
    private int shownAt = -1;

    /// <summary>The move last shown, until the next tick.</summary>
    public PadMove? Shown { get; private set; }

    /// <summary>The last search found no winning plan from where the car stood.</summary>
    public bool NoWay { get; private set; }

    /// <summary>A search is running.</summary>
    public bool Searching => search != null;

    public bool CanAsk => gameM is { greed: false, LevelOver: false } && left > 0 && search == null && Shown == null && !World.CatchingUp;

    public override void Start()
    {
        playerC ??= gameM?.playerC;
        if (gameM is { greed: true }) left = 0;
        button?.gameObject.SetActive(gameM is not { greed: true });
        ShowCount();
        SetMessage(null);
    }

    public void Ask()
    {
        if (!CanAsk || playerC == null) return;
        var solver = Solver.FromScene(World);
        if (solver == null) return;
        searchAt = gameM!.gameTime;
        NoWay = false;
        search = Task.Run(solver.Solve);
    }

    public override void Update()
    {
        if (gameM == null) return;
        if (search is { IsCompleted: true } done)
        {
            search = null;
            // A plan for a tick already gone by is no answer; the hint is not spent.
            if (gameM.gameTime == searchAt && !gameM.LevelOver)
            {
                left--;
                var plan = done.Result;
                if (plan is { Count: > 0 }) Show(plan[0]);
                else
                {
                    NoWay = true;
                    shownAt = gameM.gameTime;
                    SetMessage("hud.noWay");
                }
                ShowCount();
            }
        }
        if (shownAt >= 0 && (gameM.gameTime != shownAt || gameM.LevelOver)) Clear();
        if (button != null) button.interactable = CanAsk;
    }

    private void Show(PadMove move)
    {
        Shown = move;
        shownAt = gameM!.gameTime;
        lit = playerC?.ButtonFor(move);
        if (lit != null)
        {
            litWas = lit.normalColor;
            lit.normalColor = Presentation.BoardPalette.For(World).Hint;
        }
        if (arrows != null) arrows.hinted = move;
        SetMessage("hud.hintShown");
    }

    private void Clear()
    {
        if (lit != null) lit.normalColor = litWas;
        lit = null;
        if (arrows != null) arrows.hinted = null;
        Shown = null;
        NoWay = false;
        shownAt = -1;
        SetMessage(null);
    }

    /// <summary>The text key of what the hint has to say now, or null.</summary>
    public string? MessageKey { get; private set; }

    private void SetMessage(string? key)
    {
        MessageKey = key;
        if (message == null) return;
        message.transform.Parent?.gameObject.SetActive(key != null);
        message.GetComponent<Presentation.LocalizedText>()?.Refresh();
    }

    private void ShowCount() => button?.Label?.GetComponent<Presentation.LocalizedText>()?.Refresh();
}
