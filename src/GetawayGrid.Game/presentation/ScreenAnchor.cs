using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// Keeps a screen widget on a point of the 3D world (a level marker, a car on its turntable),
/// at a fixed size whatever the window. Its content is switched off while the point is
/// behind the camera or its object is not shown. Created after the camera's movers, so the
/// widget follows the camera in the same frame.
/// </summary>
public sealed class ScreenAnchor : Component
{
    public Transform? target;
    public Camera? cam;
    public Engine.Canvas? canvas;
    public GameObject? content;
    /// <summary>Offset from the projected point, in canvas units.</summary>
    public Vector2 offset;
    /// <summary>Keeps the widget down while it is still placed, so it comes back where it belongs.</summary>
    public bool hidden;
    /// <summary>
    /// World distance along X to the next anchored point (0: none). A larger interface would
    /// push neighbouring cards over each other, so the content grows only as far as that room
    /// on screen allows, and its offset shrinks with it.
    /// </summary>
    public float roomInWorld;

    /// <summary>
    /// With <see cref="roomInWorld"/>, the least pixels a unit the content is drawn at where the
    /// room allows (0: none): a small window would otherwise shrink its small print past reading.
    /// </summary>
    public float leastPixelsPerUnit;

    /// <summary>
    /// Depth from the camera at which the content is drawn at its full size (0: always full).
    /// Farther away it shrinks as the ground under it does, down to <see cref="leastPixelsPerUnit"/>,
    /// so a big button far up a foreshortened map keeps clear of its neighbours there.
    /// </summary>
    public float fullSizeDepth;

    public override void Start() => Place();

    public override void Update() => Place();

    // What the widget was last placed from: a camera at rest over a still point (the player
    // thinking about the next move) leaves nothing to work out again.
    private (Vector3 point, Vector3 eye, Quaternion look, float fov, int w, int h, Vector2 reference, float ui, Vector2 offset) placedFor;
    private bool placedInFront, placed;

    public void Place()
    {
        if (target == null || cam == null || canvas == null) return;
        // A hidden point shows nothing wherever it would land, and there is nothing to follow
        // until it shows again (a move's arrow while the car is on its way).
        if (!target.gameObject.activeInHierarchy)
        {
            if (content != null && content.activeSelf) content.SetActive(false);
            RestUntilActive(target.gameObject);
            return;
        }
        int w = Input.ScreenWidth, h = Input.ScreenHeight;
        var point = target.Position;
        var key = (point, cam.transform.Position, cam.transform.Rotation, cam.fieldOfView, w, h, canvas.referenceResolution, World.UiScale, offset);
        if (placed && key == placedFor)
        {
            if (content != null && content.activeSelf != (placedInFront && !hidden)) content.SetActive(placedInFront && !hidden);
            return;
        }
        var (px, inFront) = cam.WorldToScreenPoint(point, w, h);
        if (content != null && content.activeSelf != (inFront && !hidden)) content.SetActive(inFront && !hidden);
        placed = false;
        if (!inFront) return;
        var s = UiLayout.ScreenScale(canvas, w, h);
        var shrink = 1f;
        if (roomInWorld > 0 && content?.GetComponent<Widget>() is { size.X: > 0 } card)
        {
            var (next, _) = cam.WorldToScreenPoint(point + new Vector3(roomInWorld, 0, 0), w, h);
            var fits = MathF.Abs(next.X - px.X) * 0.96f / card.size.X;
            var drawn = Math.Min(fits, Math.Max(s, leastPixelsPerUnit));
            card.maxPixelsPerUnit = drawn < s ? drawn : 0;
            card.minPixelsPerUnit = drawn > s ? drawn : 0;
            shrink = drawn / s;
        }
        else if (fullSizeDepth > 0 && content?.GetComponent<Widget>() is { } far)
        {
            var depth = Vector3.Dot(point - cam.transform.Position, cam.transform.Forward);
            var drawn = depth > fullSizeDepth ? Math.Max(s * fullSizeDepth / depth, Math.Min(s, leastPixelsPerUnit)) : s;
            far.maxPixelsPerUnit = drawn < s ? drawn : 0;
            shrink = drawn / s;
        }
        transform.LocalPosition = new Vector3((px.X - w / 2f) / s + offset.X * shrink, (h / 2f - px.Y) / s + offset.Y * shrink, 0);
        (placed, placedFor, placedInFront) = (true, key, inFront);
    }
}
