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

    public override void Start() => Place();

    public override void Update() => Place();

    public void Place()
    {
        if (target == null || cam == null || canvas == null) return;
        int w = Input.ScreenWidth, h = Input.ScreenHeight;
        var (px, inFront) = cam.WorldToScreenPoint(target.Position, w, h);
        var show = inFront && target.gameObject.activeInHierarchy;
        if (content != null && content.activeSelf != show) content.SetActive(show);
        if (!show) return;
        var s = UiLayout.ScreenScale(canvas, w, h);
        transform.LocalPosition = new Vector3((px.X - w / 2f) / s + offset.X, (h / 2f - px.Y) / s + offset.Y, 0);
    }
}
