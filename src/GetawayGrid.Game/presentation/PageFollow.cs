using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// The screen widgets of one page of the level-select screen glide with the camera: a page
/// a whole page-width away from the camera is a whole window-width aside, and switched off.
/// A page's 3D objects are switched off the same way, so a wide window never shows the
/// neighbouring page beside the one at rest.
/// </summary>
public sealed class PageFollow : Component
{
    public const float PageWidth = 36f;

    /// <summary>World x of the page: −36 options, 0 map, 36 shop.</summary>
    public float pageX;
    /// <summary>Only switch the content (a page's 3D objects, which stand where they stand).</summary>
    public bool stayInPlace;
    public Camera? cam;
    public Engine.Canvas? canvas;
    public GameObject? content;

    public override void Start() => Place();

    public override void Update() => Place();

    private void Place()
    {
        if (cam == null || canvas == null || content == null) return;
        var apart = (pageX - cam.transform.Position.X) / PageWidth;
        var show = MathF.Abs(apart) < 1f;
        if (content.activeSelf != show) content.SetActive(show);
        if (stayInPlace) return;
        var width = Input.ScreenWidth / UiLayout.ScreenScale(canvas, Input.ScreenWidth, Input.ScreenHeight);
        transform.LocalPosition = new Vector3(apart * width, 0, 0);
    }
}
