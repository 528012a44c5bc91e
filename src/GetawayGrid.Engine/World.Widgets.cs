namespace GetawayGrid.Engine;

public sealed partial class World
{
    private Button? _pressedButton;
    private Slider? _draggedSlider;

    /// <summary>The widget under the pointer at the last press, if any (game code can ignore drags that began on one).</summary>
    public Widget? PressedWidget { get; private set; }

    /// <summary>The last layout, kept for the renderer and for tests that look for a widget on screen.</summary>
    public List<PlacedWidget> LastLayout { get; private set; } = new();

    private void ProcessWidgets()
    {
        if (!Input.PointerDown && !Input.PointerHeld && !Input.PointerUp && _pressedButton == null && _draggedSlider == null) return;
        LastLayout = UiLayout.Layout(this, Input.ScreenWidth, Input.ScreenHeight);
        var p = Input.PointerPosition;

        if (Input.PointerDown)
        {
            var hit = UiLayout.HitTest(LastLayout, p);
            PressedWidget = hit;
            _pressedButton = Ancestor<Button>(hit);
            _draggedSlider = Ancestor<Slider>(hit);
            if (_draggedSlider is { interactable: false }) _draggedSlider = null;
            if (_draggedSlider != null && !_draggedSlider.IsLive) _draggedSlider = null;
            var e = new PointerEvent(0, p, Input.ClickCount);
            foreach (var c in _pointerHandlers.ToArray())
                if (c.Started && c.IsLive) Invoke(c, "OnPointerEvent", static (c, o) => c.OnPointerEvent((PointerEvent)o!), e);
        }

        if (_draggedSlider != null && (Input.PointerHeld || Input.PointerUp))
        {
            foreach (var pw in LastLayout)
            {
                if (pw.Widget != _draggedSlider) continue;
                var t = pw.Rect.Width > 0 ? Math.Clamp((p.X - pw.Rect.X) / pw.Rect.Width, 0f, 1f) : 0f;
                _draggedSlider.value = _draggedSlider.minValue + t * (_draggedSlider.maxValue - _draggedSlider.minValue);
                break;
            }
        }

        if (Input.PointerUp)
        {
            var hit = UiLayout.HitTest(LastLayout, p);
            var b = _pressedButton;
            _pressedButton = null;
            _draggedSlider = null;
            if (b != null && Ancestor<Button>(hit) == b) b.Click();
        }
    }

    /// <summary>Refreshes <see cref="LastLayout"/> for a screen of this size (the renderer calls it each frame).</summary>
    public List<PlacedWidget> LayoutWidgets(int width, int height)
    {
        // Sized as the last frame's, so a list made every frame is not grown from empty each time.
        LastLayout = UiLayout.Layout(this, width, height, LastLayout.Count);
        return LastLayout;
    }

    /// <summary>The button being held down by the pointer, for the pressed look.</summary>
    public Button? HeldButton => _pressedButton;

    private static T? Ancestor<T>(Widget? w) where T : Widget
    {
        for (var t = w?.transform; t != null; t = t.Parent)
        {
            var hit = t.gameObject.GetComponent<T>();
            if (hit != null) return hit;
        }
        return null;
    }
}
