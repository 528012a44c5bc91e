using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// Marks a panel that takes the keyboard while it is open: focus moves only among its own
/// buttons and sliders, and Escape (a pad's B) calls <see cref="onCancel"/>, which usually
/// closes it. The open panel drawn on top wins; with none open the whole screen is one scope.
/// </summary>
public sealed class FocusScope : Component
{
    public readonly UiEvent onCancel = new();
    /// <summary>Arrow keys move the focus here; off where the arrows mean something else.</summary>
    public bool arrowKeys = true;
}

/// <summary>Takes the keyboard's presses ahead of everything else while it is <see cref="World.KeyboardCapture"/>.</summary>
public interface IKeyboardCapture
{
    void TakeKeys(Input input);
}

/// <summary>One step of menu navigation, whichever device it came from.</summary>
public enum NavigationMove { None, Up, Down, Left, Right, Next, Previous, Press, Cancel }

public sealed partial class World
{
    private Widget? _focused;

    /// <summary>The button or slider the keyboard or the pad would act on.</summary>
    public Widget? FocusedWidget => _focused is { IsLive: true } ? _focused : null;

    /// <summary>The focus is drawn only after the keyboard or a pad was used, and hidden again by the pointer.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Moves the focus to a widget (a screen's first choice, a test).</summary>
    public void Focus(Widget? widget, bool visible = true)
    {
        _focused = widget;
        FocusVisible = visible && widget != null;
    }

    /// <summary>The open panel that holds the keyboard now, or null when the whole screen does.</summary>
    public FocusScope? TopFocusScope()
    {
        var layout = UiLayout.Layout(this, Input.ScreenWidth, Input.ScreenHeight);
        return TopScope(layout);
    }

    private FocusScope? TopScope(List<PlacedWidget> layout)
    {
        for (var i = layout.Count - 1; i >= 0; i--)
        {
            var p = layout[i];
            if (p.Widget.gameObject.GetComponent<FocusScope>() is { IsLive: true } s && OnScreen(p.Rect)) return s;
        }
        return null;
    }

    private bool OnScreen(ScreenRect r) =>
        r.Width > 0 && r.Height > 0 && r.X < Input.ScreenWidth && r.Y < Input.ScreenHeight && r.X + r.Width > 0 && r.Y + r.Height > 0;

    /// <summary>The buttons and sliders the keyboard can reach now, in drawing order.</summary>
    public List<(Widget widget, ScreenRect rect)> Focusables()
    {
        var layout = UiLayout.Layout(this, Input.ScreenWidth, Input.ScreenHeight);
        return Focusables(layout, TopScope(layout));
    }

    private List<(Widget, ScreenRect)> Focusables(List<PlacedWidget> layout, FocusScope? scope)
    {
        var list = new List<(Widget, ScreenRect)>();
        foreach (var p in layout)
        {
            var ok = p.Widget switch
            {
                Button b => b.CanClick,
                Slider s => s.interactable && s.IsLive,
                _ => false,
            };
            if (!ok || p.Quad != null || !OnScreen(p.Rect)) continue;
            if (scope != null && !p.Widget.transform.IsChildOf(scope.transform)) continue;
            list.Add((p.Widget, p.Rect));
        }
        return list;
    }

    private NavigationMove KeyboardMove()
    {
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Input.GetKeyDown(Key.Tab)) return shift ? NavigationMove.Previous : NavigationMove.Next;
        if (Input.GetKeyDown(Key.Up)) return NavigationMove.Up;
        if (Input.GetKeyDown(Key.Down)) return NavigationMove.Down;
        if (Input.GetKeyDown(Key.Left)) return NavigationMove.Left;
        if (Input.GetKeyDown(Key.Right)) return NavigationMove.Right;
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) return NavigationMove.Press;
        if (Input.GetKeyDown(Key.Escape)) return NavigationMove.Cancel;
        return NavigationMove.None;
    }

    private static Key[] KeysOf(NavigationMove m) => m switch
    {
        NavigationMove.Up => [Key.Up],
        NavigationMove.Down => [Key.Down],
        NavigationMove.Left => [Key.Left],
        NavigationMove.Right => [Key.Right],
        NavigationMove.Next or NavigationMove.Previous => [Key.Tab],
        NavigationMove.Press => [Key.Enter, Key.Space],
        NavigationMove.Cancel => [Key.Escape],
        _ => [],
    };

    private static PadButton[] PadButtonsOf(NavigationMove m) => m switch
    {
        NavigationMove.Up => [PadButton.DpadUp],
        NavigationMove.Down => [PadButton.DpadDown],
        NavigationMove.Left => [PadButton.DpadLeft],
        NavigationMove.Right => [PadButton.DpadRight],
        NavigationMove.Press => [PadButton.A],
        NavigationMove.Cancel => [PadButton.B],
        _ => [],
    };

    /// <summary>
    /// Something that takes every key for a while (a key being rebound): it sees the keys before
    /// any component, which then see none, and the focus rests meanwhile.
    /// </summary>
    public IKeyboardCapture? KeyboardCapture { get; set; }

    /// <summary>The player's UI scale, 1 to 2, on top of the window's own scaling of the screen canvases.</summary>
    public float UiScale
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            _screenWaiters.WakeAll();
        }
    } = 1f;

    private void ProcessFocus()
    {
        if (Input.PointerDown) FocusVisible = false;
        if (KeyboardCapture != null)
        {
            KeyboardCapture.TakeKeys(Input);
            Input.UseAllKeys();
            return;
        }
        // A pad has no pointer: the focus is how its player sees where they are.
        if (Input.AnyPadPressed) FocusVisible = true;
        // Every keyboard step starts with a press, and most frames have none.
        var move = Input.AnyKeyPressed ? KeyboardMove() : NavigationMove.None;
        if (move == NavigationMove.None) move = Input.PadMove;
        if (move == NavigationMove.None && !FocusVisible) return;

        var layout = UiLayout.Layout(this, Input.ScreenWidth, Input.ScreenHeight);
        var scope = TopScope(layout);
        var items = Focusables(layout, scope);
        // In keyboard use something is always focused: a panel that opens takes the focus to its
        // first choice, and one that closes (or a new screen) gives it to the first choice there.
        if (FocusVisible && !items.Exists(i => i.Item1 == FocusedWidget)) _focused = items.Count > 0 ? items[0].Item1 : null;
        if (move == NavigationMove.None) return;

        var arrows = scope?.arrowKeys ?? ArrowKeysMoveFocus(layout);
        if (Navigate(move, items, scope, arrows))
        {
            foreach (var k in KeysOf(move)) Input.Use(k);
            foreach (var b in PadButtonsOf(move)) Input.Use(b);
        }
        // Escape left to the game (opening the pause panel) still means the keyboard is in use.
        else if (move == NavigationMove.Cancel) FocusVisible = true;
    }

    /// <summary>With no panel open, the arrows are the screen's unless a canvas keeps them (a level's moves).</summary>
    private bool ArrowKeysMoveFocus(List<PlacedWidget> layout)
    {
        foreach (var c in ActiveCanvases())
            if (c.IsLive && !c.arrowKeysMoveFocus) return false;
        return true;
    }

    private bool Navigate(NavigationMove move, List<(Widget w, ScreenRect r)> items, FocusScope? scope, bool arrows)
    {
        var focused = FocusedWidget;
        var index = items.FindIndex(i => i.w == focused);
        switch (move)
        {
            case NavigationMove.Cancel:
                if (scope == null || scope.onCancel.ListenerCount == 0) return false;
                scope.onCancel.Invoke();
                return true;
            case NavigationMove.Press:
                if (!FocusVisible || focused is not Button b) return false;
                b.Click();
                return true;
            case NavigationMove.Next or NavigationMove.Previous:
                if (items.Count == 0) return false;
                var step = move == NavigationMove.Next ? 1 : -1;
                index = index < 0 ? (step > 0 ? 0 : items.Count - 1) : (index + step + items.Count) % items.Count;
                Focus(items[index].w);
                return true;
            default:
                if (!arrows || items.Count == 0) return false;
                if (focused is Slider s && index >= 0 && move is NavigationMove.Left or NavigationMove.Right)
                {
                    var delta = s.wholeNumbers ? 1f : (s.maxValue - s.minValue) / 20f;
                    s.value += move == NavigationMove.Right ? delta : -delta;
                    FocusVisible = true;
                    return true;
                }
                if (index < 0 || !FocusVisible) { Focus(items[Math.Max(index, 0)].w); return true; }
                var next = Nearest(items, items[index].r.Center, move);
                if (next != null) Focus(next);
                else FocusVisible = true;
                return true;
        }
    }

    /// <summary>The closest item in that direction, favouring ones straight ahead over ones off to the side.</summary>
    private static Widget? Nearest(List<(Widget w, ScreenRect r)> items, Vector2 from, NavigationMove move)
    {
        var dir = move switch
        {
            NavigationMove.Up => new Vector2(0, -1),
            NavigationMove.Down => new Vector2(0, 1),
            NavigationMove.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        Widget? best = null;
        var bestScore = float.MaxValue;
        foreach (var (w, r) in items)
        {
            var d = r.Center - from;
            var ahead = Vector2.Dot(d, dir);
            if (ahead <= 1f) continue;
            var side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = ahead + side * 2f;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        return best;
    }
}
