using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// Keeps a passing line (a notice, a hint's message) off the buttons and sliders on screen: it
/// takes the nearest place above or below its own at which it covers none (moved to a side of the
/// screen when its own column has none), and where it can none of the panels either. Placed again when it is shown after the window or the interface
/// size has changed; it does nothing while hidden.
/// </summary>
public sealed class ClearOfControls : Component
{
    /// <summary>Where the widget would sit with nothing in its way.</summary>
    public Vector2 preferred;

    /// <summary>Canvas units per try; the first way tried is up the screen when positive, down when negative.</summary>
    public float step = 4f;

    private (int w, int h, float ui) placedFor;

    public override void Update()
    {
        if (placedFor != (Input.ScreenWidth, Input.ScreenHeight, World.UiScale)) Place();
        RestUntilScreenChanges();
    }

    /// <summary>Sets the widget at the first place from <see cref="preferred"/> that leaves every control uncovered.</summary>
    public void Place()
    {
        var (w, h) = (Math.Max(1, Input.ScreenWidth), Math.Max(1, Input.ScreenHeight));
        placedFor = (w, h, World.UiScale);
        var t = transform;
        t.LocalPosition = new Vector3(preferred, t.LocalPosition.Z);
        var controls = new List<ScreenRect>();
        var panels = new List<ScreenRect>();
        ScreenRect? mine = null;
        var scale = 1f;
        foreach (var p in UiLayout.Layout(World, w, h))
        {
            if (p.Widget.gameObject == gameObject)
            {
                (mine, scale) = (p.Rect, p.Scale);
                continue;
            }
            if (!p.Widget.raycastTarget || Under(p.Widget.transform)) continue;
            if (p.Widget is Button or Slider) controls.Add(p.Rect);
            // A full-screen dimmer or backdrop is no panel to step round.
            else if (p.Rect.Width < w * 0.9f || p.Rect.Height < h * 0.9f) panels.Add(p.Rect);
        }
        if (mine is not { } at) return;
        var (across, moves) = Spot(at, controls, panels, w, h, step * scale);
        t.LocalPosition = new Vector3(preferred + new Vector2(across / scale, moves * step), t.LocalPosition.Z);
    }

    private bool Under(Transform? t)
    {
        for (; t != null; t = t.Parent) if (t == transform) return true;
        return false;
    }

    /// <summary>
    /// How far across (pixels) and how many steps of <paramref name="stepPixels"/> up (down when
    /// negative) take <paramref name="at"/> clear of every control and panel; failing that of
    /// every control; failing that nowhere. The nearest such place in its own column wins, else
    /// the nearest against the screen's left edge, else against its right edge.
    /// </summary>
    public static (float across, int steps) Spot(ScreenRect at, IReadOnlyList<ScreenRect> controls, IReadOnlyList<ScreenRect> panels, int w, int h, float stepPixels)
    {
        if (stepPixels == 0) return (0, 0);
        static bool Clear(ScreenRect r, IReadOnlyList<ScreenRect> others)
        {
            foreach (var o in others)
                if (r.X < o.X + o.Width && o.X < r.X + r.Width && r.Y < o.Y + o.Height && o.Y < r.Y + r.Height) return false;
            return true;
        }
        bool OnScreen(ScreenRect r) => r.Y >= 0 && r.Y + r.Height <= h;
        const float Margin = 8;
        var columns = new[] { at.X, Margin, w - Margin - at.Width };
        foreach (var alsoPanels in new[] { true, false })
        {
            (float across, int steps)? best = null;
            foreach (var x in columns)
            {
                ScreenRect Moved(int k) => at with { X = x, Y = at.Y - k * stepPixels };
                for (var k = 0; OnScreen(Moved(k)) || OnScreen(Moved(-k)); k++)
                {
                    if (best is { } b && k >= Math.Abs(b.steps)) break;
                    var found = false;
                    foreach (var m in k == 0 ? [0] : new[] { k, -k })
                    {
                        var r = Moved(m);
                        if (!OnScreen(r) || !Clear(r, controls) || (alsoPanels && !Clear(r, panels))) continue;
                        best = (x - at.X, m);
                        found = true;
                        break;
                    }
                    if (found) break;
                }
            }
            if (best is { } spot) return spot;
        }
        return (0, 0);
    }
}
