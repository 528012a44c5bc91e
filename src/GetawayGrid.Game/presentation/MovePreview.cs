using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// While the pointer rests on a move button of the pad, or the keyboard focus does, shows a
/// ghost ring on the road where each enemy car will stand after that move, and turns the
/// button red with a warning mark when a car could catch ours on the way. The outlook comes
/// from the solver's own simulation, so preview, hint and computer driver never disagree; it
/// is worked out once per button per tick, not every frame. Normal levels only.
/// </summary>
public sealed class MovePreview : Component
{
    public static readonly Color Warning = Color.FromHex(0xe53935);

    public GameManager? gameM;
    public PlayerController? playerC;
    /// <summary>A pool of ghost rings on the road, grown as a level has enemies.</summary>
    public readonly List<GameObject> ghosts = new();
    public Func<GameObject>? makeGhost;
    /// <summary>The rings' material, in the palette's ghost colour.</summary>
    public Material? ghostMaterial;
    /// <summary>The warning mark on each pad button, by move.</summary>
    public readonly Dictionary<PadMove, GameObject> marks = new();

    private readonly Dictionary<PadMove, MoveOutlook?> cache = new();
    private int cachedAt = -1;
    private Button? warned;
    private Color warnedNormal, warnedHover;

    /// <summary>The move whose outlook is on show, and that outlook.</summary>
    public PadMove? Previewed { get; private set; }
    public MoveOutlook? Shown { get; private set; }

    public override void Update()
    {
        if (ghostMaterial != null) ghostMaterial.color = BoardPalette.For(World).Ghost;
        var move = Active() ? Pointed() : null;
        var outlook = move is { } m ? OutlookOf(m) : null;
        Previewed = outlook != null ? move : null;
        Shown = outlook;
        ShowGhosts(outlook);
        ShowWarning(outlook is { Caught: true } ? playerC!.ButtonFor(move!.Value) : null, move);
    }

    private bool Active() =>
        gameM is { greed: false, LevelOver: false } && playerC != null && !playerC.isMoving && !playerC.start && !World.CatchingUp
        && playerC.gameTimeBefore == gameM.gameTime && PlayScene.Map(World) is { enemyIsMoving: false };

    /// <summary>The pad move under the pointer, else the one with the keyboard focus.</summary>
    private PadMove? Pointed()
    {
        var under = Owner(UiLayout.HitTest(World.LastLayout, Input.PointerPosition));
        var focused = World.FocusVisible ? Owner(World.FocusedWidget) : null;
        return MoveOf(under) ?? MoveOf(focused);
    }

    private static Button? Owner(Widget? w)
    {
        for (var t = w?.transform; t != null; t = t.Parent)
            if (t.gameObject.GetComponent<Button>() is { } b) return b;
        return null;
    }

    private PadMove? MoveOf(Button? b)
    {
        if (b == null || !b.CanClick) return null;
        foreach (var m in Enum.GetValues<PadMove>())
            if (playerC!.ButtonFor(m) == b) return m;
        return null;
    }

    private MoveOutlook? OutlookOf(PadMove move)
    {
        if (cachedAt != gameM!.gameTime)
        {
            cache.Clear();
            cachedAt = gameM.gameTime;
        }
        if (!cache.TryGetValue(move, out var outlook))
            cache[move] = outlook = Solver.FromScene(World)?.Outlook(move);
        return outlook;
    }

    private void ShowGhosts(MoveOutlook? outlook)
    {
        var count = outlook?.Enemies.Count ?? 0;
        while (ghosts.Count < count && makeGhost != null) ghosts.Add(makeGhost());
        for (var i = 0; i < ghosts.Count; i++)
        {
            var show = i < count;
            if (ghosts[i].activeSelf != show) ghosts[i].SetActive(show);
            if (!show) continue;
            // Sectors hang under rows of their own: place by the world, then lift onto the road.
            var t = ghosts[i].transform;
            t.Position = outlook!.Enemies[i].sector.transform.Position;
            t.LocalPosition = t.LocalPosition with { Y = 0.07f };
        }
    }

    private void ShowWarning(Button? button, PadMove? move)
    {
        if (button != warned)
        {
            // Only our own red is put back: the hint may have lit the button meanwhile.
            if (warned != null && warned.normalColor.Equals(Warning.Scaled(0.8f)))
            {
                warned.normalColor = warnedNormal;
                warned.hoverColor = warnedHover;
            }
            warned = button;
            if (button != null)
            {
                (warnedNormal, warnedHover) = (button.normalColor, button.hoverColor);
                button.normalColor = Warning.Scaled(0.8f);
                button.hoverColor = Warning;
            }
        }
        foreach (var (m, mark) in marks)
        {
            var show = button != null && m == move;
            if (mark.activeSelf != show) mark.SetActive(show);
        }
    }

    public override void OnDestroy() => ShowWarning(null, null);
}
