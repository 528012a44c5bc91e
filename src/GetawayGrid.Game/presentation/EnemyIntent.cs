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
    /// <summary>Where a car caught ours: a burst over the crash, shown while the lost level stays in view.</summary>
    public MeshRenderer? crash;
    public Mesh? burstStandard, burstSafe;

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
    private int listedAt = -1, listedVersion = -1, removalsSeen = -1;
    private readonly List<EnemyController> cars = new();
    private readonly List<ChopperManager> helicopters = new();
    private BoardPalette? painted;

    // Which of each car's changes its marks were last worked out for, by its place in the list:
    // a car that has not changed since shows what it showed. Most frames nothing has changed,
    // and the board's meshes are refilled only when something has.
    private struct Seen
    {
        public bool valid, lampsOn;
        public int version;
    }

    private readonly List<Seen> seenCars = new();
    private int plansSeen = -1;
    private bool plansSeenLampsOn;
    private readonly List<(GameObject? sector, bool spotting)> seenHelicopters = new();
    private bool arrowsChanged = true, lampsChanged = true, watchChanged = true, wasOver;
    private Matrix4x4 seenToMap;
    private (float size, bool lampsOn) plansFor;
    private bool paintedSafe;
    private float fillSize = 1f;
    private Matrix4x4 fillToMap = Matrix4x4.Identity;
    private Action? fillArrows, fillLamps, fillWatch, fillChase;
    private readonly List<Vector3> chasedAt = new(), chasedBefore = new();
    // The cars of shown that give chase, in its order: their marks follow them every frame, and
    // the list of marks changes only at a car's change, not on the frames between.
    private readonly List<EnemyController> chasers = new();
    private bool chasersListed;
    private float chaseFor;
    private int chasedCount;
    private bool chaseFilled;

    // Cars join and leave with a level's start, a retry or an undo; the map keeps the roll, so
    // the list is read again when the roll changes or the tick moves on, never searched for.
    private void ListActors()
    {
        var tick = gameM?.gameTime ?? 0;
        var stale = false;
        // A car can only have gone if something was asked to go since the last look.
        if (World.Removals != removalsSeen)
        {
            removalsSeen = World.Removals;
            for (var i = 0; i < cars.Count && !stale; i++) stale = cars[i].IsDestroyed || cars[i].gameObject.IsPendingDestroy;
            for (var i = 0; i < helicopters.Count && !stale; i++) stale = helicopters[i].IsDestroyed || helicopters[i].gameObject.IsPendingDestroy;
        }
        if (tick == listedAt && !stale && mapM!.CarsVersion == listedVersion) return;
        listedAt = tick;
        listedVersion = mapM!.CarsVersion;
        var before = cars.Count + helicopters.Count;
        var same = !stale;
        var n = 0;
        foreach (var car in mapM.Cars)
            if (Listed(car)) same &= n < cars.Count && ReferenceEquals(cars[n++], car);
        var m = 0;
        foreach (var h in mapM.Choppers)
            if (Listed(h)) same &= m < helicopters.Count && ReferenceEquals(helicopters[m++], h);
        if (same && n == cars.Count && m == helicopters.Count) return;
        cars.Clear();
        foreach (var car in mapM.Cars)
            if (Listed(car)) cars.Add(car);
        helicopters.Clear();
        foreach (var h in mapM.Choppers)
            if (Listed(h)) helicopters.Add(h);
        seenCars.Clear();
        seenHelicopters.Clear();
        arrowsChanged = lampsChanged = watchChanged = true;
    }

    private static bool Listed(Component c) => !c.IsDestroyed && !c.gameObject.IsPendingDestroy && !c.gameObject.IsDestroyed && c.gameObject.activeInHierarchy;

    public override void Update()
    {
        if (mapM == null) return;
        // Once the level is decided the next tick never comes: no plan to show, no one to flee.
        var over = gameM is { LevelOver: true };
        var chase = !over && playerC is { pursued: true };
        ListActors();
        var toMap = mapM.transform.WorldToLocalMatrix;
        // The palette may be switched on the settings panel mid-level.
        var safe = Accessibility.ColourBlind(World);
        if (painted == null || safe != paintedSafe)
        {
            paintedSafe = safe;
            Paint(BoardPalette.For(World));
        }
        var size = 1f + 1.2f * (zoom?.Shown ?? 0f);
        var lampsOn = (zoom?.Shown ?? 0f) >= LampArrowZoom;
        if (over != wasOver || toMap != seenToMap)
        {
            wasOver = over;
            seenToMap = toMap;
            seenCars.Clear();
            seenHelicopters.Clear();
        }

        if (shown.Count != cars.Count)
        {
            shown.Clear();
            chasedCount = 0;
            chasersListed = false;
        }
        // When no car has changed since every car's marks were worked out, none needs looking at.
        var plans = mapM.PlansVersion;
        var unchanged = plans == plansSeen && lampsOn == plansSeenLampsOn && seenCars.Count == cars.Count && shown.Count == cars.Count;
        plansSeen = plans;
        plansSeenLampsOn = lampsOn;
        for (var i = 0; i < cars.Count && !unchanged; i++)
        {
            var car = cars[i];
            if (i < seenCars.Count)
            {
                ref readonly var seen = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(seenCars)[i];
                if (seen.valid && seen.version == car.PlanVersion && seen.lampsOn == lampsOn) continue;
            }
            var here = car.transform.Parent;
            var target = car.next;
            var hunting = !over && GivesChase(car);
            var marks = Work(car, here, target, hunting, over, lampsOn, toMap);
            var now = new Seen { valid = true, lampsOn = lampsOn, version = car.PlanVersion };
            if (i < seenCars.Count) seenCars[i] = now;
            else seenCars.Add(now);
            if (i < shown.Count)
            {
                var was = shown[i];
                if (was == marks) continue;
                arrowsChanged |= was.arrowAt != marks.arrowAt || was.arrowPointing != marks.arrowPointing;
                chasedCount += (marks.chased ? 1 : 0) - (was.chased ? 1 : 0);
                lampsChanged |= was.lampPointing != marks.lampPointing || was.lampsLit != marks.lampsLit;
                chasersListed &= was.chased == marks.chased && ReferenceEquals(was.car, marks.car);
                shown[i] = marks;
            }
            else
            {
                shown.Add(marks);
                chasersListed = false;
                if (marks.chased) chasedCount++;
                arrowsChanged = lampsChanged = true;
            }
        }
        chase |= chasedCount > 0;

        watchChanged |= seenHelicopters.Count != helicopters.Count;
        for (var i = 0; i < helicopters.Count && !watchChanged; i++)
        {
            var h = helicopters[i];
            watchChanged = seenHelicopters[i] != (over ? null : h.currentSector, !over && h.playerInView);
        }
        if (watchChanged)
        {
            seenHelicopters.Clear();
            watched.Clear();
            foreach (var h in helicopters)
            {
                seenHelicopters.Add((over ? null : h.currentSector, !over && h.playerInView));
                if (over || h.currentSector == null) continue;
                watched.Add(new WatchMarks(h, InMap(h.currentSector.transform.Position, toMap) with { Y = 0.09f }, h.playerInView));
            }
        }

        var sizeShown = MathF.Round(size, 2);
        // Each mesh is refilled only for what it shows: the chevrons when a plan changes, the
        // lamps when a signal does, the helicopters' watch when one moves on or sees the car.
        if (plansFor != (sizeShown, lampsOn))
        {
            plansFor = (sizeShown, lampsOn);
            arrowsChanged = lampsChanged = true;
        }
        // Built when drawn: a run nobody watches never lays a vertex.
        (fillSize, fillToMap) = (size, toMap);
        if (arrowsChanged) arrows?.mesh?.FillWhenRead(fillArrows ??= FillArrows);
        if (lampsChanged) lamps?.mesh?.FillWhenRead(fillLamps ??= FillLamps);
        if (watchChanged) watch?.mesh?.FillWhenRead(fillWatch ??= FillWatch);
        arrowsChanged = lampsChanged = watchChanged = false;
        // The chase marks ride over their cars as they glide: refilled when one of them has moved.
        chasedAt.Clear();
        if (chasedCount > 0)
        {
            if (!chasersListed)
            {
                chasers.Clear();
                foreach (ref readonly var m in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(shown))
                    if (m.chased) chasers.Add(m.car);
                chasersListed = true;
            }
            foreach (var car in chasers) chasedAt.Add(Ground(car, toMap));
        }
        foreach (var h in watched) if (h.spotting) chasedAt.Add(InMap(h.helicopter.transform.Position, toMap));
        if (!chaseFilled || chaseFor != sizeShown ||
            !System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chasedAt).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chasedBefore)))
        {
            chaseFilled = true;
            chaseFor = sizeShown;
            chasedBefore.Clear();
            chasedBefore.AddRange(chasedAt);
            (fillSize, fillToMap) = (size, toMap);
            marks?.mesh?.FillWhenRead(fillChase ??= FillChaseMarks);
        }

        ShowCrash(toMap);
        if (chase && !chaseBefore) Notice.Show(World, "hud.spotted");
        chaseBefore = chase;
    }

    /// <summary>
    /// The car took a pursuit step at its last tick: it is on a chase, or it saw our car in line
    /// right beside it, where the chase starts and ends with the same step into our sector. This
    /// is when its siren starts, so the "!" and the siren come and go together. Before its first
    /// tick the planner's level-start look leads to nothing, and nothing is shown for it.
    /// </summary>
    public static bool GivesChase(EnemyController car) =>
        car.specialType && car.gameTimeBefore > 0 && (car.inPursuit || (car.PathFind?.CheckPlayerInView() ?? false));

    /// <summary>What one car shows as it stands.</summary>
    private static CarMarks Work(EnemyController car, Transform? here, GameObject? target, bool hunting, bool over, bool lampsOn, Matrix4x4 toMap)
    {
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
        if (settled && lampsOn && !hunting)
        {
            var side = car.prefTurn == Directions.PreferLeft ? Directions.TurnedLeft(car.direction) : Directions.TurnedRight(car.direction);
            var (dx, dy) = Directions.Step(side);
            lamp = new Vector3(dx, 0, dy);
        }
        // One head per lamp the car lights, never more than its side has: a bike's arrow has one head, like its lamp.
        return new CarMarks(car, at, pointing, hunting, lamp, 1 + Math.Clamp(car.moveCount, 0, EnemyModels.SignalPairs(car.type) - 1));
    }

    /// <summary>The point between our car and the enemy car nearest it, once a car has caught ours.</summary>
    public Vector3? CrashAt { get; private set; }

    private void ShowCrash(Matrix4x4 toMap)
    {
        Vector3? at = null;
        if (gameM is { Lost: true, fuel: >= 0 } && playerC != null)
        {
            // Where the two cars met, worked out once: our car may glide on after the contact,
            // and the car that caught it, which it stopped, need not be the nearest by then.
            if (CrashAt is { } met) at = met;
            else
            {
                var ours = InMap(playerC.transform.Position, toMap);
                var best = float.MaxValue;
                var caught = false;
                foreach (var car in cars)
                {
                    var theirs = InMap(car.transform.Position, toMap);
                    var d = Vector2.Distance(new(ours.X, ours.Z), new(theirs.X, theirs.Z));
                    if (caught && !car.stop) continue;
                    if (car.stop && !caught) (caught, best) = (true, float.MaxValue);
                    if (d < best) (best, at) = (d, ((ours + theirs) / 2) with { Y = 0 });
                }
            }
        }
        CrashAt = at;
        if (crash == null) return;
        var show = at != null;
        if (crash.gameObject.activeSelf != show) crash.gameObject.SetActive(show);
        if (!show) return;
        crash.mesh = Accessibility.ColourBlind(World) ? burstSafe : burstStandard;
        var t = crash.transform;
        t.LocalPosition = at!.Value + Vector3.UnitY * 1.1f;
        // It swells in as the crash happens and stands still after; larger from far off.
        var swell = MathF.Min(1f, t.LocalScale.X + 0.15f);
        t.LocalScale = Vector3.One * swell;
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
        arrowsChanged = lampsChanged = watchChanged = true;
        chaseFilled = false;
    }

    private void FillArrows()
    {
        var size = fillSize;
        if (arrows?.mesh == null || chevronShape == null) return;
        var scale = Matrix4x4.CreateScale(size);
        var b = new MeshBuilder(arrows.mesh);
        foreach (var m in shown)
            if (m.arrowAt is { } at && m.arrowPointing is { } along)
                b.Append(chevronShape, scale * Facing(along) * Matrix4x4.CreateTranslation(at));
        b.Build();
    }

    private void FillLamps()
    {
        var (size, toMap) = (fillSize, fillToMap);
        if (lamps?.mesh == null) return;
        var p = painted ?? BoardPalette.Standard;
        var b = new MeshBuilder(lamps.mesh);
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
        b.Build();
    }

    private void FillWatch()
    {
        if (watch?.mesh == null || padShape == null || mapM == null) return;
        var p = painted ?? BoardPalette.Standard;
        var b = new MeshBuilder(watch.mesh);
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
        b.Build();
    }

    private void FillChaseMarks()
    {
        var (size, toMap) = (fillSize, fillToMap);
        if (marks?.mesh == null || markShape == null) return;
        var p = painted ?? BoardPalette.Standard;
        var b = new MeshBuilder(marks.mesh);
        var scale = Matrix4x4.CreateScale(size);
        foreach (var m in shown)
            if (m.chased)
                b.Append(markShape, scale * Matrix4x4.CreateTranslation(Ground(m.car, toMap) + Vector3.UnitY * MarkHeight), p.Pursuit);
        // A helicopter that has the player in sight hunts too, and says so over its rotor.
        foreach (var w in watched)
            if (w.spotting)
                b.Append(markShape, scale * Matrix4x4.CreateTranslation(InMap(w.helicopter.transform.Position, toMap) + Vector3.UnitY * 0.5f), p.Pursuit);
        b.Build();
    }

    /// <summary>The lamp arrow for so many lit lamps: the head repeats, as the lamps on the car's side do.</summary>
    private Mesh LampHeads(int lit) =>
        lampHeads[Math.Clamp(lit, 1, 3) - 1] ??= BoardMarks.Arrow(0.9f, 0.5f, Math.Clamp(lit, 1, 3));

    private readonly Mesh?[] lampHeads = new Mesh?[3];

    private static readonly Color LampRim = Color.FromHex(0x1b1d22);

    /// <summary>Turns a mark that points along +z to point along <paramref name="along"/> on the ground.</summary>
    private static Matrix4x4 Facing(Vector3 along) => Matrix4x4.CreateRotationY(MathF.Atan2(along.X, along.Z));
}
