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

    public override (Vector3 min, Vector3 max) WorldBounds()
    {
        var m = transform.WorldMatrix;
        var c = Vector3.Transform(center, m);
        var h = size * 0.5f;
        // Half extents of the transformed box: |M| applied to the half size.
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return (c - e, c + e);
    }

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

/// <summary>Finds beginning overlaps after each fixed step and tells both sides.</summary>
internal sealed class ContactSystem
{
    private readonly List<Collider> _colliders = new();
    private HashSet<(long, long)> _touching = new();
    private HashSet<(long, long)> _next = new();
    private readonly List<(Collider, Collider)> _began = new();

    public void Add(Collider c) => _colliders.Add(c);

    private (Vector3 min, Vector3 max)[] _bounds = new (Vector3, Vector3)[16];
    private bool[] _live = new bool[16];

    public void Step(World world)
    {
        _colliders.RemoveAll(c => c.IsDestroyed);
        _next.Clear();
        _began.Clear();
        var n = _colliders.Count;
        if (_bounds.Length < n) { _bounds = new (Vector3, Vector3)[n * 2]; _live = new bool[n * 2]; }
        // Bounds once per step; the pair loop then compares boxes and only spheres look closer.
        for (var i = 0; i < n; i++)
        {
            _live[i] = _colliders[i].IsLive;
            if (_live[i]) _bounds[i] = _colliders[i].WorldBounds();
        }
        for (var i = 0; i < n; i++)
        {
            if (!_live[i]) continue;
            var a = _colliders[i];
            var (a0, a1) = _bounds[i];
            for (var j = i + 1; j < n; j++)
            {
                if (!_live[j]) continue;
                var (b0, b1) = _bounds[j];
                if (a0.X > b1.X || a1.X < b0.X || a0.Y > b1.Y || a1.Y < b0.Y || a0.Z > b1.Z || a1.Z < b0.Z) continue;
                var b = _colliders[j];
                if (a.gameObject == b.gameObject) continue;
                if ((a is SphereCollider || b is SphereCollider) && !a.Overlaps(b)) continue;
                var key = a.ComponentId < b.ComponentId ? (a.ComponentId, b.ComponentId) : (b.ComponentId, a.ComponentId);
                _next.Add(key);
                if (!_touching.Contains(key)) _began.Add((a, b));
            }
        }
        (_touching, _next) = (_next, _touching);
        foreach (var (a, b) in _began)
        {
            Notify(world, a, b);
            Notify(world, b, a);
        }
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
