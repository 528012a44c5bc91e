using System.Runtime.CompilerServices;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Game.Play;

/// <summary>The eight move buttons, by what they do.</summary>
public enum PadMove
{
    Front,
    Front2,
    Back,
    Back2,
    Left,
    Left2,
    Right,
    Right2,
}

/// <summary>
/// What one press would bring: the enemy cars' and the helicopters' sectors after it, and the
/// dangers. <see cref="Spotter"/> is the helicopter whose sight decides whether the car is
/// pursued (the last to fly), or -1 when the level has none.
/// </summary>
public sealed record MoveOutlook(IReadOnlyList<SectorNode> Enemies, bool Caught, bool Spotted, IReadOnlyList<SectorNode> Helicopters, int Spotter);

/// <summary>
/// Plans a winning drive for the level as it stands: a breadth-first search over the car's moves
/// (the real buttons of its car, turns in place and double moves included), tick by tick, with
/// every enemy car and helicopter advanced by the same rules the game runs: the shared patrol
/// rule, the pursuit planner's search, the helicopters' ring flight and spotting. A move is
/// refused whenever an enemy could touch the car during it (same sector, a head-on pass, or any
/// crossing of their paths other than one car following the other down the same road).
/// </summary>
public sealed partial class Solver
{
    /// <summary>States kept per tick; beyond it the ones nearest the end are kept.</summary>
    public int MaxStatesPerTick { get; set; } = 6000;

    private readonly PlayGraph graph;
    private readonly SectorNode end;
    private readonly int carType;
    private readonly Planner planner;

    private readonly SectorNode carStart;
    private readonly string carHeading;
    private readonly int fuel;
    private readonly bool pursuedNow;
    private readonly List<EnemySim> enemies;
    private readonly List<ChopperSim> choppers;

    private Solver(PlayGraph graph, Planner planner, SectorNode end, int carType, SectorNode carStart, string carHeading, int fuel, bool pursuedNow, List<EnemySim> enemies, List<ChopperSim> choppers)
    {
        this.graph = graph;
        this.end = end;
        this.carType = carType;
        this.carStart = carStart;
        this.carHeading = carHeading;
        this.fuel = fuel;
        this.pursuedNow = pursuedNow;
        this.enemies = enemies;
        this.choppers = choppers;
        this.planner = planner;
    }

    /// <summary>
    /// Reads the level as it stands now, planning to the end sector or to <paramref name="goal"/>
    /// (a sector, for a detour by a coin); null when there is no level in play.
    /// </summary>
    public static Solver? FromScene(World w, GameObject? goal = null)
    {
        var map = PlayScene.Map(w);
        var gm = PlayScene.Game(w);
        var car = PlayScene.Player(w);
        if (map == null || gm == null || car == null) return null;
        var graph = map.PlayGraph;
        var carNode = graph.Node(car.transform.Parent?.gameObject);
        var endNode = graph.Node(goal ?? map.FindSector(map.endSector));
        if (carNode == null || endNode == null) return null;

        var planner = new Planner(graph);
        var sims = new List<EnemySim>();
        // The map's own roll of its cars, in the order they were made: the snapshot is taken on
        // the frame thread, where a search of every object of the scene cost up to 3 ms.
        var cars = map.Cars;
        foreach (var e in cars)
        {
            if (e.gameObject.IsPendingDestroy || !e.IsLive) continue;
            var current = graph.Node(e.current);
            if (current == null) continue;
            var sim = new EnemySim
            {
                type = e.type,
                special = e.specialType,
                current = current.Index,
                next = (graph.Node(e.next) ?? current).Index,
                direction = (byte)Directions.Slot(e.direction),
                preferRight = e.prefTurn == Directions.PreferRight,
                moveCount = e.moveCount,
                stopped = e.stop,
            };
            if (e.specialType && e.inPursuit)
            {
                var pathNodes = e.pursuitPath.Select(graph.Node).ToArray();
                if (pathNodes.All(n => n != null))
                {
                    sim.inPursuit = true;
                    sim.route = planner.Intern((pathNodes!, e.pursuitPathDirection.ToArray()));
                    sim.t = e.t;
                }
            }
            sims.Add(sim);
        }

        var flights = new List<ChopperSim>();
        foreach (var c in map.Choppers)
        {
            if (c.IsNullOrDestroyed() || c.gameObject.IsPendingDestroy) continue;
            flights.Add(new ChopperSim(c.currentX, c.currentY, c.currentLane, c.currentMove, c.direction, c.distance));
        }

        var carWidth = car.GetComponent<BoxCollider>()?.size.X ?? 0f;
        var enemyWidth = cars.Where(e => !e.IsDestroyed && e.gameObject.activeInHierarchy)
            .Select(e => e.GetComponent<BoxCollider>()?.size.X ?? 0f).DefaultIfEmpty(0f).Max();
        return new Solver(graph, planner, endNode, car.type, carNode, car.direction, gm.fuel, car.pursued, sims, flights)
        {
            mapX = map.mapX,
            mapY = map.mapY,
            crossingsTouch = CrossingsTouch(carWidth, enemyWidth),
        };
    }

    private int mapX, mapY;
    private bool crossingsTouch = true;

    /// <summary>The buttons a car of this type has: car 0 has no double moves, car 1 only the forward one, car 2 all but driving back.</summary>
    public static bool HasButton(int carType, PadMove move) => move switch
    {
        PadMove.Front2 => carType != 0,
        PadMove.Left2 or PadMove.Right2 => carType is not (0 or 1),
        PadMove.Back2 => carType is not (0 or 1 or 2),
        _ => true,
    };

    /// <summary>
    /// What a press would do from <paramref name="at"/> heading <paramref name="heading"/>: the
    /// sector the car ends in, the sector it drives through on a double move (else null) and its
    /// new heading; null when the button would not be offered there.
    /// </summary>
    public static (SectorNode to, SectorNode? via, string heading)? Apply(SectorNode at, string heading, PadMove move)
    {
        if (PlayerController.Relative(heading) is not { } rel) return null;
        switch (move)
        {
            case PadMove.Front: return One(at, rel.front);
            case PadMove.Front2: return Two(at, rel.front);
            case PadMove.Left: return One(at, rel.left);
            case PadMove.Left2: return Two(at, rel.left);
            case PadMove.Right: return One(at, rel.right);
            case PadMove.Right2: return Two(at, rel.right);
            case PadMove.Back:
                return at.Toward(rel.back) != null ? (at, null, rel.back) : null;
            case PadMove.Back2:
                return at.Toward(rel.back) is { } behind ? (behind, null, rel.back) : null;
        }
        return null;

        static (SectorNode, SectorNode?, string)? One(SectorNode at, string letter) =>
            at.Toward(letter) is { } n ? (n, null, letter) : null;

        static (SectorNode, SectorNode?, string)? Two(SectorNode at, string letter) =>
            at.Toward(letter) is { } a && a.Toward(letter) is { } b ? (b, a, letter) : null;
    }

    /// <summary>Every pad move, in their order (one array for all who walk them every frame).</summary>
    internal static readonly PadMove[] PadMoves = Enum.GetValues<PadMove>();

    // --- The search --------------------------------------------------------------------------

    /// <summary>
    /// The shortest sequence of presses that reaches the end with no enemy touching the car on
    /// the way, within the fuel left; null when the search finds none.
    /// </summary>
    public List<PadMove>? Solve() => Search(out _);

    /// <summary>
    /// The best plan there is: a win when one exists, otherwise the longest drive that no enemy
    /// ends (so that the car at least lives on while the enemies move); empty when every press
    /// is fatal.
    /// </summary>
    public List<PadMove> BestEffort()
    {
        var win = Search(out var deepest);
        if (win != null) return win;
        return deepest ?? new List<PadMove>();
    }

    /// <summary>
    /// The enemies as the solver expects them after the car makes <paramref name="moves"/>, in
    /// the order the game runs them: each one's sector, the sector it plans next, its heading
    /// and whether it is pursuing. Null when a move is not offered on the way.
    /// </summary>
    public List<(string current, string next, string direction, bool inPursuit)>? PredictEnemies(IReadOnlyList<PadMove> moves)
    {
        var sims = enemies.ToArray();
        var flights = choppers.Select(c => c.Clone()).ToList();
        var car = carStart;
        var heading = carHeading;
        var pursued = pursuedNow;
        foreach (var move in moves)
        {
            if (Apply(car, heading, move) is not { } step) return null;
            for (var i = 0; i < sims.Length; i++) sims[i].React(planner, step.to, car, pursued);
            foreach (var c in flights) c.Step(mapX, mapY);
            if (flights.Count > 0) pursued = RingFlight.Spots(flights[^1].x, flights[^1].y, step.to.X, step.to.Y);
            car = step.to;
            heading = step.heading;
        }
        return sims.Select(e => (graph.Nodes[e.current].sector.name, graph.Nodes[e.next].sector.name, EnemySim.Letters[e.direction], e.inPursuit)).ToList();
    }

    /// <summary>
    /// What one press would bring, by the search's own rules: where every enemy car stands
    /// after the tick (in the order the game runs them), whether one of them could touch the
    /// car on the way, and whether a helicopter would have the car in sight at the end. Null
    /// when the move is not offered here.
    /// </summary>
    public MoveOutlook? Outlook(PadMove move)
    {
        if (!HasButton(carType, move) || Apply(carStart, carHeading, move) is not { } step) return null;
        var nodes = graph.Nodes;
        var after = new SectorNode[enemies.Count];
        var caught = false;
        for (var i = 0; i < enemies.Count; i++)
        {
            var sim = enemies[i];
            var from = nodes[sim.current];
            sim.React(planner, step.to, carStart, pursuedNow);
            after[i] = nodes[sim.current];
            caught |= Touches(from, after[i], carStart, step.via, step.to, step.heading, crossingsTouch);
        }
        var spotted = false;
        var flown = new List<SectorNode>(choppers.Count);
        foreach (var chopper in choppers)
        {
            var ahead = chopper.Clone();
            ahead.Step(mapX, mapY);
            if (graph.At(ahead.x, ahead.y) is { } over) flown.Add(over);
            // Every helicopter writes the car's pursuit in turn, so the last one's sight is the one that holds.
            if (ReferenceEquals(chopper, choppers[^1])) spotted = RingFlight.Spots(ahead.x, ahead.y, step.to.X, step.to.Y);
        }
        return new MoveOutlook(after, caught, spotted, flown, flown.Count == choppers.Count ? choppers.Count - 1 : -1);
    }

    /// <summary>
    /// Whether an enemy driving <paramref name="from"/> to <paramref name="to"/> could touch the car
    /// driving <paramref name="carFrom"/> (through <paramref name="via"/>) to <paramref name="carTo"/>
    /// in the same tick: whenever the two drives share a sector, except when one car simply
    /// follows the other down the same road, a sector apart.
    /// </summary>
    public static bool Touches(SectorNode from, SectorNode to, SectorNode carFrom, SectorNode? via, SectorNode carTo, string carHeading, bool crossingsTouch = true) =>
        Touches(from, to, carFrom, via, carTo, Directions.Slot(carHeading), crossingsTouch);

    /// <summary><see cref="Touches(SectorNode, SectorNode, SectorNode, SectorNode?, SectorNode, string, bool)"/> with the car's heading by slot.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Touches(SectorNode from, SectorNode to, SectorNode carFrom, SectorNode? via, SectorNode carTo, int carHeading, bool crossingsTouch)
    {
        if (!Shares(from.Index, to.Index, carFrom.Index, via?.Index ?? -1, carTo.Index)) return false;
        if (carFrom == carTo || from == to) return true;
        // The enemy leaves the sector the car enters, or enters the one the car leaves: the two
        // stay a sector apart at both ends of the tick. Straight down one road they never meet;
        // round a corner they pass diagonally close, which only colliders wide enough notice.
        var ahead = from == carTo && to != carFrom && to != via;
        var behind = to == carFrom && from != carTo && from != via;
        if (!ahead && !behind) return true;
        return crossingsTouch && SlotBetween(from, to) != carHeading;
    }

    /// <summary>Whether an enemy's drive and the car's (sectors by index, -1 for no sector passed through) have a sector in common: without one they never touch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Shares(int from, int to, int carFrom, int via, int carTo) =>
        from == carFrom || from == carTo || from == via || to == carFrom || to == carTo || to == via;

    /// <summary>
    /// Whether two cars a sector apart at both ends of a tick, one turning the corner the other
    /// drives through, can touch on the way: their boxes (as wide as they are, and up to 1.42
    /// times that while a car is half-way through a turn) against the 1.25 units that two glides
    /// keep between them at the closest, a fixed step out of step.
    /// </summary>
    public static bool CrossingsTouch(float carWidth, float enemyWidth) => (carWidth + enemyWidth) / 2f * 1.42f >= 1.25f;

    /// <summary>The heading slot of the step from <paramref name="a"/> to its neighbour <paramref name="b"/>; -1 when they are not neighbours.</summary>
    private static int SlotBetween(SectorNode a, SectorNode b) => (b.X - a.X, b.Y - a.Y) switch
    {
        (0, 1) => Directions.UpSlot,
        (0, -1) => Directions.DownSlot,
        (-1, 0) => Directions.LeftSlot,
        (1, 0) => Directions.RightSlot,
        _ => -1,
    };

    // --- Simulated actors --------------------------------------------------------------------

    /// <summary>
    /// An enemy car as the solver advances it: the same tick reaction, without lamps or glide.
    /// Numbers only (sectors by index, the heading by slot, the pursuit route by its number),
    /// so that the hundreds of thousands a search copies cost the collector nothing.
    /// </summary>
    internal struct EnemySim
    {
        public static readonly string[] Letters = [Directions.Up, Directions.Down, Directions.Left, Directions.Right, ""];

        public int type;
        public bool special;
        public bool stopped;
        public int current;
        public int next;
        public byte direction;
        public bool preferRight;
        public int moveCount;
        public bool inPursuit;
        /// <summary>The planner's number for the pursuit route (0: none yet).</summary>
        public int route;
        public int t;

        /// <summary>A route in one straight line: what the pursuing car can see along.</summary>
        private static bool Straight(string[] dirs)
        {
            if (dirs.Length == 0) return false;
            for (var i = 1; i < dirs.Length; i++)
                if (dirs[i] != dirs[0]) return false;
            return true;
        }

        /// <summary>Whether this car can ever ask the planner for a route.</summary>
        public readonly bool Plans => !stopped && special;

        /// <summary>
        /// Whether <see cref="React"/> would ask the planner for a route to a car arriving at
        /// <paramref name="carNow"/>, for a car that <see cref="Plans"/> and will stand at <paramref name="next"/> after the tick.
        /// </summary>
        public static bool WouldPlan(SectorNode next, SectorNode carNow, bool pursued) =>
            pursued || carNow.X == next.X || carNow.Y == next.Y;

        /// <summary>One tick: into the planned sector, a pursuit check for special cars, the next move chosen.</summary>
        public void React(Planner planner, SectorNode? carNow, SectorNode? carBefore, bool pursued)
        {
            if (stopped) return;
            React(planner, special && carNow != null && carBefore != null ? PursuitStart(planner, planner.Nodes[next], carNow, carBefore, pursued) : 0);
        }

        /// <summary>
        /// The number of the route on which a special car arriving at <paramref name="here"/> starts
        /// to pursue the car that drove <paramref name="carBefore"/> to <paramref name="carNow"/>; 0 for none.
        /// It depends on nothing else of the special car, so a search asks it once for all of them.
        /// </summary>
        public static int PursuitStart(Planner planner, SectorNode here, SectorNode carNow, SectorNode carBefore, bool pursued)
        {
            // A route can only run straight to a car in the same row or column, so without a
            // helicopter's help a plan elsewhere could never start a pursuit.
            if (!WouldPlan(here, carNow, pursued)) return 0;
            // Without a helicopter's help only a straight route starts one, and there is none
            // unless the roads run unbroken from one sector to the other.
            if (!pursued && !planner.RoadRunsStraight(here, carNow)) return 0;
            var made = planner.Plan(here, carNow, carBefore.X, carBefore.Y);
            var (path, dirs) = planner.Route(made);
            var inView = Straight(dirs);
            return (inView || pursued) && path.Length >= 2 ? made : 0;
        }

        /// <summary>One tick with the pursuit that <paramref name="pursuitStart"/> starts (0: none).</summary>
        public void React(Planner planner, int pursuitStart)
        {
            if (stopped) return;
            current = next;
            var here = planner.Nodes[current];
            var heading = Letters[direction];
            var onwardNodes = here.OnwardNodes(heading);
            var onwardD = here.OnwardD(heading);
            if (onwardNodes.Count == 0)
            {
                onwardNodes = here.OnwardNodes("");
                onwardD = here.OnwardD("");
            }
            if (pursuitStart != 0)
            {
                route = pursuitStart;
                inPursuit = true;
                t = 0;
            }

            var (pursuitPath, pursuitDir) = planner.Route(route);
            if (PatrolRules.PursuitStep(special, pursuitPath, pursuitDir, ref inPursuit, ref t, ref heading, out var step))
            {
                direction = (byte)Directions.Slot(heading);
                next = step!.Index;
                return;
            }
            var prefTurn = preferRight ? Directions.PreferRight : Directions.PreferLeft;
            var i = PatrolRules.NextMove(type, onwardD, ref heading, ref prefTurn, ref moveCount);
            direction = (byte)Directions.Slot(heading);
            preferRight = prefTurn == Directions.PreferRight;
            next = i >= 0 ? onwardNodes[i].Index : current;
        }
    }

    internal sealed class ChopperSim(int x, int y, string lane, string move, string direction, int distance)
    {
        public int x = x, y = y;
        public string lane = lane, move = move;
        public readonly string direction = direction;
        public readonly int distance = distance;

        public ChopperSim Clone() => (ChopperSim)MemberwiseClone();

        public void Step(int mapX, int mapY) => RingFlight.Step(ref x, ref y, ref lane, ref move, direction, distance, mapX, mapY);
    }

    /// <summary>
    /// The pursuit planner's search, on the sector graph: best-first by steps plus the distance to
    /// the car's previous cell (what the sectors' estimate still holds at the enemy's tick),
    /// cheapest entry nearest the end of the open list, neighbours in bridge-list order.
    /// </summary>
    internal sealed class Planner
    {
        private readonly PlayGraph graph;
        private readonly int[] g, f, prev, closedStamp, openStamp, open;
        // Made by the first search that asks (on the worker, not while the snapshot is taken).
        private int[]? straightRun;
        private readonly string[] prevD;
        private readonly SectorNode[] nodes;
        private int search;

        public Planner(PlayGraph graph)
        {
            this.graph = graph;
            var n = graph.Nodes.Count;
            g = new int[n];
            f = new int[n];
            prev = new int[n];
            open = new int[n];
            closedStamp = new int[n];
            openStamp = new int[n];
            prevD = new string[n];
            nodes = graph.Nodes.ToArray();
            // Route 0 is the empty one that a car holds before its first pursuit.
            Intern((Array.Empty<SectorNode>(), Array.Empty<string>()));
        }

        private readonly Dictionary<long, int> plans = new();
        private readonly Dictionary<RouteKey, int> routeNumbers = new();
        private readonly List<(SectorNode[] path, string[] dirs)> routes = new();

        public IReadOnlyList<SectorNode> Nodes => graph.Nodes;

        public SectorNode[] NodeArray => nodes;

        /// <summary>
        /// The number of the route for a search, made once: a route depends only on the map and
        /// these four numbers, and equal routes have one number.
        /// </summary>
        public int Plan(SectorNode start, SectorNode goal, int hx, int hy)
        {
            var key = ((long)start.Index * nodes.Length + goal.Index) << 32 | (long)(ushort)hx << 16 | (ushort)hy;
            if (plans.TryGetValue(key, out var known)) return known;
            var made = Intern(Search(start, goal, hx, hy));
            plans[key] = made;
            return made;
        }

        public (SectorNode[] path, string[] dirs) Route(int number) => routes[number];

        private readonly NumberTable starts = new();

        /// <summary><see cref="EnemySim.PursuitStart"/>, worked out once for each question while the planner lives.</summary>
        public int PursuitStart(SectorNode here, SectorNode carTo, SectorNode carFrom, bool pursued)
        {
            var key = ((long)here.Index * nodes.Length + carTo.Index) * nodes.Length * 2 + carFrom.Index * 2 + (pursued ? 1 : 0);
            var known = starts.Get(key);
            if (known >= 0) return known;
            var start = EnemySim.PursuitStart(this, here, carTo, carFrom, pursued);
            starts.Set(key, start);
            return start;
        }

        /// <summary>How many routes and answers the planner holds.</summary>
        public int Remembered => plans.Count + starts.Count;

        /// <summary>An enemy car of another planner's making, its pursuit route renumbered as this planner knows it.</summary>
        public EnemySim Adopt(EnemySim sim, Planner from)
        {
            if (sim.inPursuit) sim.route = Intern(from.Route(sim.route));
            return sim;
        }

        /// <summary>The number for a route, the same for every route with these sectors and letters.</summary>
        public int Intern((SectorNode[] path, string[] dirs) r)
        {
            var key = new RouteKey(r.path, r.dirs);
            if (routeNumbers.TryGetValue(key, out var number)) return number;
            routeNumbers[key] = routes.Count;
            routes.Add(r);
            return routes.Count - 1;
        }

        /// <summary>A route compared by its sectors and letters.</summary>
        private readonly struct RouteKey(SectorNode[] path, string[] dirs) : IEquatable<RouteKey>
        {
            private readonly SectorNode[] path = path;
            private readonly string[] dirs = dirs;

            public bool Equals(RouteKey other) =>
                path.AsSpan().SequenceEqual(other.path) && dirs.AsSpan().SequenceEqual(other.dirs);

            public override bool Equals(object? obj) => obj is RouteKey other && Equals(other);

            public override int GetHashCode()
            {
                var h = new HashCode();
                foreach (var n in path) h.Add(n.Index);
                foreach (var d in dirs) h.Add(d);
                return h.ToHashCode();
            }
        }

        private (SectorNode[] path, string[] dirs) Search(SectorNode start, SectorNode goal, int hx, int hy)
        {
            if (start == goal) return (Array.Empty<SectorNode>(), Array.Empty<string>());
            search++;
            int H(SectorNode s) => Math.Abs(s.X - hx) + Math.Abs(s.Y - hy);
            var count = 0;
            g[start.Index] = 0;
            f[start.Index] = H(start);
            open[count++] = start.Index;
            openStamp[start.Index] = search;
            var reached = false;
            while (count > 0)
            {
                var at = 0;
                var cur = open[0];
                for (var i = 1; i < count; i++)
                {
                    if (f[open[i]] <= f[cur])
                    {
                        cur = open[i];
                        at = i;
                    }
                }
                Array.Copy(open, at + 1, open, at, count - at - 1);
                count--;
                openStamp[cur] = 0;
                closedStamp[cur] = search;
                var node = nodes[cur];
                var links = node.onwardNodes[Directions.NoSlot];
                var letters = node.onwardD[Directions.NoSlot];
                for (var i = 0; i < links.Length; i++)
                {
                    var n = links[i].Index;
                    if (closedStamp[n] == search) continue;
                    var inOpen = openStamp[n] == search;
                    if (f[cur] + 1 >= f[n] && inOpen) continue;
                    g[n] = g[cur] + 1;
                    f[n] = H(nodes[n]) + g[n];
                    prev[n] = cur;
                    prevD[n] = letters[i];
                    if (!inOpen)
                    {
                        open[count++] = n;
                        openStamp[n] = search;
                    }
                }
                if (cur == goal.Index)
                {
                    reached = true;
                    break;
                }
            }
            if (!reached) return (Array.Empty<SectorNode>(), Array.Empty<string>());

            // Back from the goal to the start, then written out start first.
            var steps = 0;
            var s = goal.Index;
            for (var guard = 0; guard <= nodes.Length; guard++)
            {
                steps++;
                if (prev[s] == start.Index) break;
                s = prev[s];
            }
            var path = new SectorNode[steps + 1];
            var dirs = new string[steps];
            s = goal.Index;
            for (var k = 0; k < steps; k++)
            {
                path[steps - k] = nodes[s];
                dirs[steps - 1 - k] = prevD[s];
                s = prev[s];
            }
            path[0] = start;
            return (path, dirs);
        }

        /// <summary>Whether <paramref name="b"/> lies in a straight line of roads from <paramref name="a"/> (not <paramref name="a"/> itself).</summary>
        public bool RoadRunsStraight(SectorNode a, SectorNode b)
        {
            int slot, distance;
            if (a.X == b.X && a.Y != b.Y)
            {
                slot = b.Y > a.Y ? Directions.UpSlot : Directions.DownSlot;
                distance = Math.Abs(b.Y - a.Y);
            }
            else if (a.Y == b.Y && a.X != b.X)
            {
                slot = b.X > a.X ? Directions.RightSlot : Directions.LeftSlot;
                distance = Math.Abs(b.X - a.X);
            }
            else return false;
            straightRun ??= StraightRuns();
            return straightRun[a.Index * 4 + slot] >= distance;
        }

        // How many sectors the roads run straight on from each sector, per heading slot.
        private int[] StraightRuns()
        {
            var runs = new int[nodes.Length * 4];
            foreach (var node in nodes)
            {
                for (var slot = 0; slot < 4; slot++)
                {
                    var run = 0;
                    for (var at = node.Toward(Directions.All[slot]); at != null && run < nodes.Length; at = at.Toward(Directions.All[slot])) run++;
                    runs[node.Index * 4 + slot] = run;
                }
            }
            return runs;
        }
    }
}
