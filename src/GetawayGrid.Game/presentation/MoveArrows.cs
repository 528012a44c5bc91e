using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Assets;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// Draws on the road the moves the car can make now, one arrow toward each sector a move
/// button would take it to, each labelled with its key; so forward, left, right and back
/// read in the map's own terms whatever way the car faces. Double moves get a double arrow.
/// Zoomed out to the whole map the keys give way and the arrows grow. The move a hint points
/// at stands out until the hint clears: larger, edged, starred, in the hint's colour.
/// </summary>
public sealed class MoveArrows : Component
{
    public PlayerController? playerC;
    public MapManager? mapM;
    public OverviewZoom? zoom;

    /// <summary>The key chips' backing, dark and nearly opaque so the key reads on any road.</summary>
    public const float ChipAlpha = 0.88f;
    /// <summary>
    /// Between these zooms the key chips fade out: sized for the follow view, from halfway out
    /// they crowd over the car and hide the very arrows they label, and a player looking at the
    /// whole map is reading the board rather than the keys.
    /// </summary>
    public const float ChipsFadeFrom = 0.3f, ChipsGoneAt = 0.55f;
    /// <summary>How much larger the arrows lie on the whole-map view, as the enemies' marks do, so they stay in sight.</summary>
    public const float WholeMapGrowth = 1.2f;

    /// <summary>One arrow per move button, in <see cref="Moves"/> order, and the label that rides on it.</summary>
    public readonly List<(GameObject arrow, GameObject? label)> arrows = new();

    /// <summary>The ring and heading arrow's material, the move arrows' material and the keys' texts, painted in the player's colour.</summary>
    public Material? ownMarks, moveMarks;
    public readonly List<Text> keyTexts = new();
    private Color? painted;

    public static readonly string[] Moves = ["front", "left", "right", "back", "front2", "left2", "right2", "back2"];

    /// <summary>
    /// The move a hint points at, or null: its arrow is drawn in <see cref="hintMarks"/>, larger,
    /// edged and starred, and its key chip lit, until the hint clears this.
    /// </summary>
    public PadMove? hinted;
    public Material? hintMarks;

    /// <summary>Each arrow's own shape and its hinted shape, in <see cref="Moves"/> order.</summary>
    public readonly List<(Mesh plain, Mesh hinted)> shapes = new();

    public const float HintScale = 1.3f;
    private static readonly Color HintKeyText = Color.FromHex(0x141821);
    private int lit = -1;
    private float litScale = 1, chipsShown = 1;
    private Color chipWas;

    /// <summary>Where a pad move's arrow stands in <see cref="Moves"/>.</summary>
    public static int IndexOf(PadMove m) => m switch
    {
        PadMove.Front => 0,
        PadMove.Left => 1,
        PadMove.Right => 2,
        PadMove.Back => 3,
        PadMove.Front2 => 4,
        PadMove.Left2 => 5,
        PadMove.Right2 => 6,
        _ => 7,
    };

    /// <summary>The arrow the hint has lit, or -1.</summary>
    public int Lit => lit;

    // Where each arrow was last laid from, so that a car waiting for the next press costs a
    // few comparisons a frame rather than the trigonometry of eight arrows.
    private readonly (bool laid, Vector3 from, Vector3 to, float size)[] laidFor = new (bool, Vector3, Vector3, float)[8];
    private int showing = -1;
    private float zoomedFor = -1, size = 1;

    public override void Update()
    {
        if (playerC == null || mapM == null) return;
        // The palette may change on the settings panel mid-level.
        var palette = BoardPalette.For(World);
        var own = palette.Player;
        if (painted != own)
        {
            painted = own;
            if (ownMarks != null) ownMarks.color = own;
            if (moveMarks != null) moveMarks.color = own.WithAlpha(0.85f);
            if (hintMarks != null) hintMarks.color = palette.Hint;
            // The keys' texts take the new colour with the zoom's fade.
            zoomedFor = -1;
        }
        // The zoom stands still nearly all the time: only a zoom in progress refits the marks.
        var shown = zoom?.Shown ?? 0f;
        if (shown != zoomedFor) Zoomed(shown);
        ShowHint();
        var here = playerC.transform.Parent;
        // A moving car offers nothing: once every arrow is down there is nothing to look at.
        if ((here == null || playerC.isMoving) && showing == 0) return;
        showing = 0;
        for (var i = 0; i < arrows.Count && i < Moves.Length; i++)
        {
            var (button, target) = Offer(playerC, i);
            var (arrow, _) = arrows[i];
            var show = here != null && target != null && button is { CanClick: true } && !playerC.isMoving;
            if (arrow.activeSelf != show) arrow.SetActive(show);
            if (arrow.activeSelf) showing++;
            if (!show) continue;
            var from = here!.LocalPosition;
            var to = target!.transform.LocalPosition;
            ref var laid = ref laidFor[i];
            var grown = i == lit ? size * litScale : size;
            if (laid.laid && laid.from == from && laid.to == to && laid.size == grown) continue;
            laid = (true, from, to, grown);
            var along = Vector3.Normalize(to - from);
            // Single moves point from the car's crossing into the next road; double moves lie
            // one sector further on. A grown arrow keeps its tail where it was, clear of the car's ring.
            var reach = (i < 4 ? 1.45f : 4.45f) + ArrowHalfLength * (grown - 1);
            arrow.transform.LocalPosition = new Vector3(from.X, 0.06f, from.Z) + along * reach;
            arrow.transform.LocalRotation = MathUtil.Euler(0, MathF.Atan2(along.X, along.Z) * MathUtil.Rad2Deg, 0);
            arrow.transform.LocalScale = Vector3.One * grown;
        }
    }

    /// <summary>Half an arrow's length on the road at its own size.</summary>
    private const float ArrowHalfLength = 0.45f;

    /// <summary>How much of the key chips shows at a zoom: all of it in the follow view, none from <see cref="ChipsGoneAt"/> out.</summary>
    public static float ChipsShown(float zoom)
    {
        var t = Math.Clamp((zoom - ChipsFadeFrom) / (ChipsGoneAt - ChipsFadeFrom), 0f, 1f);
        return 1 - t * t * (3 - 2 * t);
    }

    private void Zoomed(float shown)
    {
        zoomedFor = shown;
        size = 1 + WholeMapGrowth * shown;
        var chips = chipsShown = ChipsShown(shown);
        for (var i = 0; i < arrows.Count; i++)
        {
            PaintKey(i);
            var chip = arrows[i].label;
            if (chip == null) continue;
            if (chip.transform.Parent?.gameObject.GetComponent<ScreenAnchor>() is { } anchor && anchor.hidden != (chips <= 0))
            {
                anchor.hidden = chips <= 0;
                anchor.Place();
            }
        }
    }

    private void ShowHint()
    {
        var want = hinted is { } m && IndexOf(m) < arrows.Count ? IndexOf(m) : -1;
        if (want != lit)
        {
            var was = lit;
            lit = want;
            if (was >= 0) Dress(was);
            if (lit >= 0) Dress(lit);
        }
        // A slow swell draws the eye without hurrying the player; with reduced motion it holds still.
        litScale = lit < 0 ? 1 : Accessibility.ReducedMotion(World) ? HintScale : HintScale + 0.08f * MathF.Sin((float)(World.Time.time * 1.2 % 1.0) * MathF.Tau);
    }

    private void Dress(int i)
    {
        var hint = i == lit;
        var (arrow, chip) = arrows[i];
        if (arrow.GetComponent<MeshRenderer>() is { } r)
        {
            if (i < shapes.Count) r.mesh = hint ? shapes[i].hinted : shapes[i].plain;
            if ((hint ? hintMarks : moveMarks) is { } material) r.material = material;
        }
        if (chip?.GetComponent<Image>() is { } back)
        {
            if (hint) chipWas = back.color;
            else back.color = chipWas;
            back.outlineColor = hint ? HintKeyText : Color.Clear;
            back.outlineWidth = hint ? 2f : 0f;
        }
        // Laid again at its new size as soon as it shows; until then it keeps the size it will show at.
        laidFor[i].laid = false;
        arrow.transform.LocalScale = Vector3.One * (hint ? size * litScale : size);
        PaintKey(i);
    }

    /// <summary>A key chip's colours: the player's, or the hint's on the hinted move, faded with the zoom.</summary>
    private void PaintKey(int i)
    {
        var palette = BoardPalette.For(World);
        var hint = i == lit;
        if (i < keyTexts.Count) keyTexts[i].color = (hint ? HintKeyText : painted ?? palette.Player).WithAlpha(chipsShown);
        if (arrows[i].label?.GetComponent<Image>() is { } back)
            back.color = (hint ? palette.Hint : back.color).WithAlpha((hint ? 1f : ChipAlpha) * chipsShown);
    }

    /// <summary>The button and the sector of the move at this place in <see cref="Moves"/>.</summary>
    private static (Button? button, GameObject? target) Offer(PlayerController p, int move) => move switch
    {
        0 => (p.front, p.frontSec),
        1 => (p.left, p.leftSec),
        2 => (p.right, p.rightSec),
        3 => (p.back, p.backSec),
        4 => (p.front2, p.front2Sec),
        5 => (p.left2, p.left2Sec),
        6 => (p.right2, p.right2Sec),
        _ => (p.back2, p.back2Sec),
    };
}
