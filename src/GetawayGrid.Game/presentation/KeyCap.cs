using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// A key's name on a small dark cap, as wide as the name: bright text on a near-black cap reads
/// on any button colour. The cap never shrinks below one pixel a unit, so its text keeps its
/// size in a small window. In a button's corner the cap's right edge stays put and the
/// button's caption keeps to the room left of it.
/// </summary>
public sealed class KeyCap : Component
{
    public const float FontSize = 15f;
    public const float Height = 20f;
    public static readonly Color CapColor = new(0.03f, 0.05f, 0.1f, 0.86f);
    public static readonly Color TextColor = new(0.98f, 0.98f, 1f);

    public Image? cap;

    /// <summary>The key's name; the cap fits itself to it whenever it changes (rebinding, a pad taken up, another language).</summary>
    public Text? label
    {
        get => _label;
        set
        {
            if (_label == value) return;
            if (_label != null) _label.TextChanged -= Fit;
            _label = value;
            if (_label != null) _label.TextChanged += Fit;
        }
    }

    private Text? _label;
    /// <summary>The cap's right edge in its parent, for a cap in a button's corner; null keeps its centre.</summary>
    public float? rightEdge;
    /// <summary>The button's caption, kept left of the cap, and the button's width, which the cap must fit in every window.</summary>
    /// <summary>Set only for a cap beside a caption (a property: a cap on its own has none to be wired to).</summary>
    public Text? caption { get; set; }
    public float buttonWidth;

    /// <summary>Pixels a unit in the smallest window (800x600) for screens laid out for 1280x720.</summary>
    private const float SmallestScale = 800f / 1280f;

    private string? fitted;

    /// <summary>Sizes the cap to its text (and the caption beside it) when the text has changed.</summary>
    public void Fit()
    {
        if (cap == null || label == null || label.text == fitted) return;
        // A chord too long for the button in the smallest window takes the keyboard's shift sign.
        if (buttonWidth > 0 && Width(label.text, FontSize) + 10 > buttonWidth * SmallestScale - 2)
            label.text = label.text.Replace("Shift+", "⇧");
        fitted = label.text;
        var width = Math.Max(Height, Width(label.text, FontSize) + 10);
        cap.size = new Vector2(width, Height);
        label.size = cap.size;
        if (rightEdge is not { } right) return;
        var p = cap.transform.LocalPosition;
        cap.transform.LocalPosition = p with { X = right - width / 2 };
        // The cap grows leftwards from its right edge in a small window.
        cap.enlargeAbout = new Vector2(1f, 0.5f);
        if (caption == null) return;
        // The caption keeps clear of the cap at its widest: in the smallest window, where the
        // cap keeps its pixels while the button shrinks.
        var left = -buttonWidth / 2 + 6;
        var end = right - width / SmallestScale - 4;
        caption.size = caption.size with { X = Math.Max(0, end - left) };
        var cp = caption.transform.LocalPosition;
        caption.transform.LocalPosition = cp with { X = (left + end) / 2 };
    }

    /// <summary>About how wide a text is drawn with the game's face, in units at this size.</summary>
    public static float Width(string text, float fontSize)
    {
        var em = 0f;
        foreach (var r in text.EnumerateRunes())
            em += r.Value switch
            {
                < 0x80 when r.Value == ' ' => 0.3f,
                < 0x80 when char.IsUpper((char)r.Value) => 0.66f,
                < 0x80 => 0.56f,
                // Arrows, CJK and full-width signs take a whole square.
                _ => 1f,
            };
        return em * fontSize;
    }
}
