/*
 * Checks that projection, pointer hits and rays agree for a canvas that stands in the world. The
 * scene has a camera and a page ten units along z with a button on either side; the test projects
 * world points to pixels, taps those pixels and finally casts a ray back through one of them.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Tests.Engine;

public class WorldCanvasTests
{
    [Fact]
    public void The_camera_shows_plus_x_on_the_right_and_world_canvases_take_the_pointer()
    {
        var clicks = new List<string>();
        Camera? cam = null;
        var content = TestContent.With(("S", w =>
        {
            var c = w.CreateObject("Main Camera");
            cam = c.AddComponent<Camera>();
            var page = w.CreateObject("Page");
            var canvas = page.AddComponent<Canvas>();
            canvas.renderMode = CanvasMode.World;
            canvas.worldSize = new Vector2(400, 200);
            page.transform.LocalPosition = new Vector3(0, 0, 10);
            page.transform.LocalScale = new Vector3(0.01f); // 100 canvas units to the metre
            foreach (var (name, x) in new[] { ("Left", -100f), ("Right", 100f) })
            {
                var b = w.CreateObject(name, page.transform);
                var button = b.AddComponent<Button>();
                button.size = new Vector2(80, 80);
                // With the page scaled by 0.01, x = -100 and 100 become -1 and 1 in the world, the
                // points tapped below.
                b.transform.LocalPosition = new Vector3(x, 0, 0);
                button.onClick.AddListener(() => clicks.Add(name));
            }
        }));
        using var host = new HeadlessHost(content).Load("S");
        host.Step();

        var (right, front) = cam!.WorldToScreenPoint(new Vector3(1, 0, 10), 1280, 720);
        Assert.True(front);
        Assert.True(right.X > 640);

        var (p, _) = cam.WorldToScreenPoint(new Vector3(1, 0, 10), 1280, 720);
        host.TapScreen(p);
        var (q, _) = cam.WorldToScreenPoint(new Vector3(-1, 0, 10), 1280, 720);
        host.TapScreen(q);
        Assert.Equal(new[] { "Right", "Left" }, clicks);

        var (origin, dir) = cam.ScreenPointToRay(p, 1280, 720);
        // Stretching the direction by 10 / dir.Z advances ten units in z, from the camera's depth
        // to the page's plane, where x must come back as 1.
        var hit = origin + dir * (10f / dir.Z);
        Assert.Equal(1f, hit.X, 3);
    }
}
