using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// The game camera: it keeps its height, sits 5 units behind the player's car (toward the
/// bottom rows), follows the car while it moves, pans when the map is dragged (within fixed
/// bounds) and comes back to the car on a double click. It always glides, a fifth of the way a
/// frame, instead of jumping.
/// </summary>
public sealed class CameraDrag : Component
{
    /// <summary>How far behind the car (toward -z) the camera sits.</summary>
    public const float FollowBack = 5f;
    public const float GlideFactor = 0.2f;

    /// <summary>How near its target, in world units, the glide ends.</summary>
    public const float GlideRest = 0.001f;

    // Pan bounds on the camera's world position, tested before each drag move.
    public const float MinZ = -20f, MaxZ = 6f, MinX = -10f, MaxX = 10f;

    public float panSpeed = 4f;
    private Vector3 panOrigin;
    private Vector3 oldPos;
    private Vector3 _target;
    private bool bDragging;
    public GameObject? player;
    public MapManager? mapM;
    public PlayerController? playerC;
    /// <summary>Zooms out to the whole map over the follow view; null keeps the follow view only.</summary>
    public OverviewZoom? overview;

    // The follow view's own glide, apart from the zoom laid over it, and what was last written
    // to the camera (anything else that moves the camera is taken as the new follow position).
    private Vector3 _pos;
    private Vector3 _written;
    private bool _placed;
    private Quaternion _followRotation;
    private bool _sawLoss, _framedLoss;

    /// <summary>Where the camera is gliding to.</summary>
    public Vector3 Target => _target;

    /// <summary>A drag is under way (it began off the widgets).</summary>
    public bool Dragging => bDragging;

    public override void Start()
    {
        player ??= playerC?.gameObject ?? Find("Player");
        mapM ??= Find("Map")?.GetComponent<MapManager>();
        playerC ??= player?.GetComponent<PlayerController>();
        _pos = transform.Position;
        _followRotation = transform.Rotation;
        _target = FollowPoint();
    }

    public override void Update()
    {
        if (!_placed || transform.Position != _written) _pos = transform.Position;
        if (playerC is { isMoving: true }) _target = FollowPoint();
        // While an undo replays the level nothing is drawn: the first frame seen shows the car where it stands.
        if (World.CatchingUp) _pos = _target = FollowPoint();
        // A crash or an empty tank: back to the car, close enough to see what happened.
        if (!_sawLoss && playerC?.gameM is { Lost: true })
        {
            _sawLoss = true;
            _target = FollowPoint();
            if (overview != null) overview.zoom = 0;
        }
        // When the loss panel comes, the camera moves the car out from under it, into the room
        // the panel leaves, so what happened stays in sight beside the way to try again.
        if (_sawLoss && !_framedLoss && playerC?.gameM?.panels is { EndPanelShown: true } panels)
        {
            _framedLoss = true;
            if (panels.LossViewPoint() is { } spot) _target = ShowingCarAt(spot);
        }

        if (Input.GetMouseButtonDown(0))
        {
            // A press on a button or panel belongs to the widget; it must not pan the map too.
            bDragging = World.PressedWidget == null;
            oldPos = _pos;
            panOrigin = Viewport();
        }
        if (!Input.GetMouseButton(0)) bDragging = false;

        if (bDragging)
        {
            var p = Viewport();
            var dx = p.X - panOrigin.X;
            var dz = p.Y - panOrigin.Y;
            var move = new Vector3(2 * dx, 0, 4 * dz);
            var pos = _pos;
            var rowBound = (dz > 0 && pos.Z >= MinZ) || (dz < 0 && pos.Z <= MaxZ);
            var columnBound = (dx > 0 && pos.X >= MinX) || (dx < 0 && pos.X <= MaxX);
            if (rowBound && columnBound) _target = oldPos - move * panSpeed;
        }

        // With reduced motion the camera goes straight where it is sent, without a glide.
        if (_pos != _target) _pos = Accessibility.ReducedMotion(World) ? _target : MathUtil.Lerp(_pos, _target, GlideFactor);
        // The glide's last stretch is far below a pixel; ending it there lets the camera rest
        // (and the window draw the resting scenery from its kept picture) half a second sooner.
        if (_pos != _target && Vector3.DistanceSquared(_pos, _target) < GlideRest * GlideRest) _pos = _target;
        if (overview is { Shown: > 0f })
        {
            var (p, r) = overview.Blend(_pos, _followRotation);
            transform.Position = p;
            transform.Rotation = r;
        }
        else
        {
            if (transform.Position != _pos) transform.Position = _pos;
            if (overview != null && transform.Rotation != _followRotation) transform.Rotation = _followRotation;
        }
        _written = transform.Position;
        _placed = true;
    }

    public override void OnPointerEvent(PointerEvent e)
    {
        // A double click on a button is two presses of the button, not a call for the camera.
        if (e.Button == 0 && e.ClickCount >= 2 && World.PressedWidget == null) _target = FollowPoint();
    }

    /// <summary>
    /// Where the camera stands, at its own height and looking as it follows, to show the car at
    /// the screen point <paramref name="spot"/> (pixels from the top left).
    /// </summary>
    private Vector3 ShowingCarAt(Vector2 spot)
    {
        var follow = FollowPoint();
        if (GetComponent<Camera>() is not { } camera || player.IsNullOrDestroyed()) return follow;
        var car = player!.transform.Position;
        var (w, h) = (Math.Max(1, Input.ScreenWidth), Math.Max(1, Input.ScreenHeight));
        var tan = MathF.Tan(camera.fieldOfView * MathUtil.Deg2Rad / 2f);
        var nx = (2f * spot.X / w - 1f) * tan * w / h;
        var ny = (1f - 2f * spot.Y / h) * tan;
        // The ray through that point, back from the car up to the camera's height.
        var r = _followRotation;
        var ray = MathUtil.Forward(r) + MathUtil.Right(r) * nx + MathUtil.Up(r) * ny;
        if (ray.Y > -1e-3f) return follow;
        var back = ray * ((follow.Y - car.Y) / -ray.Y);
        return new Vector3(car.X - back.X, follow.Y, car.Z - back.Z);
    }

    /// <summary>The point 5 units behind the car at the camera's own height.</summary>
    private Vector3 FollowPoint()
    {
        var cam = _placed ? _pos : transform.Position;
        if (player.IsNullOrDestroyed()) return cam;
        var p = player!.transform.Position;
        return new Vector3(p.X, cam.Y, p.Z - FollowBack);
    }

    private Vector3 Viewport()
    {
        var v = Input.ScreenToViewport(Input.PointerPosition);
        return new Vector3(v.X, v.Y, 0);
    }
}
