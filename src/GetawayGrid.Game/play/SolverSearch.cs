using System.Runtime.CompilerServices;

namespace GetawayGrid.Game.Play;

public sealed partial class Solver
{
    // A search looks at millions of presses: everything a press needs is a number looked up in
    // a table, and nothing is allocated per state.

    private List<PadMove>? Search(out List<PadMove>? deepest)
    {
        deepest = null;
        if (carStart == end) return new List<PadMove>();

        var shared = TakeSharedPlanner();
        var nodes = shared.NodeArray;
        var scratch = Scratch.Take();
        var presses = scratch.Presses(graph, nodes, carType);
        var sims = scratch.Cars(shared, nodes);
        var ordinary = enemies.Where(e => !e.special).ToArray();
        var specialsStart = enemies.Where(e => e.special).Select(e => sims.Number(shared.Adopt(e, planner))).ToArray();
        var flights = choppers.Select(c => c.Clone()).ToList();
        var n = specialsStart.Length;
        var toEnd = new int[nodes.Length];
        for (var i = 0; i < nodes.Length; i++) toEnd[i] = Distance(nodes[i]);

        var (layer, next) = scratch.Layers(n);
        layer.Add(carStart.Index, (byte)Directions.Slot(carHeading), pursuedNow, specialsStart, -1, default);
        var seen = scratch.Seen(n);
        // Each tick's parents and presses, so a state's presses can be read back from the start.
        var history = new List<Tick>();
        var specials = new int[n];
        // Sectors an ordinary car drives from or into this tick: a car's drive that touches none
        // of them cannot meet one.
        var nearOrdinary = new bool[nodes.Length];
        var ordinaryFrom = new SectorNode[ordinary.Length];
        var ordinaryTo = new SectorNode[ordinary.Length];
        try
        {
            for (var tick = 1; tick <= fuel && layer.count > 0; tick++)
            {
                var asking = presses.NextTick();
                // Everything that does not depend on the car moves once per tick, for all states.
                Array.Clear(nearOrdinary);
                for (var i = 0; i < ordinary.Length; i++)
                {
                    ordinaryFrom[i] = nodes[ordinary[i].current];
                    ordinary[i].React(shared, null, null, false);
                    ordinaryTo[i] = nodes[ordinary[i].current];
                    nearOrdinary[ordinaryFrom[i].Index] = nearOrdinary[ordinaryTo[i].Index] = true;
                }
                foreach (var c in flights) c.Step(mapX, mapY);
                var spotter = flights.Count > 0 ? flights[^1] : null;

                next.count = 0;
                seen.Clear();
                for (var st = 0; st < layer.count; st++)
                {
                    var carAt = nodes[layer.car[st]];
                    var wasPursued = layer.pursued[st];
                    var before = layer.specials.AsSpan(st * n, n);
                    var first = CarPresses.First(carAt.Index, layer.heading[st]);
                    for (var m = 0; m < CarPresses.PerHeading; m++)
                    {
                        var p = first + m;
                        var toIndex = presses.to[p];
                        if (toIndex < 0) continue;
                        var to = nodes[toIndex];
                        var via = presses.via[p] < 0 ? null : nodes[presses.via[p]];
                        var heading = presses.heading[p];
                        if (presses.askedAt[p] != asking)
                        {
                            presses.askedAt[p] = asking;
                            presses.touched[p] = (nearOrdinary[carAt.Index] || nearOrdinary[toIndex] || (via != null && nearOrdinary[via.Index])) &&
                                TouchesAny(ordinaryFrom, ordinaryTo, carAt, via, to, heading);
                        }
                        if (presses.touched[p]) continue;

                        var hit = false;
                        for (var i = 0; i < n && !hit; i++)
                        {
                            specials[i] = sims.After(before[i], to, carAt, wasPursued);
                            var from = sims.Current(before[i]);
                            var into = sims.Current(specials[i]);
                            hit = Shares(from, into, carAt.Index, presses.via[p], toIndex) &&
                                Touches(nodes[from], nodes[into], carAt, via, to, heading, crossingsTouch);
                        }
                        if (hit) continue;

                        var pursued = spotter != null
                            ? RingFlight.Spots(spotter.x, spotter.y, to.X, to.Y)
                            : wasPursued;
                        var move = (PadMove)m;
                        if (to == end) return Trace(history, history.Count, st, move);
                        if (!seen.Add(toIndex, heading, pursued, specials)) continue;
                        next.Add(toIndex, heading, pursued, specials, st, move);
                    }
                }

                // Beyond the limit, the states nearest the end go on (in the order a sort of them gives).
                var kept = next.count;
                var (order, distances) = scratch.Order(next.count);
                for (var i = 0; i < next.count; i++) order[i] = i;
                if (next.count > MaxStatesPerTick)
                {
                    for (var i = 0; i < next.count; i++) distances[i] = toEnd[next.car[i]];
                    Array.Sort(distances, order, 0, next.count);
                    kept = MaxStatesPerTick;
                    // The tick just read is done with: its arrays take the states that go on.
                    layer.count = 0;
                    for (var i = 0; i < kept; i++)
                    {
                        var j = order[i];
                        layer.Add(next.car[j], next.heading[j], next.pursued[j], next.specials.AsSpan(j * n, n), next.parent[j], next.move[j]);
                    }
                }
                else (layer, next) = (next, layer);
                history.Add(Tick.Of(layer, kept, scratch, history.Count));
            }
            // The longest drive that no enemy ends: the first state of the last tick that had any.
            var last = history.Count;
            while (last > 0 && history[last - 1].count == 0) last--;
            if (last > 0) deepest = Trace(history, last - 1, 0, null);
            return null;
        }
        finally
        {
            sims.Release();
            GiveBack(shared);
            Scratch.GiveBack(scratch);
        }
    }

    // A level's searches share what they learn of its pursuit routes: the map's planner waits
    // between searches for the next one (a search running meanwhile makes its own).
    private static readonly ConditionalWeakTable<PlayGraph, Planner> sharedPlanners = new();

    /// <summary>Beyond this many remembered routes and pursuit starts a planner is let go, so a long level's memory stays bounded.</summary>
    private const int MostRemembered = 400_000;

    private Planner TakeSharedPlanner()
    {
        lock (sharedPlanners)
        {
            if (sharedPlanners.TryGetValue(graph, out var waiting))
            {
                sharedPlanners.Remove(graph);
                return waiting;
            }
        }
        return new Planner(graph);
    }

    private void GiveBack(Planner shared)
    {
        if (shared.Remembered > MostRemembered) return;
        lock (sharedPlanners) sharedPlanners.AddOrUpdate(graph, shared);
    }

    private bool TouchesAny(SectorNode[] from, SectorNode[] to, SectorNode carFrom, SectorNode? via, SectorNode carTo, int carHeading)
    {
        for (var i = 0; i < from.Length; i++)
            if (Touches(from[i], to[i], carFrom, via, carTo, carHeading, crossingsTouch)) return true;
        return false;
    }

    private int Distance(SectorNode n) => Math.Abs(n.X - end.X) + Math.Abs(n.Y - end.Y);

    /// <summary>One tick's states as the search read them back: where each came from and the press that did it.</summary>
    private readonly record struct Tick(int[] parent, PadMove[] move, int count)
    {
        /// <summary>Tick <paramref name="index"/> of the search, in the scratch's room for it.</summary>
        public static Tick Of(Layer layer, int count, Scratch scratch, int index)
        {
            var (parent, move) = scratch.Tick(index, count);
            layer.parent.AsSpan(0, count).CopyTo(parent);
            layer.move.AsSpan(0, count).CopyTo(move);
            return new Tick(parent, move, count);
        }
    }

    /// <summary>
    /// The presses to state <paramref name="state"/> of tick <paramref name="at"/> (counted in
    /// <paramref name="history"/>, the start being before its first), then <paramref name="move"/>
    /// if one is given.
    /// </summary>
    private static List<PadMove> Trace(List<Tick> history, int at, int state, PadMove? move)
    {
        var moves = new List<PadMove>();
        if (move is { } m) moves.Add(m);
        // A press made from a state of the tick before the first recorded one starts at the start.
        var t = move == null ? at : at - 1;
        for (; t >= 0 && state >= 0; t--)
        {
            moves.Add(history[t].move[state]);
            state = history[t].parent[state];
        }
        moves.Reverse();
        return moves;
    }

    /// <summary>
    /// Every press the car can make, by sector, heading slot and button, worked out once per
    /// search: the sector it ends in (-1 when the button is not offered there), the sector a
    /// double move drives through (-1 for none) and the heading after it.
    /// </summary>
    private sealed class CarPresses
    {
        public const int PerHeading = 8;
        private const int Headings = 5;

        public readonly int[] to, via;
        public readonly byte[] heading;
        // Which map and car the table is for, without keeping an old level alive.
        private readonly WeakReference<PlayGraph> graph;
        private readonly int carType;

        /// <summary>
        /// Whether the ordinary cars touch a press depends on the press alone: asked once a tick,
        /// the answer kept with the mark of the tick it was asked in.
        /// </summary>
        public readonly int[] askedAt;
        public readonly bool[] touched;
        private int asking;

        public CarPresses(PlayGraph graph, SectorNode[] nodes, int carType)
        {
            this.graph = new WeakReference<PlayGraph>(graph);
            this.carType = carType;
            Count = nodes.Length * Headings * PerHeading;
            askedAt = new int[Count];
            touched = new bool[Count];
            to = new int[Count];
            via = new int[Count];
            heading = new byte[Count];
            Array.Fill(to, -1);
            foreach (var node in nodes)
            {
                for (var slot = 0; slot < Headings; slot++)
                {
                    var letter = slot < Directions.All.Length ? Directions.All[slot] : "";
                    foreach (var move in PadMoves)
                    {
                        if (!HasButton(carType, move) || Apply(node, letter, move) is not { } step) continue;
                        var p = First(node.Index, slot) + (int)move;
                        to[p] = step.to.Index;
                        via[p] = step.via?.Index ?? -1;
                        heading[p] = (byte)Directions.Slot(step.heading);
                    }
                }
            }
        }

        public int Count { get; }

        public bool Serves(PlayGraph map, int car) => car == carType && graph.TryGetTarget(out var g) && g == map;

        /// <summary>The mark for a new tick's answers.</summary>
        public int NextTick()
        {
            if (++asking == int.MaxValue)
            {
                Array.Clear(askedAt);
                asking = 1;
            }
            return asking;
        }

        public static int First(int node, int headingSlot) => (node * Headings + headingSlot) * PerHeading;
    }

    /// <summary>
    /// The special cars' states met in one search, each kept once and known by its number, with
    /// what each becomes after a tick: a tick without a plan is worked out once per state, a tick
    /// with one once per car's drive. States differ only in what the rules read, so a route
    /// that no pursuit follows any longer is forgotten.
    /// </summary>
    private sealed class SpecialCars
    {
        private Planner planner = null!;
        private SectorNode[] nodes = [];

        /// <summary>Lets go of the level's sectors once a search is over: a thread keeps its table between searches.</summary>
        public void Release()
        {
            Array.Clear(planningNext, 0, count);
            planner = null!;
            nodes = [];
        }

        /// <summary>Forgets every state of the last search, keeping the room they took.</summary>
        public void Reset(Planner forPlanner, SectorNode[] forNodes)
        {
            planner = forPlanner;
            nodes = forNodes;
            count = 0;
            numbers.Clear();
            pursuing.Clear();
        }

        private EnemySim[] sims = new EnemySim[256];
        // What a press asks of every car, side by side: where it stands, where it goes next
        // (null when it never plans) and what it becomes after a tick without a plan (-1: not yet known).
        private int[] current = new int[256];
        private SectorNode?[] planningNext = new SectorNode?[256];
        private int[] drift = new int[256];
        private int count;
        private readonly Dictionary<EnemySim, int> numbers = new(SameSim.Instance);
        private readonly NumberTable pursuing = new();

        public int Number(EnemySim sim)
        {
            if (!sim.inPursuit)
            {
                sim.route = 0;
                sim.t = 0;
            }
            if (numbers.TryGetValue(sim, out var known)) return known;
            if (count == sims.Length)
            {
                Array.Resize(ref sims, count * 2);
                Array.Resize(ref current, count * 2);
                Array.Resize(ref planningNext, count * 2);
                Array.Resize(ref drift, count * 2);
            }
            sims[count] = sim;
            current[count] = sim.current;
            planningNext[count] = sim.Plans ? nodes[sim.next] : null;
            drift[count] = -1;
            numbers[sim] = count;
            return count++;
        }

        public int Current(int number) => current[number];

        /// <summary>The number of what car <paramref name="number"/> becomes when the car drives <paramref name="carFrom"/> to <paramref name="carTo"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int After(int number, SectorNode carTo, SectorNode carFrom, bool pursued)
        {
            if (planningNext[number] is not { } next || !EnemySim.WouldPlan(next, carTo, pursued))
                return drift[number] >= 0 ? drift[number] : Drift(number);
            return Planned(number, next, carTo, carFrom, pursued);
        }

        private int Planned(int number, SectorNode next, SectorNode carTo, SectorNode carFrom, bool pursued)
        {
            var start = planner.PursuitStart(next, carTo, carFrom, pursued);
            if (start == 0) return drift[number] >= 0 ? drift[number] : Drift(number);
            var key = (long)number << 32 | (uint)start;
            var known = pursuing.Get(key);
            if (known >= 0) return known;
            var sim = sims[number];
            sim.React(planner, start);
            var after = Number(sim);
            pursuing.Set(key, after);
            return after;
        }

        private int Drift(int number)
        {
            var sim = sims[number];
            sim.React(planner, 0);
            var after = Number(sim);
            drift[number] = after;
            return after;
        }

        private sealed class SameSim : IEqualityComparer<EnemySim>
        {
            public static readonly SameSim Instance = new();

            public bool Equals(EnemySim a, EnemySim b) =>
                a.current == b.current && a.next == b.next && a.direction == b.direction && a.preferRight == b.preferRight &&
                a.moveCount == b.moveCount && a.inPursuit == b.inPursuit && a.route == b.route && a.t == b.t &&
                a.type == b.type && a.special == b.special && a.stopped == b.stopped;

            public int GetHashCode(EnemySim s) =>
                HashCode.Combine(s.current, s.next, s.direction | (s.preferRight ? 0x100 : 0) | (s.inPursuit ? 0x200 : 0) | (s.stopped ? 0x400 : 0),
                    s.moveCount, s.route, s.t, s.type);
        }
    }

    /// <summary>Numbers by a non-negative key, in one open-addressed table; -1 for a key not set.</summary>
    private sealed class NumberTable
    {
        private long[] keys = new long[1024];
        private int[] values = new int[1024];
        private int count;

        public int Count => count;

        public NumberTable() => Array.Fill(keys, -1L);

        public void Clear()
        {
            if (count == 0) return;
            Array.Fill(keys, -1L);
            count = 0;
        }

        public int Get(long key)
        {
            var mask = keys.Length - 1;
            for (var s = Slot(key, mask); ; s = (s + 1) & mask)
            {
                if (keys[s] == key) return values[s];
                if (keys[s] < 0) return -1;
            }
        }

        public void Set(long key, int value)
        {
            if (count * 2 >= keys.Length) Grow();
            var mask = keys.Length - 1;
            var s = Slot(key, mask);
            while (keys[s] >= 0 && keys[s] != key) s = (s + 1) & mask;
            if (keys[s] < 0) count++;
            keys[s] = key;
            values[s] = value;
        }

        private static int Slot(long key, int mask) => (int)((ulong)key * 0x9E3779B97F4A7C15UL >> 32) & mask;

        private void Grow()
        {
            var (oldKeys, oldValues) = (keys, values);
            keys = new long[oldKeys.Length * 2];
            values = new int[oldKeys.Length * 2];
            Array.Fill(keys, -1L);
            count = 0;
            for (var i = 0; i < oldKeys.Length; i++)
                if (oldKeys[i] >= 0) Set(oldKeys[i], oldValues[i]);
        }
    }

    /// <summary>The states of one tick, side by side in reused arrays: the car, and each state's special cars by number.</summary>
    private sealed class Layer(int perState)
    {
        public readonly int PerState = perState;
        public int count;
        public int[] car = new int[64];
        public byte[] heading = new byte[64];
        public bool[] pursued = new bool[64];
        public int[] specials = new int[64 * perState];
        /// <summary>For each state, the state of the tick before it came from and the press that did it.</summary>
        public int[] parent = new int[64];
        public PadMove[] move = new PadMove[64];

        public void Add(int c, byte h, bool p, ReadOnlySpan<int> s, int from, PadMove m)
        {
            if (count == car.Length)
            {
                var n = count * 2;
                Array.Resize(ref car, n);
                Array.Resize(ref heading, n);
                Array.Resize(ref pursued, n);
                Array.Resize(ref specials, n * PerState);
                Array.Resize(ref parent, n);
                Array.Resize(ref move, n);
            }
            car[count] = c;
            heading[count] = h;
            pursued[count] = p;
            s.CopyTo(specials.AsSpan(count * PerState, PerState));
            parent[count] = from;
            move[count] = m;
            count++;
        }
    }

    /// <summary>
    /// What a search works in: tick buffers that grow to tens of thousands of states, every
    /// tick's parents and presses, the special cars' table and the press table. The next search
    /// reuses them, whichever worker it runs on, so that a search leaves next to nothing for the
    /// collector, and what it keeps is old by then: a collection, which stops the frame thread too,
    /// is only as long as what is young and alive.
    /// </summary>
    private sealed class Scratch
    {
        // Searches seldom overlap (a hint while the computer drives), so there are seldom two.
        private static readonly Stack<Scratch> spare = new();

        public static Scratch Take()
        {
            lock (spare) return spare.Count > 0 ? spare.Pop() : new Scratch();
        }

        public static void GiveBack(Scratch scratch)
        {
            lock (spare) spare.Push(scratch);
        }

        private readonly List<(int[] parent, PadMove[] move)> ticks = new();

        /// <summary>Room for tick <paramref name="index"/>'s parents and presses, for <paramref name="count"/> states.</summary>
        public (int[] parent, PadMove[] move) Tick(int index, int count)
        {
            while (ticks.Count <= index) ticks.Add(([], []));
            var room = ticks[index];
            if (room.parent.Length < count)
            {
                var size = Math.Max(64, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count));
                ticks[index] = room = (new int[size], new PadMove[size]);
            }
            return room;
        }

        private (Layer a, Layer b)? layers;
        private SeenStates? seen;
        private CarPresses? presses;
        private readonly SpecialCars cars = new();
        private int[] order = [], distances = [];

        public (Layer, Layer) Layers(int perState)
        {
            if (layers is not { } spare || spare.a.PerState != perState)
                layers = spare = (new Layer(perState), new Layer(perState));
            spare.a.count = spare.b.count = 0;
            return (spare.a, spare.b);
        }

        public SeenStates Seen(int specials)
        {
            if (seen is not { } s || s.Specials != specials) seen = s = new SeenStates(specials);
            s.Clear();
            return s;
        }

        public CarPresses Presses(PlayGraph graph, SectorNode[] nodes, int carType)
        {
            if (presses is not { } p || !p.Serves(graph, carType)) presses = p = new CarPresses(graph, nodes, carType);
            return p;
        }

        public SpecialCars Cars(Planner planner, SectorNode[] nodes)
        {
            cars.Reset(planner, nodes);
            return cars;
        }

        /// <summary>Room for the order of <paramref name="count"/> states and their distances to the end.</summary>
        public (int[] order, int[] distances) Order(int count)
        {
            if (order.Length < count)
            {
                order = new int[count * 2];
                distances = new int[count * 2];
            }
            return (order, distances);
        }
    }

    /// <summary>
    /// The states found in one tick, as keys in one reused run of numbers: what makes two states
    /// the same for the rest of the search (the car's sector, heading and whether it is spotted,
    /// and every special car's number). An open-addressed table of their positions finds them.
    /// </summary>
    private sealed class SeenStates(int specials)
    {
        private readonly int length = 1 + specials;
        private int[] keys = new int[1024 * (1 + specials)];
        private int[] hashes = new int[1024];
        private int count;
        // Slot holds a state's position + 1 when its mark is the current tick's.
        private int[] slots = new int[4096];
        private int[] marks = new int[4096];
        private int mark = 1;

        public int Specials => length - 1;

        public void Clear()
        {
            count = 0;
            if (++mark == int.MaxValue)
            {
                Array.Clear(marks);
                mark = 1;
            }
        }

        /// <summary>Adds the state; false when it was found before in this tick.</summary>
        public bool Add(int car, byte heading, bool pursued, ReadOnlySpan<int> specialCars)
        {
            if ((count + 1) * length > keys.Length) Array.Resize(ref keys, keys.Length * 2);
            if (count == hashes.Length) Array.Resize(ref hashes, hashes.Length * 2);
            if (count * 2 >= slots.Length) Grow();
            var k = keys.AsSpan(count * length, length);
            k[0] = car << 4 | heading << 1 | (pursued ? 1 : 0);
            specialCars.CopyTo(k[1..]);
            var h = Hash(k);
            var mask = slots.Length - 1;
            for (var s = h & mask; ; s = (s + 1) & mask)
            {
                if (marks[s] != mark)
                {
                    marks[s] = mark;
                    slots[s] = count + 1;
                    hashes[count++] = h;
                    return true;
                }
                var other = slots[s] - 1;
                if (hashes[other] == h && keys.AsSpan(other * length, length).SequenceEqual(k)) return false;
            }
        }

        private static int Hash(ReadOnlySpan<int> k)
        {
            var h = 0x2545F491u;
            foreach (var v in k) h = (h ^ (uint)v) * 0x9E3779B1u ^ h >> 15;
            return (int)(h ^ h >> 13);
        }

        private void Grow()
        {
            slots = new int[slots.Length * 2];
            marks = new int[marks.Length * 2];
            mark = 1;
            var mask = slots.Length - 1;
            for (var i = 0; i < count; i++)
            {
                var s = hashes[i] & mask;
                while (marks[s] == mark) s = (s + 1) & mask;
                marks[s] = mark;
                slots[s] = i + 1;
            }
        }
    }
}
