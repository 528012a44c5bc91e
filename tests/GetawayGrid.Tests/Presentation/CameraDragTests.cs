/*
 * Checks how CameraDrag places the camera: behind the car by default, shifted by a pointer drag,
 * held at the map's bounds and called back by a double click. Most tests build a small scene
 * through Host, with a player object, a camera and perhaps a button, let the camera settle, then
 * drive the pointer through DragBy or TapScreen. Target is where the camera is heading and can be
 * read at once, while the camera's own position needs more frames to get there. The last test
 * loads the real game scene to watch the camera follow a moving car.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Scenes;

namespace GetawayGrid.Tests.Presentation;

public sealed class CameraDragTests
{
    private const string Scene = "Camera Test Scene";
    /// <summary>
    /// Half of the 1280 by 720 screen that DragBy also reckons with. The test button is placed here
    /// too, so a press at this point hits it when there is one.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>A car standing at <paramref name="player"/>, the camera high above the map, and one button in the middle of the screen.</summary>
    private static HeadlessHost Host(Vector3 player, bool button = false)
    {
        var host = PresentationHost.Create(more: c => c.AddScene(Scene, w =>
        {
            PersistentObjects.Ensure(w);
            w.CreateObject("Player").transform.LocalPosition = player;
            var cam = w.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            cam.transform.LocalPosition = new Vector3(0, 8, -10);
            cam.AddComponent<CameraDrag>();
            if (button) Ui.Button(Ui.Canvas(w), "Button", "", new Vector2(200, 200), Vector2.Zero);
        }));
        host.Load(Scene);
        // The camera starts away from its resting place, and 120 frames let it glide there, so
        // each test begins with the view at rest behind the car.
        host.Step(120);
        return host;
    }

    private static Transform Cam(HeadlessHost h) => h.Find("Main Camera")!.transform;
    private static CameraDrag Drag(HeadlessHost h) => h.Get<CameraDrag>("Main Camera");

    /// <summary>Presses at the centre, moves the pointer by a fraction of the screen (y up) and holds it there.</summary>
    private static void DragBy(HeadlessHost h, float dx, float dy, Vector2? from = null)
    {
        // The press and the move need a frame each: the first step lets the drag record where it
        // began, and the second measures the distance from there. Set in one frame, the moved
        // point would itself be the beginning.
        var start = from ?? Centre;
        h.Input.PointerPosition = start;
        h.Input.PointerHeld = true;
        h.Step();
        // The pointer's Y grows downward, so an upward fraction is subtracted. From the centre,
        // (0.1, 0.1) ends at pixel (768, 288).
        h.Input.PointerPosition = start + new Vector2(dx * 1280, -dy * 720);
        h.Step();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// With the car at (2, 1, 3) the camera takes over X 2, stands at Z 3 - 5 = -2 and keeps its
    /// own height of 8; the car's height of 1 plays no part.
    /// </summary>
    [Fact]
    public void The_camera_glides_to_five_units_behind_the_car_at_its_own_height()
    {
        using var host = Host(new Vector3(2, 1, 3));
        AssertNear(new Vector3(2, 8, -2), Drag(host).Target);
        AssertNear(new Vector3(2, 8, -2), Cam(host).Position);
    }

    [Fact]
    public void A_drag_moves_the_view_against_the_pointer_measured_from_where_it_began()
    {
        using var host = Host(new Vector3(2, 1, 3));
        DragBy(host, 0.1f, 0.1f);
        // A drag across the full width would shift the view by 8 units and one across the full
        // height by 16. A tenth of each gives 0.8 and 1.6, so the target goes from (2, 8, -2) to
        // (1.2, 8, -3.6).
        var target = new Vector3(2 - 0.1f * 2 * 4, 8, -2 - 0.1f * 4 * 4);
        AssertNear(target, Drag(host).Target);

        // Holding still keeps the target; the camera settles on it.
        host.Step(60);
        AssertNear(target, Drag(host).Target);
        AssertNear(target, Cam(host).Position);
    }

    /// <summary>
    /// The pointer has to have moved on both axes before the view shifts. This is why the other
    /// drags in these tests have a part along each axis, even where one direction is of interest.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0f, -0.1f)]
    public void A_drag_along_one_axis_only_moves_nothing(float dx, float dy)
    {
        using var host = Host(new Vector3(2, 1, 3));
        DragBy(host, dx, dy);
        host.Step(10);
        AssertNear(new Vector3(2, 8, -2), Drag(host).Target);
    }

    [Theory]
    [InlineData(-12f, 0.1f, false)]  // beyond the left bound: no further left
    [InlineData(-12f, -0.1f, true)]  // but back toward the map
    [InlineData(12f, -0.1f, false)]
    [InlineData(12f, 0.1f, true)]
    public void Past_a_bound_the_camera_only_comes_back(float playerX, float dx, bool moves)
    {
        using var host = Host(new Vector3(playerX, 1, 3));
        var before = Drag(host).Target;
        // The upward 0.05 is there because a drag along one axis is ignored. Its own share would
        // be 0.8 units of Z, so the cases that expect no movement also show that a refused drag is
        // refused on both axes.
        DragBy(host, dx, 0.05f);
        Assert.Equal(moves, Vector3.Distance(before, Drag(host).Target) > 0.1f);
    }

    [Fact]
    public void A_double_click_brings_the_view_back_to_the_car()
    {
        using var host = Host(new Vector3(2, 1, 3));
        DragBy(host, 0.1f, 0.1f);
        host.Input.PointerHeld = false;
        host.Step(30);
        Assert.True(Vector3.Distance(new Vector3(2, 8, -2), Drag(host).Target) > 1f);

        // A complete tap is the first click, and the press that follows is the second. The target
        // is checked while that press is still held, so the view must be called back on the press
        // and not on the release.
        host.TapScreen(new Vector2(300, 300));
        host.Input.PointerHeld = true;
        host.Step();
        AssertNear(new Vector3(2, 8, -2), Drag(host).Target);
        host.Input.PointerHeld = false;
        host.Step(60);
        AssertNear(new Vector3(2, 8, -2), Cam(host).Position);
    }

    [Fact]
    public void Presses_on_a_button_neither_pan_nor_call_the_camera_back()
    {
        using var host = Host(new Vector3(2, 1, 3), button: true);
        // A drag that begins on the button belongs to the button, so the target stays at its
        // resting place even though the pointer moves on both axes.
        DragBy(host, 0.05f, 0.05f, from: Centre);
        host.Input.PointerHeld = false;
        host.Step();
        AssertNear(new Vector3(2, 8, -2), Drag(host).Target);

        // Pan away off the button, then double-click the button.
        DragBy(host, 0.1f, 0.1f, from: new Vector2(200, 600));
        host.Input.PointerHeld = false;
        host.Step(30);
        // Remembers the panned target, so that a recall by the two taps on the button would show
        // as a jump back to the car.
        var panned = Drag(host).Target;
        host.TapScreen(Centre);
        host.TapScreen(Centre);
        AssertNear(panned, Drag(host).Target);
    }

    [Fact]
    public void In_the_game_the_camera_follows_the_car_while_it_drives()
    {
        using var host = PresentationHost.Create(seed: 7);
        host.Load(SceneNames.NormalGame);
        var car = host.Get<PlayerController>("Player");
        // Gives the first move button that can be clicked, or null while none can. The tests use
        // it both to choose a move and to tell that the car is ready for the next one.
        Button? Offered() => new[] { car.front, car.left, car.right, car.back2 }.FirstOrDefault(b => b is { CanClick: true });
        host.Step(5);
        Assert.True(host.StepUntil(() => Offered() != null));
        var cam = Cam(host);
        var start = cam.Position;

        Assert.True(host.Click(Offered()!));
        Assert.True(host.StepUntil(() => car.isMoving, 20));
        // One more frame after the car has started lets the camera take in the new position. The
        // car is then read in mid-glide, and the target must be FollowBack behind that point, at
        // the height the camera had at the start.
        host.Step();
        var p = car.transform.Position;
        AssertNear(new Vector3(p.X, start.Y, p.Z - CameraDrag.FollowBack), Drag(host).Target);

        Assert.True(host.StepUntil(() => Offered() != null));
        // The car counts as arrived a little before it stops gliding: the camera settles just short of it.
        host.Step(60);
        // The car has moved since the last reading, so its position is taken again before the
        // final comparison.
        p = car.transform.Position;
        AssertNear(Drag(host).Target, cam.Position);
        Assert.True(Vector3.Distance(new Vector3(p.X, start.Y, p.Z - CameraDrag.FollowBack), cam.Position) < 0.15f);
    }
}
