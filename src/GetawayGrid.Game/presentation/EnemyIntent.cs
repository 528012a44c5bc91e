using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Assets;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// Shows what each enemy car will do at the next tick: chevrons on the road toward the sector it
/// has already chosen, and a red mark over every car that gives chase. Says "spotted" when a
/// chase or a helicopter picks the player up. It only reads the cars; nothing here feeds back
/// into play.
/// </summary>
public sealed class EnemyIntent : Component
{
    public MapManager? mapM;
    public PlayerController? playerC;
    public GameManager? gameM;
    public Mesh? arrowMesh, markMesh;
    public Material? arrowMaterial, markMaterial;

    /// <summary>How far from its own crossing an enemy's chevrons lie, in tiles along the road.</summary>
    public const float Reach = 1.2f;

    /// <summary>The height of the chase mark over the car's origin, in tiles.</summary>
    public const float MarkHeight = 1.5f;

    public readonly Dictionary<EnemyController, (GameObject arrow, GameObject mark)> shown = new();

    private bool chaseBefore;
    private int listedAt = -1;
    private readonly List<EnemyController> cars = new();

    // Cars come and go only with a level's start, a retry or an undo, each of which moves the
    // tick count; between ticks the list stands.
    private void ListCars()
    {
        var tick = gameM?.gameTime ?? 0;
        var stale = false;
        for (var i = 0; i < cars.Count && !stale; i++) stale = cars[i].IsDestroyed || cars[i].gameObject.IsPendingDestroy;
        if (tick == listedAt && !stale) return;
        listedAt = tick;
        cars.Clear();
        foreach (var car in World.FindComponentsOfType<EnemyController>())
            if (!car.IsDestroyed && !car.gameObject.IsPendingDestroy) cars.Add(car);
        foreach (var gone in shown.Keys.Where(c => !cars.Contains(c)).ToList())
        {
            World.Destroy(shown[gone].arrow);
            World.Destroy(shown[gone].mark);
            shown.Remove(gone);
        }
    }

    public override void Update()
    {
        if (mapM == null) return;
        // Once the level is decided the next tick never comes: no plan to show, no one to flee.
        var over = gameM is { LevelOver: true };
        var chase = !over && playerC is { pursued: true };
        ListCars();
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            var (arrow, mark) = MarksOf(car);
            var here = car.transform.Parent;
            var target = car.next;
            // While it glides the old plan is spent; the new one shows once the car has settled.
            var show = !over && here != null && target != null && !ReferenceEquals(target, here.gameObject) && !car.isMoving;
            if (arrow.activeSelf != show) arrow.SetActive(show);
            if (show)
            {
                var from = here!.LocalPosition;
                var to = target!.transform.LocalPosition;
                var along = Vector3.Normalize(to - from);
                arrow.transform.LocalPosition = new Vector3(from.X, 0.07f, from.Z) + along * Reach;
                arrow.transform.LocalRotation = MathUtil.Euler(0, MathF.Atan2(along.X, along.Z) * MathUtil.Rad2Deg, 0);
            }
            var hunting = !over && car.specialType && car.inPursuit;
            if (mark.activeSelf != hunting) mark.SetActive(hunting);
            if (hunting) mark.transform.Position = car.transform.Position + Vector3.UnitY * MarkHeight * mapM.transform.LocalScale.Y;
            chase |= hunting;
        }
        if (chase && !chaseBefore) Notice.Show(World, "hud.spotted");
        chaseBefore = chase;
    }

    private (GameObject arrow, GameObject mark) MarksOf(EnemyController car)
    {
        if (shown.TryGetValue(car, out var marks) && marks.arrow != null && !marks.arrow.IsDestroyed) return marks;
        var arrow = World.CreateObject("Enemy Intent Arrow", transform);
        var ar = arrow.AddComponent<MeshRenderer>();
        ar.mesh = arrowMesh;
        ar.material = arrowMaterial;
        var mark = World.CreateObject("Enemy Chase Mark", transform);
        var mr = mark.AddComponent<MeshRenderer>();
        mr.mesh = markMesh;
        mr.material = markMaterial;
        arrow.SetActive(false);
        mark.SetActive(false);
        marks = (arrow, mark);
        shown[car] = marks;
        return marks;
    }
}
