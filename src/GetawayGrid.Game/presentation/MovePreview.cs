using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// Shows what a move would bring before it is made: a ghost ring on the road where each enemy
/// car will stand after it, a rotor mark under the sector each helicopter flies to, and on the
/// move's pad button a red round "!" when a car could catch ours on the way, or an orange square
/// "◎" (with the helicopter's coming view outlined on the road) when the car would end in a
/// helicopter's sight. By default it follows the pad button under the pointer or the focus; the
/// toggle key keeps it on for every move at once: each button carries its own warning, and the
/// ghosts of all moves show together until one button is pointed at. The outlook comes from the
/// solver's own simulation, so preview, hint and computer driver never disagree; it is worked out
/// once per tick, not every frame. Normal levels only.
/// </summary>
public sealed class MovePreview : Component
{
    public static readonly Color Warning = Color.FromHex(0xe53935);
    /// <summary>In a helicopter's sight: orange, apart from the catch's red and the hint's gold.</summary>
    public static readonly Color SightWarning = Color.FromHex(0xf57c00);

    public GameManager? gameM;
    public PlayerController? playerC;
    /// <summary>Pools of ghost marks on the road, grown as a level has enemies and helicopters.</summary>
    public readonly List<GameObject> ghosts = new();
    public readonly List<GameObject> helicopterGhosts = new();
    public Func<GameObject>? makeGhost, makeHelicopterGhost;
    /// <summary>The rings' material in the palette's ghost colour, the rotor marks' in its helicopter colour.</summary>
    public Material? ghostMaterial, helicopterGhostMaterial;
    /// <summary>The outline of the sectors a helicopter will watch, shown for a move that ends in them.</summary>
    public GameObject? sight;
    /// <summary>The warning marks on each pad button, by move.</summary>
    public readonly Dictionary<PadMove, GameObject> marks = new();
    public readonly Dictionary<PadMove, GameObject> sightMarks = new();
    /// <summary>Switches the preview's mode; shown on normal levels only.</summary>
    public Button? toggleButton;

    /// <summary>The preview stays on for every move, not only the one pointed at.</summary>
    public bool AllMoves { get; private set; }

    private readonly Dictionary<PadMove, MoveOutlook?> cache = new();
    private Solver? solver;
    private int cachedAt = -1;
    private readonly Dictionary<Button, (Color normal, Color hover, Color ours)> tinted = new();
    private readonly List<SectorNode> merged = new();
    private readonly HashSet<(int enemy, SectorNode sector)> mergedSeen = new();

    /// <summary>The move whose outlook is on show, and that outlook.</summary>
    public PadMove? Previewed { get; private set; }
    public MoveOutlook? Shown { get; private set; }

    public override void Start()
    {
        AllMoves = World.Preferences.GetInt(PrefKeys.MovePreview) == 1;
        toggleButton?.gameObject.SetActive(gameM is not { greed: true });
    }

    /// <summary>Switches between the pointed move only and every move at once; the choice is kept for the next levels.</summary>
    public void Toggle()
    {
        AllMoves = !AllMoves;
        World.Preferences.SetInt(PrefKeys.MovePreview, AllMoves ? 1 : 0);
        Strings.Relabel(World);
    }

    public override void Update()
    {
        var palette = BoardPalette.For(World);
        if (ghostMaterial != null) ghostMaterial.color = palette.Ghost;
        if (helicopterGhostMaterial != null) helicopterGhostMaterial.color = palette.Watch;
        // Once the level is decided there is no move left to preview: the switch rests, as hint and undo do.
        var decided = gameM is { LevelOver: true };
        if (toggleButton != null && toggleButton.interactable == decided) toggleButton.interactable = !decided;
        if (!decided && TogglePressed()) Toggle();
        var active = Active();
        var move = active ? Pointed() : null;
        var outlook = move is { } m ? OutlookOf(m) : null;
        Previewed = outlook != null ? move : null;
        Shown = outlook;

        var all = active && AllMoves && outlook == null;
        if (all) ShowAll();
        else
        {
            ShowGhosts(outlook?.Enemies ?? (IReadOnlyList<SectorNode>)Array.Empty<SectorNode>());
            ShowHelicopters(outlook);
            ShowSight(outlook is { Spotted: true } ? outlook : null);
        }
        // With no preview running and nothing left up from the last one, no move has anything to warn of.
        if (!active && bare) return;
        var quiet = true;
        foreach (var pad in Solver.PadMoves)
        {
            var button = playerC?.ButtonFor(pad);
            MoveOutlook? o = null;
            if (active && button is { CanClick: true } && (AllMoves || pad == Previewed)) o = OutlookOf(pad);
            quiet &= o == null;
            // Most frames warn of nothing, and once the warnings are down there is nothing to take down.
            if (o == null && bare) continue;
            Warn(pad, button, o);
        }
        bare = quiet && tinted.Count == 0;
    }

    // Every warning mark is hidden and no button is tinted: the last frame warned of nothing.
    private bool bare;

    private bool TogglePressed()
    {
        if (!Input.AnyKeyPressed && !Input.AnyPadPressed) return false;
        if (gameM?.panels?.pausePanel is { activeInHierarchy: true } || InputHolds.Active(World) || World.KeyboardCapture != null) return false;
        return KeyBindings.Of(World).Pressed(Input, GameAction.Preview) || Input.GetPadButtonDown(PadButton.RightStick);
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
        foreach (var m in Solver.PadMoves)
            if (playerC!.ButtonFor(m) == b) return m;
        return null;
    }

    private MoveOutlook? OutlookOf(PadMove move)
    {
        if (cachedAt != gameM!.gameTime)
        {
            cache.Clear();
            solver = null;
            cachedAt = gameM.gameTime;
        }
        if (!cache.TryGetValue(move, out var outlook))
        {
            // One reading of the level serves every move of this tick: an outlook leaves it as it found it.
            solver ??= Solver.FromScene(World);
            cache[move] = outlook = solver?.Outlook(move);
        }
        return outlook;
    }

    /// <summary>Every offered move's ghosts at once: a car that goes one way or another by our move shows both places.</summary>
    private void ShowAll()
    {
        merged.Clear();
        mergedSeen.Clear();
        MoveOutlook? any = null, spotted = null;
        foreach (var pad in Solver.PadMoves)
        {
            if (playerC!.ButtonFor(pad) is not { CanClick: true } || OutlookOf(pad) is not { } o) continue;
            any ??= o;
            if (o.Spotted) spotted ??= o;
            for (var i = 0; i < o.Enemies.Count; i++)
                if (mergedSeen.Add((i, o.Enemies[i]))) merged.Add(o.Enemies[i]);
        }
        ShowGhosts(merged);
        // Helicopters fly the same whatever the car does.
        ShowHelicopters(any);
        ShowSight(spotted);
    }

    private void ShowGhosts(IReadOnlyList<SectorNode> sectors) => Place(ghosts, makeGhost, sectors, 0.12f);

    private void ShowHelicopters(MoveOutlook? outlook) =>
        Place(helicopterGhosts, makeHelicopterGhost, outlook?.Helicopters ?? (IReadOnlyList<SectorNode>)Array.Empty<SectorNode>(), 0.1f);

    private static void Place(List<GameObject> pool, Func<GameObject>? make, IReadOnlyList<SectorNode> sectors, float lift)
    {
        while (pool.Count < sectors.Count && make != null) pool.Add(make());
        for (var i = 0; i < pool.Count; i++)
        {
            var show = i < sectors.Count;
            if (pool[i].activeSelf != show) pool[i].SetActive(show);
            if (show) OnRoad(pool[i], sectors[i], lift);
        }
    }

    // Sectors hang under rows of their own: place by the world, then lift onto the road, above its markings.
    private static void OnRoad(GameObject mark, SectorNode sector, float lift)
    {
        var t = mark.transform;
        t.Position = sector.sector.transform.Position;
        t.LocalPosition = t.LocalPosition with { Y = lift };
    }

    private void ShowSight(MoveOutlook? spotted)
    {
        if (sight == null) return;
        var at = spotted is { Spotter: >= 0 } ? spotted.Helicopters[spotted.Spotter] : null;
        if (sight.activeSelf != (at != null)) sight.SetActive(at != null);
        if (at != null) OnRoad(sight, at, 0.14f);
    }

    /// <summary>A caught move wins over one in sight: the catch ends the level, the sight only sets cars on us.</summary>
    private void Warn(PadMove pad, Button? button, MoveOutlook? o)
    {
        var caught = o is { Caught: true };
        var seen = !caught && o is { Spotted: true };
        if (marks.TryGetValue(pad, out var mark) && mark.activeSelf != caught) mark.SetActive(caught);
        if (sightMarks.TryGetValue(pad, out var sightMark) && sightMark.activeSelf != seen) sightMark.SetActive(seen);
        if (button == null) return;
        Color? want = caught ? Warning : seen ? SightWarning : null;
        if (tinted.TryGetValue(button, out var was))
        {
            if (want is { } same && same.Equals(was.ours)) return;
            // Only our own tint is put back: the hint may have lit the button meanwhile.
            if (button.normalColor.Equals(was.ours.Scaled(0.8f)))
            {
                button.normalColor = was.normal;
                button.hoverColor = was.hover;
            }
            tinted.Remove(button);
        }
        if (want is not { } colour) return;
        tinted[button] = (button.normalColor, button.hoverColor, colour);
        button.normalColor = colour.Scaled(0.8f);
        button.hoverColor = colour;
    }

    public override void OnDestroy()
    {
        foreach (var pad in Solver.PadMoves) Warn(pad, playerC?.ButtonFor(pad), null);
    }
}
