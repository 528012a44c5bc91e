using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>A trigger volume. Contacts are reported once when two colliders begin to overlap.</summary>
public abstract class Collider : Component
{
    public Vector3 center;

    /// <summary>World-space bounding box of the volume.</summary>
    public abstract (Vector3 min, Vector3 max) WorldBounds();

    internal abstract bool Overlaps(Collider other);
}

public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    // The last bounds and what they were made from: a box whose world matrix, centre and size
    // are unchanged since (a car that has settled, a coin nobody moves) costs no arithmetic.
    private int _boundsVersion = -1;
    private Vector3 _boundsCenter, _boundsSize;
    private (Vector3 min, Vector3 max) _bounds;

    public override (Vector3 min, Vector3 max) WorldBounds()
    {
        var t = transform;
        ref readonly var m = ref t.WorldMatrixRef;
        if (t.WorldVersion == _boundsVersion && SameBits(center, _boundsCenter) && SameBits(size, _boundsSize)) return _bounds;
        var c = Vector3.Transform(center, m);
        var h = size * 0.5f;
        // Half extents of the transformed box: |M| applied to the half size.
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        _boundsVersion = t.WorldVersion;
        _boundsCenter = center;
        _boundsSize = size;
        _bounds = (c - e, c + e);
        return _bounds;
    }

    // Bit for bit, so that a centre moved from 0 to -0 (or to NaN and back) is not taken for the old one.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    internal override bool Overlaps(Collider other)
    {
        if (other is SphereCollider s) return s.Overlaps(this);
        var (a0, a1) = WorldBounds();
        var (b0, b1) = other.WorldBounds();
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    public Vector3 WorldCenter => Vector3.Transform(center, transform.WorldMatrix);

    public float WorldRadius
    {
        get
        {
            var s = transform.LossyScale;
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override (Vector3 min, Vector3 max) WorldBounds()
    {
        var c = WorldCenter;
        var r = new Vector3(WorldRadius);
        return (c - r, c + r);
    }

    internal override bool Overlaps(Collider other)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        if (other is SphereCollider s)
        {
            var rr = r + s.WorldRadius;
            return Vector3.DistanceSquared(c, s.WorldCenter) <= rr * rr;
        }
        var (b0, b1) = other.WorldBounds();
        var closest = Vector3.Clamp(c, b0, b1);
        return Vector3.DistanceSquared(c, closest) <= r * r;
    }
}

/// <summary>
/// Finds beginning overlaps after each fixed step and tells both sides. Only objects with a
/// contact handler can be told anything, so only pairs with such a "listener" on one side are
/// looked at: the cost is listeners times colliders, and a pile of coins in one sector (which
/// overlap each other but listen to nobody) costs no more than the coins themselves.
/// </summary>
internal sealed class ContactSystem
{
    private readonly List<Collider> _colliders = new();
    private HashSet<(long, long)> _touching = new();
    private HashSet<(long, long)> _next = new();
    private readonly List<(Collider, Collider)> _began = new();

    // The colliders on objects that listen, kept apart: most steps of a level have none live,
    // and finding that out should not mean looking at every car.
    private readonly List<Collider> _listening = new();
    private bool _anyDestroyed;

    public void Add(Collider c)
    {
        _colliders.Add(c);
        if (c.gameObject.ListensForContacts) _listening.Add(c);
    }

    /// <summary>The object has just begun to listen: its colliders may now be told of contacts.</summary>
    public void Listens(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && !_listening.Contains(c)) _listening.Add(c);
    }

    /// <summary>A collider has been destroyed: the lists drop it before the next step.</summary>
    public void Destroyed() => _anyDestroyed = true;

    /// <summary>Pairs of colliders overlapping after the last step (those with a listener on one side).</summary>
    public int TouchingPairs => _touching.Count;

    private struct Box
    {
        public float MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
    }

    // The live colliders of this step in list order ("slots"): their index in the collider
    // list, their boxes, and the slots whose object listens for contacts.
    private Box[] _boxes = new Box[16];
    private int[] _index = new int[16];
    private readonly List<int> _listeners = new();
    private bool[] _listens = new bool[16];
    private readonly List<long> _pairs = new();

    public void Step(World world)
    {
        RemoveDestroyed();
        _next.Clear();
        _began.Clear();
        var n = _colliders.Count;
        // With no live collider that listens, no contact can be told to anyone: the boxes are
        // not even worked out (moving cars would otherwise cost a world matrix each per step).
        var anyListener = false;
        for (var i = 0; i < _listening.Count && !anyListener; i++) anyListener = _listening[i].IsLive;
        if (!anyListener)
        {
            (_touching, _next) = (_next, _touching);
            return;
        }
        if (_boxes.Length < n) Grow(n * 2);
        var boxes = _boxes;
        // Bounds once per step; the pair search then compares boxes and only spheres look closer.
        var live = 0;
        _listeners.Clear();
        for (var i = 0; i < n; i++)
        {
            var c = _colliders[i];
            if (!c.IsLive) continue;
            var (lo, hi) = c.WorldBounds();
            _index[live] = i;
            ref var box = ref boxes[live];
            box.MinX = lo.X; box.MaxX = hi.X;
            box.MinY = lo.Y; box.MaxY = hi.Y;
            box.MinZ = lo.Z; box.MaxZ = hi.Z;
            _listens[live] = c.gameObject.ListensForContacts;
            if (_listens[live]) _listeners.Add(live);
            live++;
        }

        _pairs.Clear();
        foreach (var p in _listeners)
        {
            ref var a = ref boxes[p];
            for (var q = 0; q < live; q++)
            {
                // Two listeners meet once, from the lower slot.
                if (q == p || (_listens[q] && q < p)) continue;
                ref var b = ref boxes[q];
                if (a.MinX > b.MaxX || a.MaxX < b.MinX || a.MinY > b.MaxY || a.MaxY < b.MinY || a.MinZ > b.MaxZ || a.MaxZ < b.MinZ) continue;
                _pairs.Add(p < q ? ((long)p << 32) | (uint)q : ((long)q << 32) | (uint)p);
            }
        }
        // Pairs are taken in list order, as a loop over the whole list would meet them, so
        // contacts that begin in the same step are reported in the same order.
        if (_pairs.Count > 1) _pairs.Sort();
        foreach (var pair in _pairs)
        {
            var a = _colliders[_index[(int)(pair >> 32)]];
            var b = _colliders[_index[(int)(pair & 0xffffffff)]];
            if (a.gameObject == b.gameObject) continue;
            if ((a is SphereCollider || b is SphereCollider) && !a.Overlaps(b)) continue;
            var key = a.ComponentId < b.ComponentId ? (a.ComponentId, b.ComponentId) : (b.ComponentId, a.ComponentId);
            _next.Add(key);
            if (!_touching.Contains(key)) _began.Add((a, b));
        }
        (_touching, _next) = (_next, _touching);
        foreach (var (a, b) in _began)
        {
            Notify(world, a, b);
            Notify(world, b, a);
        }
    }

    private void RemoveDestroyed()
    {
        if (!_anyDestroyed) return;
        _anyDestroyed = false;
        _colliders.RemoveAll(static c => c.IsDestroyed);
        _listening.RemoveAll(static c => c.IsDestroyed);
    }

    private void Grow(int size)
    {
        _boxes = new Box[size];
        _index = new int[size];
        _listens = new bool[size];
    }

    private static void Notify(World world, Collider self, Collider other)
    {
        if (self.IsDestroyed || other.IsDestroyed) return;
        var comps = self.gameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Handlers & HandlerMask.Trigger) != 0 && c.IsLive) world.Invoke(c, "OnTriggerEnter", static (c, o) => c.OnTriggerEnter((Collider)o!), other);
        }
    }
}
