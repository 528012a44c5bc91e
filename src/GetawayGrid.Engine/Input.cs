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
}

/// <summary>What the host saw of the devices this frame.</summary>
public sealed class InputSnapshot
{
    public readonly HashSet<Key> KeysHeld = new();
    /// <summary>Keys pressed since the last frame, even if already let go: a tap shorter than a frame still counts.</summary>
    public readonly HashSet<Key> KeysPressed = new();
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public float Wheel;
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
}

/// <summary>
/// Input as the game reads it: keys held and pressed this frame, the primary pointer's press,
/// hold, release and position (screen pixels, origin top left), and viewport conversion.
/// </summary>
public sealed class Input
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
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

    /// <summary>Takes a press for the widget layer, so game code does not act on it a second time.</summary>
    public void Use(Key k) => _pressed.Remove(k);

    /// <summary>The pad's menu step this frame (its D-pad, A, B), if a pad is in use.</summary>
    public NavigationMove PadMove { get; internal set; }

    public bool GetMouseButtonDown(int button) => button == 0 && PointerDown;
    public bool GetMouseButton(int button) => button == 0 && _pointerHeld;
    public bool GetMouseButtonUp(int button) => button == 0 && PointerUp;

    /// <summary>Screen pixels to viewport coordinates: 0 to 1 across, 0 at the bottom and 1 at the top.</summary>
    public Vector2 ScreenToViewport(Vector2 screen) =>
        new(screen.X / Math.Max(1, ScreenWidth), 1f - screen.Y / Math.Max(1, ScreenHeight));

    public Vector2 PointerViewport => ScreenToViewport(PointerPosition);

    internal void Apply(InputSnapshot s, double now)
    {
        _pressed.Clear();
        _released.Clear();
        // A key tapped within one frame reads as held for that frame and let go in the next.
        foreach (var k in s.KeysHeld) if (!_held.Contains(k)) _pressed.Add(k);
        foreach (var k in s.KeysPressed) _pressed.Add(k);
        foreach (var k in _held) if (!s.KeysHeld.Contains(k) && !s.KeysPressed.Contains(k)) _released.Add(k);
        _held.Clear();
        _held.UnionWith(s.KeysHeld);
        _held.UnionWith(s.KeysPressed);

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
