using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>Keys the game reads. The hosts map their own key codes onto these.</summary>
public enum Key
{
    None,
    Escape, Enter, Space, Tab, Backspace,
    Up, Down, Left, Right,
    W, A, S, D, Q, E, R, F, M, P, Z, H, V,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F11, F12,
    // Added later; kept after the first ones so that stored key numbers keep their meaning.
    B, C, G, I, J, K, L, N, O, T, U, X, Y,
    Zero, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    F6, F7, F8, F9, F10,
    PageUp, PageDown, Home, End, Insert, Delete,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
}

/// <summary>The buttons of a game pad, named by their place (A is the lower face button).</summary>
public enum PadButton
{
    DpadUp, DpadDown, DpadLeft, DpadRight,
    A, B, X, Y,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Back, Start, LeftStick, RightStick,
}

/// <summary>Which device the player used last: key hints follow it.</summary>
public enum InputDevice { Keyboard, Pad }

/// <summary>What the host saw of the devices this frame.</summary>
public sealed class InputSnapshot
{
    public readonly HashSet<Key> KeysHeld = new();
    /// <summary>Keys pressed since the last frame, even if already let go: a tap shorter than a frame still counts.</summary>
    public readonly HashSet<Key> KeysPressed = new();
    /// <summary>The presses of this frame in the order they came, repeats kept, for typing; may be left empty.</summary>
    public readonly List<Key> KeyOrder = new();
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public float Wheel;
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    /// <summary>The first connected pad's buttons held, and its left stick (x right, y down, -1 to 1).</summary>
    public readonly HashSet<PadButton> PadHeld = new();
    public Vector2 PadStick;
    public bool PadConnected;
}

/// <summary>
/// Input as the game reads it: keys held and pressed this frame, the primary pointer's press,
/// hold, release and position (screen pixels, origin top left), and viewport conversion.
/// </summary>
public sealed partial class Input
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly List<Key> _order = new();
    private bool _pointerHeld;
    private double _lastClickTime = double.NegativeInfinity;
    private Vector2 _lastClickPos;

    /// <summary>Presses closer than this in time (seconds) and space (pixels) count as one multi-click.</summary>
    public const double MultiClickSeconds = 0.35;
    public const float MultiClickPixels = 12f;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerHeld => _pointerHeld;
    public bool PointerUp { get; private set; }
    public float Wheel { get; private set; }
    public int ClickCount { get; private set; }
    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;

    public bool GetKey(Key k) => _held.Contains(k);
    public bool GetKeyDown(Key k) => _pressed.Contains(k);
    public bool GetKeyUp(Key k) => _released.Contains(k);
    /// <summary>
    /// This frame's presses in the order they were typed (two quick taps of one key count twice),
    /// for a field that takes text; presses the host could not order come after, in any order.
    /// </summary>
    public IReadOnlyList<Key> PressedInOrder => _order;

    /// <summary>Some key went down this frame (most frames none does).</summary>
    public bool AnyKeyPressed => _pressed.Count > 0;

    /// <summary>A pad button pressed this frame; the left stick pushed past half way counts as the D-pad.</summary>
    public bool GetPadButtonDown(PadButton b) => _padPressed.Contains(b);
    public bool GetPadButton(PadButton b) => _padHeld.Contains(b);
    public bool PadConnected { get; private set; }
    /// <summary>Escape or a pad's B this frame, unless the focus took it to close a panel: "go back".</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || GetPadButtonDown(PadButton.B);
    /// <summary>Some pad button (or the stick) was pressed this frame.</summary>
    public bool AnyPadPressed => _padPressed.Count > 0;

    /// <summary>A key or pad button went down, the pointer went down or up, or the wheel turned in this frame.</summary>
    public bool Stirred => _pressed.Count > 0 || _padPressed.Count > 0 || PointerDown || PointerUp || Wheel != 0;
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    private readonly HashSet<PadButton> _padHeld = new();
    private readonly HashSet<PadButton> _padPressed = new();
    private readonly HashSet<PadButton> _padNow = new();

    private readonly HashSet<Key> _queued = new();

    /// <summary>A key press read at the next frame as if it had been typed (the launcher's scripted presses).</summary>
    public void QueuePress(Key k) => _queued.Add(k);

    /// <summary>Takes a press for the widget layer, so game code does not act on it a second time.</summary>
    public void Use(Key k) => _pressed.Remove(k);

    public void UseAllKeys()
    {
        _pressed.Clear();
        _order.Clear();
    }

    /// <summary>The pad's menu step this frame (its D-pad or stick, A, B).</summary>
    public NavigationMove PadMove { get; private set; }

    public bool GetMouseButtonDown(int button) => button == 0 && PointerDown;
    public bool GetMouseButton(int button) => button == 0 && _pointerHeld;
    public bool GetMouseButtonUp(int button) => button == 0 && PointerUp;

    /// <summary>Screen pixels to viewport coordinates: 0 to 1 across, 0 at the bottom and 1 at the top.</summary>
    public Vector2 ScreenToViewport(Vector2 screen) =>
        new(screen.X / Math.Max(1, ScreenWidth), 1f - screen.Y / Math.Max(1, ScreenHeight));

    public Vector2 PointerViewport => ScreenToViewport(PointerPosition);

    internal void Apply(InputSnapshot s, double now)
    {
        // Most frames no key is down, was down or was typed, and no pad is there: nothing to compare.
        if (_held.Count > 0 || _pressed.Count > 0 || _released.Count > 0 || _order.Count > 0 || _queued.Count > 0
            || s.KeysHeld.Count > 0 || s.KeysPressed.Count > 0 || s.KeyOrder.Count > 0) ApplyKeys(s);
        if (s.PadConnected || PadConnected || _padHeld.Count > 0 || _padPressed.Count > 0 || PadMove != NavigationMove.None) ApplyPad(s);
        if (_pressed.Count > 0 || s.PointerHeld) LastDevice = InputDevice.Keyboard;

        ScreenWidth = s.ScreenWidth;
        ScreenHeight = s.ScreenHeight;
        PointerPosition = s.PointerPosition;
        Wheel = s.Wheel;
        PointerDown = s.PointerHeld && !_pointerHeld;
        PointerUp = !s.PointerHeld && _pointerHeld;
        _pointerHeld = s.PointerHeld;
        if (PointerDown)
        {
            var near = Vector2.Distance(_lastClickPos, PointerPosition) <= MultiClickPixels;
            ClickCount = now - _lastClickTime <= MultiClickSeconds && near ? ClickCount + 1 : 1;
            _lastClickTime = now;
            _lastClickPos = PointerPosition;
        }
    }

    private void ApplyKeys(InputSnapshot s)
    {
        _pressed.Clear();
        _released.Clear();
        // A key tapped within one frame reads as held for that frame and let go in the next.
        foreach (var k in s.KeysHeld) if (!_held.Contains(k)) _pressed.Add(k);
        foreach (var k in s.KeysPressed) _pressed.Add(k);
        if (_queued.Count > 0)
        {
            _pressed.UnionWith(_queued);
            _queued.Clear();
        }
        foreach (var k in _held) if (!s.KeysHeld.Contains(k) && !s.KeysPressed.Contains(k)) _released.Add(k);
        _held.Clear();
        _held.UnionWith(s.KeysHeld);
        _held.UnionWith(s.KeysPressed);
        _order.Clear();
        _order.AddRange(s.KeyOrder);
        foreach (var k in _pressed) if (!_order.Contains(k)) _order.Add(k);
    }
}

public sealed partial class Input
{
    private const float StickThreshold = 0.5f;

    private void ApplyPad(InputSnapshot s)
    {
        PadConnected = s.PadConnected;
        _padNow.Clear();
        if (s.PadConnected)
        {
            _padNow.UnionWith(s.PadHeld);
            if (s.PadStick.Y < -StickThreshold) _padNow.Add(PadButton.DpadUp);
            if (s.PadStick.Y > StickThreshold) _padNow.Add(PadButton.DpadDown);
            if (s.PadStick.X < -StickThreshold) _padNow.Add(PadButton.DpadLeft);
            if (s.PadStick.X > StickThreshold) _padNow.Add(PadButton.DpadRight);
        }
        _padPressed.Clear();
        foreach (var b in _padNow) if (!_padHeld.Contains(b)) _padPressed.Add(b);
        _padHeld.Clear();
        _padHeld.UnionWith(_padNow);
        if (_padPressed.Count > 0) LastDevice = InputDevice.Pad;
        PadMove = PadNavigation();
    }

    /// <summary>Takes a pad press for the widget layer, as <see cref="Use(Key)"/> does for a key.</summary>
    public void Use(PadButton b) => _padPressed.Remove(b);

    private NavigationMove PadNavigation()
    {
        if (_padPressed.Contains(PadButton.DpadUp)) return NavigationMove.Up;
        if (_padPressed.Contains(PadButton.DpadDown)) return NavigationMove.Down;
        if (_padPressed.Contains(PadButton.DpadLeft)) return NavigationMove.Left;
        if (_padPressed.Contains(PadButton.DpadRight)) return NavigationMove.Right;
        if (_padPressed.Contains(PadButton.A)) return NavigationMove.Press;
        if (_padPressed.Contains(PadButton.B)) return NavigationMove.Cancel;
        return NavigationMove.None;
    }
}

/// <summary>Opens links with the system's handler; only http and https, never through a shell.</summary>
public static class LinkOpener
{
    /// <summary>Returns false, and opens nothing, for anything but an absolute http or https link.</summary>
    public static bool IsSafe(string link, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(link)) return false;
        if (!Uri.TryCreate(link.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }
}
