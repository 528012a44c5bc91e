using System.Numerics;
using System.Runtime.InteropServices;

namespace GetawayGrid.Engine;

/// <summary>
/// Builds meshes from primitives (boxes, prisms, cylinders, discs) with flat normals and
/// per-vertex colours, and merges whole meshes under a transform, so static scenery can be
/// drawn with a few draw calls.
/// </summary>
public sealed class MeshBuilder
{
    private readonly Mesh _mesh;

    public MeshBuilder(string name = "mesh") => _mesh = new Mesh(name);

    /// <summary>
    /// Builds anew into <paramref name="into"/>, emptied first: a mesh refilled as a level goes
    /// on (board marks) keeps its lists and their room instead of growing new ones each time.
    /// </summary>
    public MeshBuilder(Mesh into)
    {
        _mesh = into;
        into.Vertices.Clear();
        into.Normals.Clear();
        into.Colors.Clear();
        into.Indices.Clear();
    }

    public int VertexCount => _mesh.Vertices.Count;

    /// <summary>Makes room for this many more quads at once, so a large mesh's lists do not grow step by step.</summary>
    public MeshBuilder Reserve(int quads)
    {
        var v = _mesh.Vertices.Count + quads * 4;
        Room(_mesh.Vertices, v);
        Room(_mesh.Normals, v);
        Room(_mesh.Colors, v);
        Room(_mesh.Indices, _mesh.Indices.Count + quads * 6);
        return this;
    }

    // Exactly the room asked for, as a new list would get: a mesh built again in lists kept
    // from before (a level's roads) would otherwise double when a little short.
    private static void Room<T>(List<T> list, int count)
    {
        if (list.Capacity < count) list.Capacity = count;
    }

    public Mesh Build()
    {
        _mesh.MarkChanged();
        return _mesh;
    }

    /// <summary>A quad from four corners in order around its face; the normal follows from the corners.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        if (float.IsNaN(n.X)) n = Vector3.UnitY;
        // One by one: a list of four made for each quad would be garbage at once.
        var i = _mesh.Vertices.Count;
        var (vs, ns, cs, ix) = (_mesh.Vertices, _mesh.Normals, _mesh.Colors, _mesh.Indices);
        vs.Add(a); vs.Add(b); vs.Add(c); vs.Add(d);
        ns.Add(n); ns.Add(n); ns.Add(n); ns.Add(n);
        cs.Add(color); cs.Add(color); cs.Add(color); cs.Add(color);
        ix.Add(i); ix.Add(i + 1); ix.Add(i + 2); ix.Add(i); ix.Add(i + 2); ix.Add(i + 3);
        return this;
    }

    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        if (float.IsNaN(n.X)) n = Vector3.UnitY;
        var i = _mesh.Vertices.Count;
        var (vs, ns, cs, ix) = (_mesh.Vertices, _mesh.Normals, _mesh.Colors, _mesh.Indices);
        vs.Add(a); vs.Add(b); vs.Add(c);
        ns.Add(n); ns.Add(n); ns.Add(n);
        cs.Add(color); cs.Add(color); cs.Add(color);
        ix.Add(i); ix.Add(i + 1); ix.Add(i + 2);
        return this;
    }

    /// <summary>An axis-aligned box.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color) => AddBox(center, size, color, Matrix4x4.Identity);

    /// <summary>A box placed by <paramref name="transform"/> after centring and sizing.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, Matrix4x4 transform) =>
        AddBox(center, size, color, BoxFaces.All, transform);

    /// <summary>An axis-aligned box with only the faces that can be seen (one standing on the ground needs no bottom).</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, BoxFaces faces) =>
        AddBox(center, size, color, faces, Matrix4x4.Identity);

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, BoxFaces faces, Matrix4x4 transform)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => Vector3.Transform(center + new Vector3(x * h.X, y * h.Y, z * h.Z), transform);
        // Each face's corners run so that the cross product points out of the box.
        if (faces.HasFlag(BoxFaces.Top)) AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);
        if (faces.HasFlag(BoxFaces.Bottom)) AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color);
        if (faces.HasFlag(BoxFaces.PosZ)) AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);
        if (faces.HasFlag(BoxFaces.NegZ)) AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color);
        if (faces.HasFlag(BoxFaces.PosX)) AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);
        if (faces.HasFlag(BoxFaces.NegX)) AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color);
        return this;
    }

    /// <summary>A gabled roof: a prism whose ridge runs along x, standing on <paramref name="baseCenter"/>.</summary>
    public MeshBuilder AddRoof(Vector3 baseCenter, Vector3 size, Color color)
    {
        var h = size / 2;
        var y0 = baseCenter.Y;
        var y1 = baseCenter.Y + size.Y;
        Vector3 B(float x, float z) => new(baseCenter.X + x * h.X, y0, baseCenter.Z + z * h.Z);
        Vector3 R(float x) => new(baseCenter.X + x * h.X, y1, baseCenter.Z);
        AddQuad(B(-1, -1), R(-1), R(1), B(1, -1), color);
        AddQuad(B(1, 1), R(1), R(-1), B(-1, 1), color);
        AddTriangle(B(-1, 1), R(-1), B(-1, -1), color.Scaled(0.9f));
        AddTriangle(B(1, -1), R(1), B(1, 1), color.Scaled(0.9f));
        return this;
    }

    /// <summary>A closed cylinder along y with its base centre at <paramref name="baseCenter"/>.</summary>
    public MeshBuilder AddCylinder(Vector3 baseCenter, float radius, float height, Color color, int segments = 12) =>
        AddCylinder(baseCenter, radius, height, color, Matrix4x4.Identity, segments);

    public MeshBuilder AddCylinder(Vector3 baseCenter, float radius, float height, Color color, Matrix4x4 transform, int segments = 12)
    {
        segments = Math.Max(3, segments);
        Vector3 P(float a, float y) => Vector3.Transform(baseCenter + new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius), transform);
        var top = Vector3.Transform(baseCenter + new Vector3(0, height, 0), transform);
        var bottom = Vector3.Transform(baseCenter, transform);
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            AddQuad(P(a0, 0), P(a1, 0), P(a1, height), P(a0, height), color);
            AddTriangle(top, P(a0, height), P(a1, height), color);
            AddTriangle(bottom, P(a1, 0), P(a0, 0), color);
        }
        return this;
    }

    /// <summary>A flat disc in the xz plane facing up.</summary>
    public MeshBuilder AddDisc(Vector3 center, float radius, Color color, int segments = 16)
    {
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            AddTriangle(center, center + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius, center + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius, color);
        }
        return this;
    }

    /// <summary>Appends a whole mesh placed by a transform, tinted by <paramref name="tint"/>.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        var baseIndex = _mesh.Vertices.Count;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        // Every model is baked through here, and the board marks each time they change: the
        // lists grow once and are written as spans. A mesh appended to itself reads a copy.
        var self = ReferenceEquals(mesh, _mesh);
        ReadOnlySpan<Vector3> pos = self ? mesh.Vertices.ToArray() : CollectionsMarshal.AsSpan(mesh.Vertices);
        ReadOnlySpan<Vector3> nor = self ? mesh.Normals.ToArray() : CollectionsMarshal.AsSpan(mesh.Normals);
        ReadOnlySpan<Color32> col = self ? mesh.Colors.ToArray() : CollectionsMarshal.AsSpan(mesh.Colors);
        ReadOnlySpan<int> idx = self ? mesh.Indices.ToArray() : CollectionsMarshal.AsSpan(mesh.Indices);
        var n = pos.Length;
        var (vs, ns, cs, ix) = (_mesh.Vertices, _mesh.Normals, _mesh.Colors, _mesh.Indices);
        var (v0, n0, c0, i0) = (vs.Count, ns.Count, cs.Count, ix.Count);
        CollectionsMarshal.SetCount(vs, v0 + n);
        CollectionsMarshal.SetCount(ns, n0 + n);
        CollectionsMarshal.SetCount(cs, c0 + n);
        CollectionsMarshal.SetCount(ix, i0 + idx.Length);
        var outV = CollectionsMarshal.AsSpan(vs)[v0..];
        var outN = CollectionsMarshal.AsSpan(ns)[n0..];
        var outC = CollectionsMarshal.AsSpan(cs)[c0..];
        var outI = CollectionsMarshal.AsSpan(ix)[i0..];
        for (var i = 0; i < n; i++)
        {
            outV[i] = Vector3.Transform(pos[i], transform);
            var nn = Vector3.TransformNormal(nor[i], normalMatrix);
            outN[i] = nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY;
            var c = col[i];
            outC[i] = tint is { } t ? Tinted((Color)c, t) : c;
        }
        for (var i = 0; i < idx.Length; i++) outI[i] = baseIndex + idx[i];
        return this;
    }

    private static Color Tinted(Color c, Color t) => new(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a);
}

/// <summary>Faces of a box, before any transform.</summary>
[Flags]
public enum BoxFaces
{
    Top = 1,
    Bottom = 2,
    PosZ = 4,
    NegZ = 8,
    PosX = 16,
    NegX = 32,
    Sides = PosZ | NegZ | PosX | NegX,
    All = Top | Bottom | Sides,
}
