using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>A trigger volume. Contacts are reported once when two colliders begin to overlap.</summary>
public abstract class Collider : Component
{
    public Vector3 center;

    /// <summary>World-space bounding box of the volume.</summary>
    public abstract (Vector3 min, Vector3 max) WorldBounds();

    internal abstract bool Overlaps(Collider other);

    /// <summary>
    /// A box in world space that surely holds <see cref="WorldBounds"/>, found without this
    /// object's own world matrix; false where there is no such short cut.
    /// </summary>
    internal virtual bool Reach(out Vector3 lo, out Vector3 hi)
    {
        lo = hi = default;
        return false;
    }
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
        var e = Extent(m, size * 0.5f);
        _boundsVersion = t.WorldVersion;
        _boundsCenter = center;
        _boundsSize = size;
        _bounds = (c - e, c + e);
        return _bounds;
    }

    // The box's centre off the object's origin and its half extents, in the parent's axes, and
    // what they were made from: a car gliding straight keeps them, and each step then costs one
    // point carried by the parent's matrix.
    private int _reachShape = -1;
    private Vector3 _reachCenter, _reachSize, _reachOffset, _reachExtent;

    // The parent's matrix applied to the box as it lies in the parent holds the box the world
    // matrix would give; the two are worked out in a different order, and the slack, far above
    // their rounding and far below any distance that matters, covers that. A NaN anywhere
    // fails every test that would leave the box out.
    internal override bool Reach(out Vector3 lo, out Vector3 hi)
    {
        var t = transform;
        if (t.ShapeVersion != _reachShape || !SameBits(center, _reachCenter) || !SameBits(size, _reachSize))
        {
            var l = t.LocalMatrix;
            _reachOffset = Vector3.TransformNormal(center, l);
            _reachExtent = Extent(l, size * 0.5f);
            _reachShape = t.ShapeVersion;
            _reachCenter = center;
            _reachSize = size;
        }
        var inParent = t.LocalPosition + _reachOffset;
        Vector3 o, e;
        if (t.Parent is not { } parent)
        {
            o = inParent;
            e = _reachExtent;
        }
        else
        {
            ref readonly var m = ref parent.WorldMatrixRef;
            o = Vector3.Transform(inParent, m);
            e = Extent(m, _reachExtent);
        }
        var slack = (e + Vector3.Abs(o) + Vector3.One) * 1e-4f;
        lo = o - e - slack;
        hi = o + e + slack;
        return true;
    }

    // Half extents, along each axis, of a box of half size h carried by m: |m| applied to h.
    private static Vector3 Extent(in Matrix4x4 m, Vector3 h) => new(
        MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
        MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
        MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);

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

    // Per collider, in list order: its box this step, whether it listens, and whether its box
    // was worked out (live, and not left out as too far from every listener).
    private Box[] _boxes = new Box[16];
    private bool[] _listens = new bool[16];
    private bool[] _near = new bool[16];
    private readonly List<int> _listeners = new();
    private readonly List<long> _pairs = new();

    public void Step(World world)
    {
        RemoveDestroyed();
        _next.Clear();
        _began.Clear();
        // With no live collider that listens, no contact can be told to anyone: the boxes are
        // not even worked out (moving cars would otherwise cost a world matrix each per step).
        var anyListener = false;
        for (var i = 0; i < _listening.Count && !anyListener; i++) anyListener = _listening[i].IsLive;
        if (!anyListener)
        {
            (_touching, _next) = (_next, _touching);
            return;
        }
        var n = _colliders.Count;
        if (_boxes.Length < n) Grow(n * 2);
        var boxes = _boxes;
        // The listeners' boxes first.
        _listeners.Clear();
        Box reach = default;
        for (var i = 0; i < n; i++)
        {
            var c = _colliders[i];
            _near[i] = _listens[i] = false;
            if (!c.gameObject.ListensForContacts || !c.IsLive) continue;
            _listens[i] = _near[i] = true;
            Bounds(c, ref boxes[i]);
            reach = _listeners.Count == 0 ? boxes[i] : Union(reach, boxes[i]);
            _listeners.Add(i);
        }
        if (_listeners.Count == 0)
        {
            (_touching, _next) = (_next, _touching);
            return;
        }
        // The others' boxes, but for those whose reach lies clear of every listener: on a map of
        // cars a listener is near a few, and the rest need no world matrix of their own.
        for (var i = 0; i < n; i++)
        {
            var c = _colliders[i];
            if (_listens[i] || !c.IsLive) continue;
            if (c.Reach(out var lo, out var hi)
                && (lo.X > reach.MaxX || hi.X < reach.MinX || lo.Y > reach.MaxY || hi.Y < reach.MinY || lo.Z > reach.MaxZ || hi.Z < reach.MinZ))
                continue;
            _near[i] = true;
            Bounds(c, ref boxes[i]);
        }

        _pairs.Clear();
        foreach (var p in _listeners)
        {
            ref var a = ref boxes[p];
            for (var q = 0; q < n; q++)
            {
                // Two listeners meet once, from the lower index.
                if (q == p || !_near[q] || (_listens[q] && q < p)) continue;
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
            var a = _colliders[(int)(pair >> 32)];
            var b = _colliders[(int)(pair & 0xffffffff)];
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

    private static void Bounds(Collider c, ref Box box)
    {
        var (lo, hi) = c.WorldBounds();
        box.MinX = lo.X; box.MaxX = hi.X;
        box.MinY = lo.Y; box.MaxY = hi.Y;
        box.MinZ = lo.Z; box.MaxZ = hi.Z;
    }

    // MathF.Min and Max carry a NaN through, so a listener with no sound box leaves nobody out.
    private static Box Union(in Box a, in Box b) => new()
    {
        MinX = MathF.Min(a.MinX, b.MinX), MaxX = MathF.Max(a.MaxX, b.MaxX),
        MinY = MathF.Min(a.MinY, b.MinY), MaxY = MathF.Max(a.MaxY, b.MaxY),
        MinZ = MathF.Min(a.MinZ, b.MinZ), MaxZ = MathF.Max(a.MaxZ, b.MaxZ),
    };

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
        _listens = new bool[size];
        _near = new bool[size];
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
