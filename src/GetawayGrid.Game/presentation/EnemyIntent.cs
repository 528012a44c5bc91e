using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Assets;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// Shows what each enemy will do at the next tick: chevrons on the road toward the sector a car
/// has already chosen, an arrow over each car for the side its turn lamps signal (seen from the
/// whole-map view, where the lamps themselves are specks), a mark over every car and helicopter
/// that gives chase, and each helicopter's watch: a helipad under it and the dashed square of
/// sectors it sees. Says "spotted" when a chase or a helicopter picks the player up. It only
/// reads the cars and helicopters; nothing here feeds back into play.
/// </summary>
/// <remarks>
/// Each kind of mark is one mesh for the whole board, so twenty enemies cost four draws, not
/// forty. A mesh is refilled only when what it shows changes: the plans at a tick, the chase
/// marks while a chaser glides.
/// </remarks>
public sealed class EnemyIntent : Component
{
    public MapManager? mapM;
    public PlayerController? playerC;
    public GameManager? gameM;
    public OverviewZoom? zoom;
    public Mesh? chevronShape, markShape, padShape;
    /// <summary>The four merged marks: next moves, turn lamps, chase marks, helicopters' watch.</summary>
    public MeshRenderer? arrows, lamps, marks, watch;

    /// <summary>How far from its own crossing an enemy's chevrons lie, in tiles along the road.</summary>
    public const float Reach = 1.2f;

    /// <summary>The height of the chase mark over the road under the car, in tiles.</summary>
    public const float MarkHeight = 1.3f;

    /// <summary>From this much zoom out the turn lamps get their arrows.</summary>
    public const float LampArrowZoom = 0.3f;

    /// <summary>What is on show for one enemy car, in the map's own space.</summary>
    public readonly record struct CarMarks(EnemyController car, Vector3? arrowAt, Vector3? arrowPointing, bool chased, Vector3? lampPointing, int lampsLit);

    /// <summary>What is on show for one helicopter: the sector it is over and whether it has the player in sight.</summary>
    public readonly record struct WatchMarks(ChopperManager helicopter, Vector3 centre, bool spotting);

    public readonly List<CarMarks> shown = new();
    public readonly List<WatchMarks> watched = new();

    /// <summary>The marks of one car as last shown; null for a car not on the board.</summary>
    public CarMarks? MarksOf(EnemyController car)
    {
        foreach (var m in shown) if (m.car == car) return m;
        return null;
    }

    private bool chaseBefore;
    private int listedAt = -1;
    private readonly List<EnemyController> cars = new();
    private readonly List<ChopperManager> helicopters = new();
    private ulong plansKey, chaseKey;
    private BoardPalette? painted;

    // Cars come and go only with a level's start, a retry or an undo, each of which moves the
    // tick count; between ticks the list stands.
    private void ListActors()
    {
        var tick = gameM?.gameTime ?? 0;
        var stale = false;
        for (var i = 0; i < cars.Count && !stale; i++) stale = cars[i].IsDestroyed || cars[i].gameObject.IsPendingDestroy;
        for (var i = 0; i < helicopters.Count && !stale; i++) stale = helicopters[i].IsDestroyed || helicopters[i].gameObject.IsPendingDestroy;
        if (tick == listedAt && !stale) return;
        listedAt = tick;
        cars.Clear();
        foreach (var car in World.FindComponentsOfType<EnemyController>())
            if (!car.IsDestroyed && !car.gameObject.IsPendingDestroy) cars.Add(car);
        helicopters.Clear();
        foreach (var h in World.FindComponentsOfType<ChopperManager>())
            if (!h.IsDestroyed && !h.gameObject.IsPendingDestroy) helicopters.Add(h);
    }

    public override void Update()
    {
        if (mapM == null) return;
        // Once the level is decided the next tick never comes: no plan to show, no one to flee.
        var over = gameM is { LevelOver: true };
        var chase = !over && playerC is { pursued: true };
        ListActors();
        Matrix4x4.Invert(mapM.transform.WorldMatrix, out var toMap);
        var palette = BoardPalette.For(World);
        if (painted != palette) Paint(palette);
        var size = 1f + 1.2f * (zoom?.Shown ?? 0f);
        var lampsOn = (zoom?.Shown ?? 0f) >= LampArrowZoom;

        shown.Clear();
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            var here = car.transform.Parent;
            var target = car.next;
            // While it glides the old plan is spent; the new one shows once the car has settled.
            var settled = !over && here != null && !car.isMoving;
            Vector3? at = null, pointing = null, lamp = null;
            if (settled && target != null && !ReferenceEquals(target, here!.gameObject))
            {
                var from = InMap(here.Position, toMap);
                var to = InMap(target.transform.Position, toMap);
                var along = Vector3.Normalize(to - from);
                at = new Vector3(from.X, 0.07f, from.Z) + along * Reach;
                pointing = along;
            }
            var hunting = !over && car.specialType && car.inPursuit;
            if (settled && lampsOn && !hunting)
            {
                var side = car.prefTurn == Directions.PreferLeft ? Directions.TurnedLeft(car.direction) : Directions.TurnedRight(car.direction);
                var (dx, dy) = Directions.Step(side);
                lamp = new Vector3(dx, 0, dy);
            }
            shown.Add(new CarMarks(car, at, pointing, hunting, lamp, 1 + Math.Clamp(car.moveCount, 0, 2)));
            chase |= hunting;
        }
        watched.Clear();
        foreach (var h in helicopters)
        {
            if (over || h.currentSector == null) continue;
            watched.Add(new WatchMarks(h, InMap(h.currentSector.transform.Position, toMap) with { Y = 0.09f }, h.playerInView));
        }

        var key = PlansKey(size, lampsOn);
        if (key != plansKey)
        {
            plansKey = key;
            FillPlans(size, toMap);
        }
        var marksKey = ChaseKey(size, toMap);
        if (marksKey != chaseKey)
        {
            chaseKey = marksKey;
            FillChaseMarks(size, toMap);
        }

        if (chase && !chaseBefore) Notice.Show(World, "hud.spotted");
        chaseBefore = chase;
    }

    private static Vector3 InMap(Vector3 world, Matrix4x4 toMap) => Vector3.Transform(world, toMap);

    // A car's origin rides high above its model, which hangs down to the road.
    private static Vector3 Ground(EnemyController car, Matrix4x4 toMap) => InMap(car.transform.Position, toMap) + EnemyTemplates.ModelOffset;

    private void Paint(BoardPalette p)
    {
        painted = p;
        if (arrows != null) arrows.material.color = p.Intent.WithAlpha(0.9f);
        if (marks != null) marks.material.color = Color.White;
        if (lamps != null) lamps.material.color = Color.White;
        if (watch != null) watch.material.color = Color.White;
        // Lamps, marks and watch carry their colours in the mesh: refill them.
        plansKey = chaseKey = 0;
    }

    // A fingerprint of everything the plan meshes show; equal keys mean nothing to redraw.
    private ulong PlansKey(float size, bool lampsOn)
    {
        var h = new HashCode();
        h.Add(MathF.Round(size, 2));
        h.Add(lampsOn);
        h.Add(painted);
        foreach (var m in shown) { h.Add(m.arrowAt); h.Add(m.arrowPointing); h.Add(m.lampPointing); h.Add(m.lampsLit); }
        foreach (var w in watched) { h.Add(w.centre); h.Add(w.spotting); }
        return (ulong)(uint)h.ToHashCode() | 1UL << 32;
    }

    private ulong ChaseKey(float size, Matrix4x4 toMap)
    {
        var h = new HashCode();
        h.Add(MathF.Round(size, 2));
        h.Add(painted);
        foreach (var m in shown) if (m.chased) h.Add(Ground(m.car, toMap));
        foreach (var w in watched) if (w.spotting) h.Add(InMap(w.helicopter.transform.Position, toMap));
        return (ulong)(uint)h.ToHashCode() | 1UL << 32;
    }

    private void FillPlans(float size, Matrix4x4 toMap)
    {
        var p = painted ?? BoardPalette.Standard;
        var scale = Matrix4x4.CreateScale(size);
        if (arrows?.mesh != null && chevronShape != null)
        {
            var b = new MeshBuilder("enemy intent");
            foreach (var m in shown)
                if (m.arrowAt is { } at && m.arrowPointing is { } along)
                    b.Append(chevronShape, scale * Facing(along) * Matrix4x4.CreateTranslation(at));
            Refill(arrows.mesh, b);
        }
        if (lamps?.mesh != null)
        {
            var b = new MeshBuilder("turn lamps");
            foreach (var m in shown)
            {
                if (m.lampPointing is not { } side) continue;
                // Beside the car, toward the side it will turn, above its roof; one head per lit lamp.
                var car = Ground(m.car, toMap);
                var place = Matrix4x4.CreateScale(size) * Facing(side) * Matrix4x4.CreateTranslation(car + side * 0.75f * size + Vector3.UnitY * 0.9f);
                var heads = LampHeads(m.lampsLit);
                // A dark rim round the arrow keeps the pale lamp colour readable on roofs and roads alike.
                b.Append(heads, Matrix4x4.CreateScale(1.35f, 1, 1.25f) * place, LampRim);
                b.Append(heads, Matrix4x4.CreateTranslation(0, 0.02f, 0) * place, p.Lamp);
            }
            Refill(lamps.mesh, b);
        }
        if (watch?.mesh != null && padShape != null && mapM != null)
        {
            var b = new MeshBuilder("helicopter watch");
            foreach (var w in watched)
            {
                var colour = w.spotting ? p.Pursuit : p.Watch;
                // The sector under it and the eight around it, as far as the map goes; sectors stand 3 tiles apart.
                var h = w.helicopter;
                var west = Math.Min(h.currentX, 1) * 3 + 1.5f;
                var east = Math.Min(mapM.mapX - 1 - h.currentX, 1) * 3 + 1.5f;
                var south = Math.Min(h.currentY, 1) * 3 + 1.5f;
                var north = Math.Min(mapM.mapY - 1 - h.currentY, 1) * 3 + 1.5f;
                BoardMarks.AddWatchOutline(b, new Vector2(w.centre.X - west, w.centre.Z - south), new Vector2(w.centre.X + east, w.centre.Z + north), w.centre.Y, 0.3f, 1.1f, colour);
                b.Append(padShape, Matrix4x4.CreateTranslation(w.centre + Vector3.UnitY * 0.01f), colour);
            }
            Refill(watch.mesh, b);
        }
    }

    private void FillChaseMarks(float size, Matrix4x4 toMap)
    {
        if (marks?.mesh == null || markShape == null) return;
        var p = painted ?? BoardPalette.Standard;
        var b = new MeshBuilder("chase marks");
        var scale = Matrix4x4.CreateScale(size);
        foreach (var m in shown)
            if (m.chased)
                b.Append(markShape, scale * Matrix4x4.CreateTranslation(Ground(m.car, toMap) + Vector3.UnitY * MarkHeight), p.Pursuit);
        // A helicopter that has the player in sight hunts too, and says so over its rotor.
        foreach (var w in watched)
            if (w.spotting)
                b.Append(markShape, scale * Matrix4x4.CreateTranslation(InMap(w.helicopter.transform.Position, toMap) + Vector3.UnitY * 0.5f), p.Pursuit);
        Refill(marks.mesh, b);
    }

    /// <summary>The lamp arrow for so many lit lamps: the head repeats, as the lamps on the car's side do.</summary>
    private Mesh LampHeads(int lit) =>
        lampHeads[Math.Clamp(lit, 1, 3) - 1] ??= BoardMarks.Arrow(0.9f, 0.5f, Math.Clamp(lit, 1, 3));

    private readonly Mesh?[] lampHeads = new Mesh?[3];

    private static readonly Color LampRim = Color.FromHex(0x1b1d22);

    /// <summary>Turns a mark that points along +z to point along <paramref name="along"/> on the ground.</summary>
    private static Matrix4x4 Facing(Vector3 along) => Matrix4x4.CreateRotationY(MathF.Atan2(along.X, along.Z));

    private static void Refill(Mesh target, MeshBuilder b)
    {
        var built = b.Build();
        target.Vertices.Clear(); target.Vertices.AddRange(built.Vertices);
        target.Normals.Clear(); target.Normals.AddRange(built.Normals);
        target.Colors.Clear(); target.Colors.AddRange(built.Colors);
        target.Indices.Clear(); target.Indices.AddRange(built.Indices);
        target.MarkChanged();
    }
}
