using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// Fits the "how to play" panel into the room the move pad leaves at the screen's bottom left:
/// as wide as its lines in a large window, narrower with its lines broken in a small one or at
/// a large interface size, so it never lies over a move button. Laid out again when the window,
/// the interface size or the language changes. Lives on the HUD's canvas, so the panel is
/// already laid out on the frame it opens.
/// </summary>
public sealed class HintsLayout : Component
{
    public Widget? panel;
    public Text? title;
    public Button? button;
    /// <summary>The hint lines, each with its key in the text tables.</summary>
    public readonly List<(Text label, string key)> lines = new();
    /// <summary>Canvas units at the screen's right that stay free: the move pad's reach and a gap.</summary>
    public float keepRight;
    public float widest = 560;

    public const float Margin = 12, Inset = 16;

    private (float room, Language language)? laidFor;
    private Canvas? canvas;

    public float Width { get; private set; }

    public override void Update()
    {
        Place();
        // Hidden, it has nothing to fit; whoever opens the panel lays it out first (see LevelPanels.ShowHints).
        if (panel != null && !panel.gameObject.activeInHierarchy) RestUntilActive(panel.gameObject);
    }

    public void Place()
    {
        if (canvas is null || canvas.IsDestroyed) canvas = GetComponent<Canvas>();
        if (canvas == null || panel == null) return;
        var (w, h) = (Math.Max(1, Input.ScreenWidth), Math.Max(1, Input.ScreenHeight));
        var room = w / UiLayout.ScreenScale(canvas, w, h) - keepRight - Margin;
        var key = (room, Strings.Current(World));
        if (laidFor == key) return;
        laidFor = key;
        Lay(room);
    }

    // Apart from the look above, which runs every frame: the lines' closures capture this
    // method's locals, and a method that captures allocates their holder on every call.
    private void Lay(float room)
    {
        Width = Math.Min(widest, room);
        // Narrow, the lines break in two: a size smaller and closer together keeps the panel
        // below the fuel gauge.
        var narrow = Width < 440;
        var size = narrow ? 16f : 18f;
        var gap = narrow ? 6f : 11f;
        var lineHeight = size * 1.15f;
        var inner = Width - 2 * Inset;
        var blocks = new List<(Text label, float height)>();
        var body = 0f;
        foreach (var (label, k) in lines)
        {
            label.fontSize = size;
            // Composed, so a relabel (a key rebound) breaks the line the same way.
            Strings.Compose(label, () => string.Join('\n', TextWrap.Lines(Strings.Get(World, k), size, inner)));
            var height = lineHeight * (label.text.Count(c => c == '\n') + 1);
            blocks.Add((label, height));
            body += height;
        }
        body += gap * Math.Max(0, blocks.Count - 1);
        const float Top = 12, TitleHeight = 34, TitleGap = 10, ButtonGap = 12, ButtonHeight = 40, Bottom = 12;
        var height2 = Top + TitleHeight + TitleGap + body + ButtonGap + ButtonHeight + Bottom;
        panel.size = new Vector2(Width, height2);
        panel.transform.LocalPosition = new Vector3(Margin + Width / 2, Margin + height2 / 2, panel.transform.LocalPosition.Z);
        var y = height2 / 2 - Top;
        if (title != null)
        {
            title.size = new Vector2(inner, TitleHeight);
            title.transform.LocalPosition = new Vector3(0, y - TitleHeight / 2, 0);
        }
        y -= TitleHeight + TitleGap;
        foreach (var (label, height) in blocks)
        {
            label.size = new Vector2(inner, height);
            label.transform.LocalPosition = new Vector3(0, y - height / 2, 0);
            y -= height + gap;
        }
        if (button != null) button.transform.LocalPosition = new Vector3(0, -height2 / 2 + Bottom + ButtonHeight / 2, 0);
    }
}
