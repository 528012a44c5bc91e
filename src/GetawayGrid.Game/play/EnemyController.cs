using System.Collections;
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Routes;

namespace GetawayGrid.Game.Play;

/// <summary>
/// An enemy car: one sector per tick over the bridges by the patrol rule (straight runs, then a
/// turn to the side it prefers, which alternates), and for special enemies a pursuit along the
/// planner's route while the player is in a straight line of sight or spotted by a helicopter.
/// Its lamps show the side of its next turn and how far into its straight run it is; a special
/// enemy flashes its siren while it pursues.
/// </summary>
public sealed class EnemyController : Component
{
    public const string Tag = "Enemy";

    /// <summary>Height above its sector at which a lone enemy car settles.</summary>
    public const float SettledHeight = 4.2f;

    public static readonly Color LampOff = Presentation.LampPalette.Standard.LampOff;
    public static readonly Color LampOn = Presentation.LampPalette.Standard.LampOn;
    public static readonly Color SirenRed = Presentation.LampPalette.Standard.SirenLeft;
    public static readonly Color SirenBlue = Presentation.LampPalette.Standard.SirenRight;
    public static readonly Color SirenOff = Presentation.LampPalette.Standard.SirenOff;

    public int type;
    public bool specialType;
    public bool inPursuit;
    public List<GameObject> pursuitPath = new();
    public List<string> pursuitPathDirection = new();
    public MapManager? mapM;
    public GameManager? gameM;
    public GameObject? start;
    public GameObject? current;
    public GameObject? next;
    public string prefTurn = Directions.PreferRight;
    public string startPrefTurn = Directions.PreferRight;
    public string direction = Directions.Up;
    public string startDirection = Directions.Up;
    public Quaternion rotation = Quaternion.Identity;
    public int moveCount;
    public IReadOnlyList<GameObject> neighbours = [];
    public IReadOnlyList<string> neighboursD = [];
    public bool isMoving;
    public GameObject? player;
    public Vector3 _target;
    public List<List<string>> bridges = new();
    public int gameTimeBefore;
    public int t;
    public GameObject? Right1, Right2, Right3, Left1, Left2, Left3;
    public GameObject? SirenLeft, SirenRight;
    public bool stop;

    /// <summary>
    /// Moves on whenever what a view shows of this car may have changed: its sector, its next
    /// sector, heading, turn preference and straight run, its chase, whether it glides. A view
    /// passes over a car whose count it has already seen. Every change below moves it on.
    /// </summary>
    public int PlanVersion { get; private set; }

    // The map counts every car's changes too, so that a view can pass over all cars at once on
    // the many frames when none has changed.
    private void Replanned()
    {
        PlanVersion++;
        if (mapM != null) mapM.PlansVersion++;
    }

    private EnemyPathFind? pathFind;
    private PlayerController? playerC;

    /// <summary>The pursuit planner on the same car.</summary>
    public EnemyPathFind? PathFind => pathFind ??= GetComponent<EnemyPathFind>();

    public override void Awake()
    {
        mapM = PlayScene.Map(World);
        mapM?.AddCar(this);
        if (mapM != null && (mapM.Fleet == null || mapM.Fleet.IsDestroyed))
        {
            mapM.Fleet = mapM.gameObject.AddComponent<EnemyFleet>();
            mapM.Fleet.mapM = mapM;
        }
        gameM = PlayScene.Game(World);
        playerC = PlayScene.Player(World);
        player = playerC?.gameObject;

        var model = transform.ChildCount > 0 ? transform.GetChild(0) : null;
        GameObject? Lamp(string lampName) => model?.Find(lampName)?.gameObject;
        Right1 = Lamp("Right1");
        Left1 = Lamp("Left1");
        Right2 = Lamp("Right2");
        Left2 = Lamp("Left2");
        Right3 = Lamp("Right3");
        Left3 = Lamp("Left3");
        SirenLeft = Lamp("SirenLeft");
        SirenRight = Lamp("SirenRight");

        SetTurnSignal();
        moveCount = 0;
        gameTimeBefore = gameM?.gameTime ?? 0;
        _target = new Vector3(0, SettledHeight, 0);
    }

    /// <summary>Puts the car on its start with its start heading and preference and plans its first move.</summary>
    public void Restart()
    {
        direction = startDirection;
        prefTurn = startPrefTurn;
        current = start;
        SetTurnSignal();
        if (current == null) return;
        transform.SetParent(current.transform, false);
        CountIn();
        transform.LocalPosition = new Vector3(0, SettledHeight, 0);
        transform.LocalScale = Vector3.One;
        neighbours = OnwardRoads(current, direction);
        NextMove(type);
        TargetDirection();
        // A new car faces its first move at once rather than swinging round on the spot.
        transform.LocalRotation = rotation;
        Replanned();
    }

    /// <summary>The car's first frame is behind it: from now on the fleet steps it.</summary>
    public bool Started { get; private set; }

    public override void Start()
    {
        Started = true;
        var planner = PathFind;
        var here = transform.Parent?.gameObject;
        var there = player?.transform.Parent?.gameObject;
        if (planner != null && here != null && there != null)
        {
            planner.CreatePath(here, there);
            planner.CheckPlayerInView();
        }
        SetTurnSignal();
        _target = new Vector3(0, SettledHeight, 0);
    }

    /// <summary>
    /// One fixed step of the car at the game's tick <paramref name="now"/>, taken by the map's
    /// <see cref="EnemyFleet"/>: its tick reaction when the clock has moved on, then its glide.
    /// Whether it is still moving afterwards.
    /// </summary>
    /// <remarks>
    /// The fleet hands over the clock and the turn table, read once for all its cars: a step
    /// that only glides then reads nothing of the car but its glide.
    /// </remarks>
    public bool Step(int now, TurnSteps turns)
    {
        if (now > gameTimeBefore) TickReaction();
        return Glide(now, turns);
    }

    private void TickReaction()
    {
        MoveTick();

        if (specialType) PlanPursuit();

        NextMove(type);
        TargetDirection();
        SetTurnSignal();
        // One flashing routine per car: it keeps flashing for as long as the chase lasts, so a
        // tick only starts one when none runs (a new one each tick would pile up dozens), and
        // only when there is a chase to flash for: otherwise it would end at its first look.
        if (specialType && (siren == null || !siren.IsRunning) && SirenWanted()) siren = StartCoroutine(SetSiren());

        _target = new Vector3(0, 3.7f + 0.5f * StackedHere(), 0);
        Replanned();
    }

    // The sector this car is counted in: each sector keeps how many enemy cars it holds, so a
    // car settling on a stack does not look through every tree and kerb of its sector.
    private SectorManager? countedIn;
    private Routine? siren;
    private Transform? countedParent;

    private void CountIn()
    {
        var parent = transform.Parent;
        countedParent = parent;
        var sm = parent?.gameObject.GetComponent<SectorManager>();
        if (ReferenceEquals(sm, countedIn)) return;
        if (countedIn != null) countedIn.enemyCars--;
        countedIn = sm;
        if (sm != null) sm.enemyCars++;
    }

    public override void OnDestroy()
    {
        mapM?.RemoveCar(this);
        if (countedIn != null) countedIn.enemyCars--;
        countedIn = null;
        countedParent = null;
    }

    /// <summary>The enemy cars in this car's sector, itself included.</summary>
    private int StackedHere()
    {
        var sector = transform.Parent;
        if (sector == null) return 0;
        if (!ReferenceEquals(sector, countedParent)) CountIn();
        if (countedIn != null) return countedIn.enemyCars;
        var stacked = 0;
        var children = sector.Children;
        for (var i = 0; i < children.Count; i++)
            if (IsEnemy(children[i].gameObject)) stacked++;
        return stacked;
    }

    /// <summary>The object carries a live enemy car component (as GetComponent would find one).</summary>
    private static bool IsEnemy(GameObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is EnemyController && !comps[i].IsDestroyed) return true;
        return false;
    }

    private void PlanPursuit()
    {
        var planner = PathFind;
        var here = transform.Parent?.gameObject;
        var there = player?.transform.Parent?.gameObject;
        if (planner == null || here == null || there == null) return;
        planner.path.Clear();
        planner.pathDirection.Clear();
        planner.CreatePath(here, there);
        var seen = planner.CheckPlayerInView();
        var spotted = playerC != null && playerC.pursued;
        // A route of fewer than two sectors has no step to follow.
        if ((seen || spotted) && planner.path.Count >= 2 && planner.pathDirection.Count >= planner.path.Count - 1)
        {
            // Refilled, not replaced: a chase replans every tick, and nothing keeps the old route
            // (the solver copies what it reads).
            pursuitPath.Clear();
            pursuitPath.AddRange(planner.path);
            pursuitPathDirection.Clear();
            pursuitPathDirection.AddRange(planner.pathDirection);
            inPursuit = true;
            t = 0;
        }
    }

    // Returns whether the car is still moving, for the fleet to pass on to the map.
    private bool Glide(int now, TurnSteps turns)
    {
        var wasMoving = isMoving;
        var tr = transform;
        var heading = rotation;
        // A stopped car stays where it was caught.
        if (stop)
        {
            _target = tr.LocalPosition;
            heading = tr.LocalRotation;
        }
        var moving = CarGlide.Step(turns, tr, _target, heading);
        isMoving = moving;
        gameTimeBefore = now;
        if (moving != wasMoving) Replanned();
        return moving;
    }

    /// <summary>Moves into the planned sector (gliding from where the car stands) and lists the roads on from it.</summary>
    public void MoveTick()
    {
        current = next;
        if (current == null) return;
        transform.SetParent(current.transform, true);
        CountIn();
        transform.LocalScale = Vector3.One;
        neighbours = OnwardRoads(current, direction);
        Replanned();
    }

    /// <summary>
    /// The roads on from <paramref name="sector"/> without reversing; where there is none (a dead
    /// end, possible only on a map one sector wide or high) the road back, so the car turns
    /// round instead of stalling.
    /// </summary>
    private IReadOnlyList<GameObject> OnwardRoads(GameObject sector, string heading)
    {
        var roads = GetNeighbour(sector, heading);
        if (roads.Count == 0) roads = GetNeighbour(sector, "");
        return roads;
    }

    /// <summary>Chooses the sector and heading of the next move: a pursuit step, a straight move or a turn move.</summary>
    public void NextMove(int type)
    {
        Replanned();
        if (PatrolRules.PursuitStep(specialType, pursuitPath, pursuitPathDirection, ref inPursuit, ref t, ref direction, out var step))
        {
            next = step;
            return;
        }
        Take(PatrolRules.NextMove(type, neighboursD, ref direction, ref prefTurn, ref moveCount));
    }

    public void StraightMove() => Take(PatrolRules.StraightMove(neighboursD, ref direction, ref prefTurn, ref moveCount));

    public void TurnMove() => Take(PatrolRules.TurnMove(neighboursD, ref direction, ref prefTurn, ref moveCount));

    private void Take(int index)
    {
        next = index >= 0 && index < neighbours.Count ? neighbours[index] : current;
        nextNode = index >= 0 && index < neighbours.Count && ReferenceEquals(neighbours, roads) && index < roadNodes.Length ? roadNodes[index] : null;
        Replanned();
    }

    public void TurnLeft()
    {
        direction = Directions.TurnedLeft(direction);
        Replanned();
    }

    public void TurnRight()
    {
        direction = Directions.TurnedRight(direction);
        Replanned();
    }

    public void TargetDirection()
    {
        if (Directions.Rotation(direction) is { } r) rotation = r;
    }

    /// <summary>The sectors enterable from <paramref name="current"/> without reversing <paramref name="direction"/>; sets <see cref="neighboursD"/> to their letters.</summary>
    /// <remarks>
    /// Both are the play graph's own lists, read and never changed: every car's every move
    /// asks, and copying them each time cost more than the rest of the choice.
    /// </remarks>
    public IReadOnlyList<GameObject> GetNeighbour(GameObject current, string direction)
    {
        var map = mapM ??= PlayScene.Map(World);
        if (map == null) return NoRoads();
        if (!ReferenceEquals(bridges, map.bridges)) bridges = map.bridges;
        var graph = map.PlayGraph;
        // The sector chosen at the last move is usually the one asked about now: its node came
        // with the roads it was chosen from.
        var node = nextNode != null && ReferenceEquals(nextNode.sector, current) && ReferenceEquals(graph, roadGraph) ? nextNode : graph.Node(current);
        if (node == null) return NoRoads();
        var slot = Directions.Slot(direction);
        neighboursD = node.onwardD[slot];
        roads = node.onward[slot];
        roadNodes = node.onwardNodes[slot];
        if (!ReferenceEquals(roadGraph, graph)) roadGraph = graph;
        return roads;
    }

    private GameObject[] NoRoads()
    {
        neighboursD = [];
        roads = [];
        roadNodes = [];
        return roads;
    }

    // The last answer's sectors, and their nodes place for place; the node of the sector the car
    // moves into next when it is one of them.
    private GameObject[] roads = [];
    private SectorNode[] roadNodes = [];
    private PlayGraph? roadGraph;
    private SectorNode? nextNode;

    public void SetTurnSignal()
    {
        // Read at each paint so that a palette switched mid-level shows at the next move.
        var pal = Presentation.LampPalette.For(World);
        // The lamps of the side it will turn to light up one by one along its straight run;
        // each lamp is painted once, with the colour it ends up in.
        var on = pal.LampOn;
        var off = pal.LampOff;
        var left = prefTurn == Directions.PreferLeft;
        Paint(ref lampR1, Right1, left ? off : on);
        Paint(ref lampL1, Left1, left ? on : off);
        Paint(ref lampR2, Right2, !left && moveCount >= 1 ? on : off);
        Paint(ref lampL2, Left2, left && moveCount >= 1 ? on : off);
        Paint(ref lampR3, Right3, !left && moveCount >= 2 ? on : off);
        Paint(ref lampL3, Left3, left && moveCount >= 2 ? on : off);
    }

    // The renderer each lamp was last painted through, so that a move's paints do not look
    // each renderer up again. It stands while it is the same lamp object and the renderer lives: the
    // first live renderer of an object stays the first until it is destroyed.
    private struct LampRenderer
    {
        public GameObject? lamp;
        public MeshRenderer? renderer;
    }

    private LampRenderer lampR1, lampL1, lampR2, lampL2, lampR3, lampL3, sirenL, sirenR;

    private static void Paint(ref LampRenderer cache, GameObject? lamp, Color c)
    {
        if (lamp == null) return;
        if (!ReferenceEquals(cache.lamp, lamp) || cache.renderer == null || cache.renderer.IsDestroyed)
        {
            cache.lamp = lamp;
            cache.renderer = lamp.GetComponent<MeshRenderer>();
        }
        if (cache.renderer != null) cache.renderer.material.color = c;
    }

    /// <summary>Flashes the siren, red and blue (orange and sky blue in the colour-blind palette), half a second on and half off, for as long as the pursuit lasts.</summary>
    public IEnumerator SetSiren()
    {
        while (SirenWanted())
        {
            var pal = Presentation.LampPalette.For(World);
            Paint(ref sirenL, SirenLeft, pal.SirenLeft);
            Paint(ref sirenR, SirenRight, pal.SirenRight);
            yield return HalfSecond;
            Paint(ref sirenL, SirenLeft, pal.SirenOff);
            Paint(ref sirenR, SirenRight, pal.SirenOff);
            yield return HalfSecond;
        }
    }

    private bool SirenWanted() => inPursuit || (PathFind?.CheckPlayerInView() ?? false);

    // A wait holds nothing but its length: every flash of every car can share one.
    private static readonly WaitForSeconds HalfSecond = new(0.5f);

}
