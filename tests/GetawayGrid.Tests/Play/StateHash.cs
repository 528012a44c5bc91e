using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Tests.Play;

/// <summary>
/// A fingerprint of everything a frame of play leaves behind: every live object's name, active
/// flag and world placement (raw float bits, so any drift shows), each sector's search costs,
/// each enemy's heading, turn preference, pursuit and lamps (the colours of every renderer),
/// every button's state, the labels, the level's ticks, fuel and points, the random source's
/// draw count and the log. Objects are hashed one by one and combined without regard to their
/// order, so building the same scene in another order keeps the hash; a changed value does not.
///
/// Use it to prove that a change which should not alter play does not: record
/// <see cref="Play"/> of a few seeded games before, compare after.
/// </summary>
public static class StateHash
{
    /// <summary>The fingerprint of the world as it stands.</summary>
    public static ulong Of(World world) => Of(world, withClock: true);

    /// <summary>
    /// The fingerprint of what is in play, leaving out the frame counter and the log: two ways
    /// to reach the same position (a retry, an undo) take different frames and log different lines.
    /// </summary>
    public static ulong OfPlay(World world) => Of(world, withClock: false);

    /// <summary>
    /// The fingerprint of what the rules see, leaving out where things stand to the fraction of a
    /// unit and the sirens' flashing: every car's sector, heading, turn preference, straight run and
    /// pursuit, the lamps, the search costs, ticks, fuel, coins, points, the ending, the buttons, the
    /// labels, the random draws, the frame counter and the log. Glides that end a little sooner or
    /// later keep this one.
    /// </summary>
    public static ulong OfRules(World world) => Of(world, Mode.Rules);

    /// <summary>For a failure message: the objects in play whose fingerprints only one of the two worlds has.</summary>
    public static string PlayDifferences(World a, World b)
    {
        static List<string> Each(World w) => w.Objects.Where(o => !o.IsDestroyed && !o.IsPendingDestroy)
            .Select(o => $"{o.name}#{OfObject(o, Mode.Play):X}").ToList();
        var (ea, eb) = (Each(a), Each(b));
        return "only before: " + string.Join(", ", ea.Except(eb)) + "; only after: " + string.Join(", ", eb.Except(ea)) +
               $"; draws {a.Random.Draws} vs {b.Random.Draws}";
    }

    private enum Mode { Clock, Play, Rules }

    private static ulong Of(World world, bool withClock) => Of(world, withClock ? Mode.Clock : Mode.Play);

    private static ulong Of(World world, Mode mode)
    {
        var withClock = mode != Mode.Play;
        var perObject = new List<ulong>(world.Objects.Count);
        var previewOnly = mode == Mode.Rules ? PreviewOnly(world) : null;
        foreach (var go in world.Objects)
        {
            if (go.IsDestroyed || go.IsPendingDestroy) continue;
            if (mode == Mode.Rules && (ShowsIntentOnly(go) || OnScreenOnly(go) || Within(go, previewOnly!))) continue;
            perObject.Add(OfObject(go, mode));
        }
        perObject.Sort();
        var h = new Fnv();
        foreach (var o in perObject) h.Add(o);
        h.Add(world.Random.Draws);
        if (!withClock) return h.Value;
        h.Add(world.Time.frameCount);
        var lines = world.Log.Lines;
        h.Add(lines.Count);
        foreach (var line in lines) h.Add(line);
        return h.Value;
    }

    // What the enemies will do, drawn for the player, is read from the cars and never fed back:
    // the rules' view of a game leaves it out, so that showing more of it cannot move a rules hash.
    private static bool ShowsIntentOnly(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.Parent)
            if (t.gameObject.GetComponent<EnemyIntent>() != null || t.gameObject.GetComponent<Notice>() != null) return true;
        return false;
    }

    // The screen's widgets show the rules' state and its ways out (labels, panels, key hints):
    // the rules' view leaves them out, so that a new label or panel cannot move a rules hash.
    // What the rules do decide there, which moves the car offers, is read from the car itself.
    private static bool OnScreenOnly(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.Parent)
            if (t.gameObject.GetComponent<Canvas>() != null) return true;
        return false;
    }

    // The move preview's helicopter marks and sight outline on the road show what the rules will
    // do and are read from them alone: the rules' view leaves them out too.
    private static HashSet<GameObject> PreviewOnly(World world)
    {
        var set = new HashSet<GameObject>();
        foreach (var p in world.FindComponentsOfType<MovePreview>())
        {
            set.UnionWith(p.helicopterGhosts);
            if (p.sight != null) set.Add(p.sight);
        }
        return set;
    }

    private static bool Within(GameObject go, HashSet<GameObject> roots)
    {
        if (roots.Count == 0) return false;
        for (var t = go.transform; t != null; t = t.Parent)
            if (roots.Contains(t.gameObject)) return true;
        return false;
    }

    private static bool MovesWithClockOrView(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.Parent)
            if (t.gameObject.GetComponent<ScreenAnchor>() != null || t.gameObject.GetComponent<CloudMove>() != null) return true;
        return false;
    }

    private static ulong OfObject(GameObject go, Mode mode)
    {
        var withClock = mode != Mode.Play;
        var h = new Fnv();
        h.Add(go.name);
        h.Add(go.activeSelf);
        if (mode == Mode.Rules)
        {
            // Where a car is, as the rules count it: the sector it belongs to.
            h.Add(go.transform.Parent?.gameObject.name);
        }
        else if (withClock)
        {
            h.Add(go.transform.Position);
            h.Add(go.transform.Rotation);
        }
        // In play only where things stand counts: spinning coins and rotors turn with the clock,
        // the camera follows the player's drags (and what rides on the screen with it), clouds
        // drift with the clock, and glides ease in for a few frames more or less depending on
        // when they began, so placements count to the millimetre.
        else if (go.GetComponent<CoinSpin>() == null && go.GetComponent<RotorSpin>() == null && go.GetComponent<Camera>() == null && !MovesWithClockOrView(go))
        {
            var p = go.transform.Position;
            var q = go.transform.Rotation;
            foreach (var v in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }) h.Add(MathF.Round(v, 3) + 0f);
        }
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case SectorManager s:
                    h.Add(s.sectorX); h.Add(s.sectorY); h.Add(s.sectorType); h.Add(s.nodeType); h.Add(s.specialType);
                    // A flashing siren looks for the car on its own clock, leaving its search's costs behind.
                    if (!withClock) break;
                    h.Add(s.gCost); h.Add(s.hCost); h.Add(s.fCost); h.Add(s.gCostEnemy); h.Add(s.hCostEnemy); h.Add(s.fCostEnemy);
                    h.Add(s.penalty);
                    break;
                case EnemyController e:
                    h.Add(e.direction); h.Add(e.prefTurn); h.Add(e.moveCount); h.Add(e.inPursuit); h.Add(e.isMoving);
                    h.Add(e.current?.name); h.Add(e.next?.name); h.Add(e.pursuitPath.Count);
                    break;
                case PlayerController p:
                    h.Add(p.direction); h.Add(p.currentX); h.Add(p.currentY); h.Add(p.isMoving); h.Add(p.stop);
                    if (mode == Mode.Rules)
                        foreach (var b in new[] { p.front, p.front2, p.left, p.left2, p.right, p.right2, p.back, p.back2 })
                        {
                            h.Add(b is { gameObject.activeSelf: true }); h.Add(b?.enabled ?? false); h.Add(b?.interactable ?? false);
                        }
                    break;
                case ChopperManager heli when mode == Mode.Rules:
                    h.Add(heli.currentX); h.Add(heli.currentY); h.Add(heli.currentLane); h.Add(heli.direction); h.Add(heli.currentMove); h.Add(heli.playerInView);
                    break;
                case GameManager g:
                    h.Add(g.gameTime); h.Add(g.fuel); h.Add(g.maxFuel); h.Add(g.inProgress); h.Add(g.Won); h.Add(g.Lost);
                    h.Add(g.coinGet); h.Add(g.totalPoint); h.Add(g.coinPoint); h.Add(g.multiplier); h.Add(g.greed);
                    break;
                case Button b:
                    h.Add(b.enabled); h.Add(b.interactable);
                    break;
                case Slider sl:
                    h.Add(sl.value); h.Add(sl.maxValue); h.Add(sl.fillColor);
                    break;
                case Text t:
                    h.Add(t.text);
                    break;
                case MeshRenderer r:
                    h.Add(r.enabled);
                    if (mode == Mode.Clock || !go.name.StartsWith("Siren", StringComparison.Ordinal)) h.Add(r.material.color);
                    break;
            }
        }
        return h.Value;
    }

    /// <summary>
    /// Steps the game <paramref name="frames"/> times, calling <paramref name="beforeFrame"/>
    /// before each step (to press buttons), and returns the hash after every frame.
    /// </summary>
    public static List<ulong> Play(HeadlessHost host, int frames, Action<int>? beforeFrame = null, Func<World, ulong>? of = null)
    {
        of ??= Of;
        var hashes = new List<ulong>(frames);
        for (var i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke(i);
            host.Step();
            hashes.Add(of(host.World));
        }
        return hashes;
    }

    /// <summary>One value for a whole run: the per-frame hashes chained in order.</summary>
    public static ulong Chain(IEnumerable<ulong> frameHashes)
    {
        var h = new Fnv();
        foreach (var f in frameHashes) h.Add(f);
        return h.Value;
    }

    /// <summary>64-bit FNV-1a, fed whole values.</summary>
    private struct Fnv
    {
        private ulong _h;
        private bool _started;

        public ulong Value => _started ? _h : Offset;

        private const ulong Offset = 14695981039346656037UL;
        private const ulong Prime = 1099511628211UL;

        private void Byte(byte b)
        {
            if (!_started) { _h = Offset; _started = true; }
            _h = (_h ^ b) * Prime;
        }

        public void Add(ulong v)
        {
            for (var i = 0; i < 8; i++) Byte((byte)(v >> (8 * i)));
        }

        public void Add(long v) => Add((ulong)v);
        public void Add(int v) => Add((ulong)(uint)v);
        public void Add(bool v) => Byte(v ? (byte)1 : (byte)0);
        public void Add(float v) => Add(BitConverter.SingleToUInt32Bits(v));
        private void Add(uint v) => Add((ulong)v);

        public void Add(string? s)
        {
            if (s == null) { Byte(0xff); return; }
            Add(s.Length);
            foreach (var ch in s) { Byte((byte)ch); Byte((byte)(ch >> 8)); }
        }

        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }
        public void Add(Color c) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }
    }
}
