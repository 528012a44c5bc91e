using System.Numerics;

namespace GetawayGrid.Engine;

public enum CanvasMode { Screen, World }

/// <summary>
/// Root of a widget tree. A screen canvas scales with the window from its reference size and
/// keeps its edges on the window's edges; a world canvas stands in the 3D world, one canvas
/// unit being one world unit times the canvas object's scale.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode renderMode = CanvasMode.Screen;
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>Canvases with a higher order are drawn later and take the pointer first.</summary>
    public int sortOrder;
    /// <summary>Size of a world canvas in canvas units.</summary>
    public Vector2 worldSize = new(100, 100);
    /// <summary>With no panel open, the arrow keys move the keyboard focus (off where they steer the car).</summary>
    public bool arrowKeysMoveFocus = true;
}

/// <summary>Base of all widgets: a rectangle placed by an anchor in its parent and an offset.</summary>
public class Widget : Component
{
    /// <summary>Size in canvas units.</summary>
    public Vector2 size = new(100, 40);
    /// <summary>Point of the parent rectangle the offset counts from: (0, 0) bottom left, (1, 1) top right.</summary>
    public Vector2 anchor = new(0.5f, 0.5f);
    /// <summary>Takes the pointer: a press on it does not reach widgets below.</summary>
    public bool raycastTarget;
    /// <summary>
    /// On a screen canvas, the least pixels per unit this widget and its children are drawn at:
    /// small print that must stay legible in a small window (a key hint).
    /// </summary>
    public float minPixelsPerUnit;
    /// <summary>
    /// On a screen canvas, the most pixels per unit this widget and its children are drawn at
    /// (0: no limit): a card hung under a 3D object that must not outgrow the room beside it.
    /// </summary>
    public float maxPixelsPerUnit;
    /// <summary>The point of the widget that stays in place when <see cref="minPixelsPerUnit"/> or <see cref="maxPixelsPerUnit"/> resizes it: (0.5, 0.5) its centre, (1, 0.5) its right edge.</summary>
    public Vector2 enlargeAbout = new(0.5f, 0.5f);
}

public enum TextAlign { Left, Center, Right }

/// <summary>A filled rectangle (panel backgrounds, icons, gauges' frames).</summary>
public sealed class Image : Widget
{
    public Color color = Color.White;
    public float cornerRadius;
    public Color outlineColor = Color.Clear;
    public float outlineWidth;
    /// <summary>Drawn as a triangle pointing up that fills the rectangle's width, like a warning sign, instead of a rectangle.</summary>
    public bool triangle;

    public Image() => raycastTarget = true;
}

/// <summary>A text label drawn with the game's font (Chinese and Latin).</summary>
public sealed class Text : Widget
{
    private string _text = "";

    public string text
    {
        get => _text;
        set
        {
            if (_text == value) return;
            _text = value;
            TextChanged?.Invoke();
        }
    }

    /// <summary>After the text has changed: what is sized to it fits itself then, instead of looking every frame.</summary>
    public event Action? TextChanged;

    public float fontSize = 24f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.Center;
    public Color shadowColor = Color.Clear;
}

/// <summary>Listeners bound in scene data; invoked in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;
    public void Invoke()
    {
        foreach (var l in _listeners.ToArray()) l();
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;
    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray()) l(value);
    }
}

/// <summary>
/// A clickable button. It reacts when its component is enabled, its object active, and it is
/// interactable; its colour shows which of these states it is in.
/// </summary>
public sealed class Button : Widget
{
    public bool interactable = true;
    public readonly UiEvent onClick = new();
    public Color normalColor = Color.FromHex(0x2f6fb3);
    public Color hoverColor = Color.FromHex(0x3d86d1);
    public Color pressedColor = Color.FromHex(0x24578d);
    public Color disabledColor = new(0.45f, 0.47f, 0.5f, 0.55f);
    public float cornerRadius = 10f;
    /// <summary>Optional hint shown for keyboard play, e.g. "W".</summary>
    public string keyHint = "";

    public Button() => raycastTarget = true;

    /// <summary>A click from the pointer or a key would be taken right now.</summary>
    public bool CanClick => IsLive && interactable;

    /// <summary>Clicks the button as a player would; ignored when it cannot take a click.</summary>
    public bool Click()
    {
        if (!CanClick) return false;
        onClick.Invoke();
        return true;
    }

    /// <summary>The label text of the first text below the button, if any.</summary>
    public Text? Label => gameObject.GetComponentInChildren<Text>(includeInactive: true);
}

/// <summary>A horizontal slider with a fill colour; whole-number sliders snap to integers.</summary>
public sealed class Slider : Widget
{
    private float _value;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable = true;
    public Color fillColor = Color.Green;
    public Color backgroundColor = new(0.1f, 0.1f, 0.12f, 0.8f);
    public Color handleColor = Color.White;
    public bool showHandle = true;
    public readonly UiEvent<float> onValueChanged = new();

    public Slider() => raycastTarget = true;

    public float value
    {
        get => _value;
        set
        {
            var v = Clamp(value);
            if (v == _value) return;
            _value = v;
            onValueChanged.Invoke(v);
        }
    }

    public float normalizedValue => maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0f;

    public void SetValueWithoutNotify(float v) => _value = Clamp(v);

    private float Clamp(float v)
    {
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }
}

/// <summary>A widget's placement on the screen, in pixels with the origin at the top left.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

/// <summary>A laid-out widget: where it is drawn and at which scale (pixels per canvas unit).</summary>
public readonly record struct PlacedWidget(Widget Widget, ScreenRect Rect, float Scale, Vector2[]? Quad, int Depth);

/// <summary>
/// Lays out every active canvas for a screen size; shared by the renderer (what to draw) and
/// the pointer handling (what was hit), so both always agree.
/// </summary>
public static class UiLayout
{
    /// <summary>Pixels per canvas unit of a screen canvas on a screen of this size.</summary>
    public static float ScreenScale(Canvas c, int width, int height)
    {
        var fit = Math.Min(width / c.referenceResolution.X, height / c.referenceResolution.Y);
        var ui = c.gameObject.World.UiScale;
        if (ui <= 1f) return fit;
        // A bigger UI, but never so big that the screen holds less than the smallest window's worth of it.
        return Math.Max(fit, Math.Min(fit * Math.Min(ui, MaxUiScale), Math.Min(width / MinCanvas.X, height / MinCanvas.Y)));
    }

    public const float MaxUiScale = 2f;

    /// <summary>
    /// The least room, in canvas units, a scaled-up UI keeps: the screens are laid out for
    /// 1280x720 and need about 600 units of height to show everything.
    /// </summary>
    public static readonly Vector2 MinCanvas = new(800, 600);

    /// <summary>All visible widgets in drawing order (world canvases first, then screen canvases by sort order).</summary>
    public static List<PlacedWidget> Layout(World world, int width, int height, int expected = 0)
    {
        var result = new List<PlacedWidget>(expected);
        var canvases = world.ActiveCanvases();
        canvases.Sort((a, b) =>
        {
            var ma = a.renderMode == CanvasMode.World ? 0 : 1;
            var mb = b.renderMode == CanvasMode.World ? 0 : 1;
            return ma != mb ? ma.CompareTo(mb) : a.sortOrder.CompareTo(b.sortOrder);
        });
        Camera? cam = null;
        foreach (var c in canvases)
        {
            if (!c.IsLive) continue;
            if (c.renderMode == CanvasMode.Screen)
            {
                var s = ScreenScale(c, width, height);
                var size = new Vector2(width / s, height / s);
                foreach (var child in c.transform.Children) PlaceScreen(child, Vector2.Zero, size, s, width, height, 0, result);
            }
            else
            {
                cam ??= world.FindComponentOfType<Camera>();
                if (cam == null) continue;
                foreach (var child in c.transform.Children) PlaceWorld(c, child, Vector2.Zero, c.worldSize, 1f, cam, width, height, 0, result);
            }
        }
        return result;
    }

    /// <summary>How canvas units map to pixels in a subtree: the unit point <paramref name="Units"/> lies at pixel <paramref name="Pixels"/>.</summary>
    private readonly record struct ScreenFrame(Vector2 Units, Vector2 Pixels, float PxPerUnit)
    {
        // Canvas units have y up; pixels have y down from the top left.
        public Vector2 ToPixels(Vector2 u) => new(Pixels.X + (u.X - Units.X) * PxPerUnit, Pixels.Y - (u.Y - Units.Y) * PxPerUnit);
    }

    private static void PlaceScreen(Transform t, Vector2 parentCenter, Vector2 parentSize, float pxPerUnit, int w, int h, int depth, List<PlacedWidget> into) =>
        PlaceScreen(t, parentCenter, parentSize, new ScreenFrame(Vector2.Zero, new Vector2(w / 2f, h / 2f), pxPerUnit), depth, into);

    private static void PlaceScreen(Transform t, Vector2 parentCenter, Vector2 parentSize, ScreenFrame frame, int depth, List<PlacedWidget> into)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.IsDestroyed) return;
        var widget = go.GetComponent<Widget>();
        var lp = t.LocalPosition;
        var ls = t.LocalScale;
        var size = widget?.size ?? parentSize;
        var anchor = widget?.anchor ?? new Vector2(0.5f, 0.5f);
        var center = parentCenter + (anchor - new Vector2(0.5f)) * parentSize + new Vector2(lp.X, lp.Y);
        var scaled = new Vector2(size.X * ls.X, size.Y * ls.Y);
        // Enlarged about one of its points, which stays where the parent's scale puts it.
        var limited = widget == null ? frame.PxPerUnit
            : widget.minPixelsPerUnit > frame.PxPerUnit ? widget.minPixelsPerUnit
            : widget.maxPixelsPerUnit > 0 && widget.maxPixelsPerUnit < frame.PxPerUnit ? widget.maxPixelsPerUnit
            : frame.PxPerUnit;
        if (limited != frame.PxPerUnit)
        {
            var pivot = center + (widget!.enlargeAbout - new Vector2(0.5f)) * scaled;
            frame = new ScreenFrame(pivot, frame.ToPixels(pivot), limited);
        }
        if (widget != null && widget.enabled)
        {
            var topLeft = frame.ToPixels(new Vector2(center.X - scaled.X / 2, center.Y + scaled.Y / 2));
            into.Add(new PlacedWidget(widget, new ScreenRect(topLeft.X, topLeft.Y, scaled.X * frame.PxPerUnit, scaled.Y * frame.PxPerUnit), frame.PxPerUnit * ls.Y, null, depth));
        }
        foreach (var c in t.Children) PlaceScreen(c, center, scaled, frame, depth + 1, into);
    }

    private static void PlaceWorld(Canvas canvas, Transform t, Vector2 parentCenter, Vector2 parentSize, float unitScale, Camera cam, int w, int h, int depth, List<PlacedWidget> into)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy || go.IsDestroyed) return;
        var widget = go.GetComponent<Widget>();
        var lp = t.LocalPosition;
        var ls = t.LocalScale;
        var size = widget?.size ?? parentSize;
        var anchor = widget?.anchor ?? new Vector2(0.5f, 0.5f);
        var center = parentCenter + (anchor - new Vector2(0.5f)) * parentSize + new Vector2(lp.X, lp.Y);
        var scaled = new Vector2(size.X * ls.X, size.Y * ls.Y);
        if (widget != null && widget.enabled)
        {
            var m = canvas.transform.WorldMatrix;
            var quad = new Vector2[4];
            var ok = true;
            var corners = new[]
            {
                new Vector2(center.X - scaled.X / 2, center.Y + scaled.Y / 2), new Vector2(center.X + scaled.X / 2, center.Y + scaled.Y / 2),
                new Vector2(center.X + scaled.X / 2, center.Y - scaled.Y / 2), new Vector2(center.X - scaled.X / 2, center.Y - scaled.Y / 2),
            };
            for (var i = 0; i < 4; i++)
            {
                var wp = Vector3.Transform(new Vector3(corners[i], 0), m);
                var (sp, front) = cam.WorldToScreenPoint(wp, w, h);
                ok &= front;
                quad[i] = sp;
            }
            if (ok)
            {
                var minX = quad.Min(q => q.X); var maxX = quad.Max(q => q.X);
                var minY = quad.Min(q => q.Y); var maxY = quad.Max(q => q.Y);
                var pxPerUnit = scaled.Y > 0 ? (maxY - minY) / scaled.Y : 1f;
                into.Add(new PlacedWidget(widget, new ScreenRect(minX, minY, maxX - minX, maxY - minY), pxPerUnit * ls.Y, quad, depth));
            }
        }
        foreach (var c in t.Children) PlaceWorld(canvas, c, center, scaled, unitScale, cam, w, h, depth + 1, into);
    }

    /// <summary>The top-most pointer target under a screen point, or null.</summary>
    public static Widget? HitTest(List<PlacedWidget> placed, Vector2 point)
    {
        for (var i = placed.Count - 1; i >= 0; i--)
        {
            var p = placed[i];
            if (p.Widget.raycastTarget && p.Rect.Contains(point)) return p.Widget;
        }
        return null;
    }
}
