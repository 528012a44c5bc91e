using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// Triangle mesh data made in code: positions, normals, per-vertex colours and indices.
/// Winding is counter-clockwise seen from outside in the game's left-handed world.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "mesh")
    {
        this.name = name;
        (_vertices, _normals, _colors, _indices) = (new(), new(), new(), new());
    }

    private Mesh(Mesh shape)
    {
        shape.Fill();
        name = shape.name;
        _vertices = shape._vertices;
        _normals = shape._normals;
        _colors = shape._colors;
        _indices = shape._indices;
        _version = shape._version;
        OneSided = shape.OneSided;
        Distant = shape.Distant?.Share();
    }

    /// <summary>
    /// A mesh of its own (a renderer keeps its upload in it) over this one's lists, which are
    /// not copied: for shapes that are made once and never changed again, shown in many worlds.
    /// </summary>
    public Mesh Share() => new(this);

    public string name { get; }

    private List<Vector3> _vertices, _normals;
    private List<Color32> _colors;
    private List<int> _indices;
    private int _version;
    private Action? _fill;

    public List<Vector3> Vertices { get { Fill(); return _vertices; } }
    public List<Vector3> Normals { get { Fill(); return _normals; } }
    public List<Color32> Colors { get { Fill(); return _colors; } }
    public List<int> Indices { get { Fill(); return _indices; } }

    /// <summary>Bumped by <see cref="MarkChanged"/>; renderers re-upload a changed mesh.</summary>
    public int Version { get { Fill(); return _version; } }

    /// <summary>
    /// Has <paramref name="fill"/> build the mesh when it is next read (drawn, measured), not
    /// now; a later call before then replaces it. Marks that change many times between two
    /// drawn frames, or in a run nobody watches, are built once or not at all.
    /// </summary>
    public void FillWhenRead(Action fill) => _fill = fill;

    private void Fill()
    {
        if (_fill == null) return;
        var fill = _fill;
        _fill = null;
        fill();
    }

    /// <summary>Slot for the renderer's uploaded copy.</summary>
    public object? BackendHandle { get; set; }

    public int TriangleCount => (Released ? _releasedIndices : Indices.Count) / 3;

    /// <summary>The vertices the mesh holds, or held when its lists were let go.</summary>
    public int VertexCount => Released ? _releasedVertices : Vertices.Count;

    /// <summary>
    /// Nothing but a renderer reads this mesh's lists once it is filled (the merged scenery and
    /// the roads of a level: megabytes read once, at their upload): a renderer that keeps a copy
    /// of its own may let them go with <see cref="ReleaseData"/>.
    /// </summary>
    public bool OnlyDrawn { get; set; }

    /// <summary>Whether the lists were let go, and stay empty until the mesh is filled and marked changed again.</summary>
    public bool Released => _releasedVertices >= 0;

    private int _releasedVertices = -1, _releasedIndices;

    /// <summary>
    /// Lets the lists of an <see cref="OnlyDrawn"/> mesh go, once a renderer holds the copy it
    /// draws from; the plainer copy is made from them first. The counts and the version stay, so
    /// the renderer's copy stays current. Any other mesh is left as it is.
    /// </summary>
    public void ReleaseData()
    {
        if (!OnlyDrawn || Released) return;
        Fill();
        _ = Distant;
        (_releasedVertices, _releasedIndices) = (_vertices.Count, _indices.Count);
        (_vertices, _normals, _colors, _indices) = (new(), new(), new(), new());
    }

    /// <summary>
    /// Every face is wound counter-clockwise seen from the side it shows and nothing is seen from
    /// behind, so a renderer may skip the faces turned away from the eye (about half of a solid).
    /// </summary>
    public bool OneSided { get; set; }

    /// <summary>
    /// A plainer copy of the same shape (fewer faces, the same outline and colours) that a
    /// renderer may draw instead where the mesh covers only a few pixels.
    /// </summary>
    public Mesh? Distant
    {
        get
        {
            if (_makeDistant is { } make)
            {
                _makeDistant = null;
                _distant = make();
            }
            return _distant;
        }
        set
        {
            _makeDistant = null;
            _distant = value;
        }
    }

    private Mesh? _distant;
    private Func<Mesh>? _makeDistant;

    /// <summary>
    /// Has <paramref name="make"/> make the <see cref="Distant"/> copy when it is first read (or
    /// before this mesh's lists are let go), not now: a run nobody watches from high up never needs it.
    /// </summary>
    public void DistantWhenRead(Func<Mesh> make)
    {
        _distant = null;
        _makeDistant = make;
    }

    /// <summary>The <see cref="Distant"/> copy if there is one already, without making one that waits to be read.</summary>
    public Mesh? DistantIfMade => _makeDistant == null ? _distant : null;

    public void MarkChanged()
    {
        _version++;
        _releasedVertices = -1;
    }

    /// <summary>The box the vertices lie in (nothing once the lists were let go).</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        if (Vertices.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        return (min, max);
    }
}

/// <summary>A surface: a colour that tints the mesh's vertex colours, and whether light shades it.</summary>
public sealed class Material
{
    public Material(Color color, bool lit = true)
    {
        this.color = color;
        Lit = lit;
    }

    public Color color { get; set; }

    /// <summary>Unlit materials show their colour at full strength (lamps, sirens, overlays).</summary>
    public bool Lit { get; set; }

    public Material Clone() => new(color, Lit);
}

/// <summary>Draws a mesh with a material at its object's world placement.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material material = new(Color.White);

    /// <summary>Drawn after opaque geometry without writing depth (overlays, glows).</summary>
    public bool overlay;

    /// <summary>
    /// Scenery that stays put: a renderer may keep a picture of it (and its depth) while the
    /// camera is still and draw only the rest each frame. Any change to it (moved, switched,
    /// mesh rebuilt, recoloured) is noticed and the picture made again.
    /// </summary>
    public bool still;
}

/// <summary>A perspective camera. The renderer uses the first enabled one it finds.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 50f;
    public float nearClip = 0.1f;
    public float farClip = 500f;
    public Color backgroundColor = Color.FromHex(0x87b5d9);

    /// <summary>
    /// A ray from the camera through a screen pixel (origin top left), in world space, with
    /// +x shown on the right of the screen.
    /// </summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen, int width, int height)
    {
        var rot = transform.Rotation;
        var tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
        var aspect = width / (float)Math.Max(1, height);
        var nx = (2f * screen.X / Math.Max(1, width) - 1f) * tan * aspect;
        var ny = (1f - 2f * screen.Y / Math.Max(1, height)) * tan;
        var dir = MathUtil.Forward(rot) + MathUtil.Right(rot) * nx + MathUtil.Up(rot) * ny;
        return (transform.Position, Vector3.Normalize(dir));
    }

    /// <summary>Screen pixel of a world point, and whether it lies in front of the camera.</summary>
    public (Vector2 screen, bool inFront) WorldToScreenPoint(Vector3 world, int width, int height)
    {
        var rot = transform.Rotation;
        var rel = world - transform.Position;
        var z = Vector3.Dot(rel, MathUtil.Forward(rot));
        var x = Vector3.Dot(rel, MathUtil.Right(rot));
        var y = Vector3.Dot(rel, MathUtil.Up(rot));
        var tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad / 2f);
        var aspect = width / (float)Math.Max(1, height);
        if (z <= 1e-5f) return (default, false);
        var nx = x / (z * tan * aspect);
        var ny = y / (z * tan);
        return (new Vector2((nx + 1f) * 0.5f * width, (1f - ny) * 0.5f * height), true);
    }
}

/// <summary>The scene's directional light. Its forward axis is the direction the light travels.</summary>
public sealed class DirectionalLight : Component
{
    public Color color = new(1f, 0.97f, 0.9f);
    public float intensity = 1f;
    public Color ambient = new(0.45f, 0.48f, 0.55f);
}

/// <summary>What a renderer backend offers the hosts.</summary>
public interface IRenderer
{
    void Render(World world);
}
