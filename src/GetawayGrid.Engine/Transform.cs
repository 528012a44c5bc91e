using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// Placement of a scene object relative to its parent: translation, rotation, scale.
/// World values are composed through the parent chain on demand.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    // A change marks this transform and everything below it stale, and a world value read is
    // worked out again only where it is stale, parents first: reading a car's placement never
    // walks up through its sector, row and map to find out whether they moved. The marking
    // stops at a transform already stale, since all below it are stale too (a refresh always
    // refreshes the parents first, so nothing fresh ever hangs under something stale).
    // The world counter moves on each time the world matrix is recomputed.
    private bool _stale = true;
    // Some child has been fresh since this was last marked: a car whose parts nobody reads (no
    // window draws them) is marked without looking at each part.
    private bool _freshBelow;
    private int _worldVersion;
    // Moves on when the local rotation or scale may have changed (not the position).
    private int _shapeVersion;

    /// <summary>Moves on whenever the local rotation or scale may have changed; a move alone leaves it.</summary>
    internal int ShapeVersion => _shapeVersion;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); _shapeVersion++; Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; _shapeVersion++; Touch(); }
    }

    /// <summary>
    /// Scale, then rotation, then translation, built directly: the same numbers the three
    /// matrices multiplied would give (their products only ever add exact zeros), for a
    /// fraction of the work.
    /// </summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(_localRotation);
            var s = _localScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = _localPosition.X; m.M42 = _localPosition.Y; m.M43 = _localPosition.Z;
            return m;
        }
    }

    private Matrix4x4 _world;

    /// <summary>Local-to-world matrix (row-vector convention: world = local * matrix), cached until this or a parent changes.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            RefreshWorld();
            return _world;
        }
    }

    /// <summary>The world matrix without copying it (colliders read it every fixed step).</summary>
    internal ref readonly Matrix4x4 WorldMatrixRef
    {
        get
        {
            RefreshWorld();
            return ref _world;
        }
    }

    private Matrix4x4 _inverseWorld;
    private int _inverseVersion = -1;

    // World to local, kept with the world matrix it was inverted from: whatever is placed in
    // world terms under this object (a car entering a sector, a cloud drifting) shares one
    // inversion until the object itself moves.
    private ref readonly Matrix4x4 InverseWorldRef
    {
        get
        {
            RefreshWorld();
            return ref KeptInverse();
        }
    }

    // The inverse of the world matrix as it stands (brought up to date by the caller).
    private ref readonly Matrix4x4 KeptInverse()
    {
        if (_inverseVersion != _worldVersion)
        {
            Matrix4x4.Invert(_world, out _inverseWorld);
            _inverseVersion = _worldVersion;
        }
        return ref _inverseWorld;
    }

    /// <summary>World-to-local matrix, the inverse of <see cref="WorldMatrix"/> (NaN where that has none), kept until this or a parent changes.</summary>
    public Matrix4x4 WorldToLocalMatrix => InverseWorldRef;

    /// <summary>Moves each time the world matrix is recomputed; read after <see cref="WorldMatrixRef"/>.</summary>
    internal int WorldVersion => _worldVersion;

    // Brings the cached world matrix up to date, parents first. Walking the chain by reference
    // rather than returning each parent's matrix keeps a deep chain from copying 64 bytes a level.
    private void RefreshWorld()
    {
        if (!_stale) return;
        var parent = Parent;
        if (parent == null) _world = LocalMatrix;
        else
        {
            parent.RefreshWorld();
            _world = LocalMatrix * parent._world;
            parent._freshBelow = true;
        }
        _stale = false;
        _worldVersion++;
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.WorldMatrixRef);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            LocalPosition = Vector3.Transform(value, Parent.InverseWorldRef);
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.KeptRotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.KeptRotation) * value;
    }

    /// <summary>Scale of this object in world units along its own axes (ignores skew).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.KeptScale;

    // A parent's world rotation and scale, kept with the world matrix they belong to: a car
    // entering a sector every tick reads them through the sector's row and the map each time.
    private Quaternion _keptRotation;
    private Vector3 _keptScale;
    private int _keptVersion = -1;

    private Quaternion KeptRotation
    {
        get
        {
            Keep();
            return _keptRotation;
        }
    }

    private Vector3 KeptScale
    {
        get
        {
            Keep();
            return _keptScale;
        }
    }

    private void Keep()
    {
        RefreshWorld();
        if (_keptVersion == _worldVersion) return;
        _keptRotation = Rotation;
        _keptScale = LossyScale;
        _keptVersion = _worldVersion;
    }

    public Vector3 Forward => MathUtil.Forward(Rotation);

    public Transform GetChild(int index) => _children[index];

    /// <summary>Direct child by name; a path with '/' walks down several levels.</summary>
    public Transform? Find(string name)
    {
        var cur = this;
        foreach (var part in name.Split('/'))
        {
            Transform? hit = null;
            foreach (var c in cur._children)
            {
                if (c.gameObject.name == part && !c.gameObject.IsDestroyed) { hit = c; break; }
            }
            if (hit == null) return null;
            cur = hit;
        }
        return cur;
    }

    /// <summary>
    /// Re-parents this object. With <paramref name="worldPositionStays"/> the world placement is
    /// kept (the local values change), otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException("An object cannot become a child of itself or of its descendants.");
        }

        // Position, Rotation and LossyScale, and below their inverses, with one look up each
        // parent's chain instead of one per value: a car changes sector every tick.
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays)
        {
            if (Parent is { } old)
            {
                old.Keep();
                wp = Vector3.Transform(_localPosition, old._world);
                wr = Quaternion.Normalize(old._keptRotation * _localRotation);
                ws = _localScale * old._keptScale;
            }
            else { wp = _localPosition; wr = _localRotation; ws = _localScale; }
        }

        Parent?.RemoveChild(this);
        Parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            if (parent == null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                parent.Keep();
                _localPosition = Vector3.Transform(wp, parent.KeptInverse());
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent._keptRotation) * wr);
                var ps = parent._keptScale;
                _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        _shapeVersion++;
        Touch();
        gameObject.OnHierarchyChanged();
    }

    /// <summary>Moves this object to the end of its parent's children: widgets drawn later lie on top.</summary>
    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?.RemoveChild(this);
        Parent = null;
        Touch();
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    // By reference, as List.Remove would find it (a transform is equal only to itself and is a
    // child once), without a virtual Equals call per sibling, and from the end: a car leaves a
    // sector full of meshes every tick, and it came in after them.
    private void RemoveChild(Transform child)
    {
        var i = _children.Count - 1;
        while (i >= 0 && !ReferenceEquals(_children[i], child)) i--;
        if (i >= 0) _children.RemoveAt(i);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void Touch()
    {
        if (!_stale) MarkStale();
    }

    private void MarkStale()
    {
        _stale = true;
        if (!_freshBelow) return;
        _freshBelow = false;
        var children = _children;
        for (var i = 0; i < children.Count; i++)
            if (!children[i]._stale) children[i].MarkStale();
    }
}
