using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Assets.Themes;

/// <summary>
/// Shapes the toy-town scenery is built from, in tile units (a tile is 1 across, the ground
/// at y = 0). Blocks have no bottom face: scenery stands on the ground and is never seen from
/// below, and the triangles saved add up over a whole map.
/// </summary>
public static class DressingKit
{
    public static readonly Color Window = Color.FromHex(0x5d7f9e);
    public static readonly Color WindowLit = Color.FromHex(0xa9cde6);
    public static readonly Color Door = Color.FromHex(0x6b4a33);
    public static readonly Color White = Color.FromHex(0xf3f0e8);
    public static readonly Color Concrete = Color.FromHex(0xb7b5ad);
    public static readonly Color Dark = Color.FromHex(0x3a3d44);
    public static readonly Color Hedge = Color.FromHex(0x3f7d34);
    public static readonly Color LawnLight = Color.FromHex(0x86c462);
    public static readonly Color Wood = Color.FromHex(0x9a6b43);
    public static readonly Color Trunk = Color.FromHex(0x7a5232);

    /// <summary>A block from its footprint centre on the ground (or at <paramref name="y"/>) and its size.</summary>
    public static void Block(MeshBuilder b, float x, float z, float sx, float sz, float height, Color c, float y = 0)
    {
        float x0 = x - sx / 2, x1 = x + sx / 2, z0 = z - sz / 2, z1 = z + sz / 2, y1 = y + height;
        Vector3 P(float px, float py, float pz) => new(px, py, pz);
        b.AddQuad(P(x0, y1, z0), P(x0, y1, z1), P(x1, y1, z1), P(x1, y1, z0), c);
        var side = c.Scaled(0.93f);
        b.AddQuad(P(x0, y, z1), P(x1, y, z1), P(x1, y1, z1), P(x0, y1, z1), side);
        b.AddQuad(P(x1, y, z0), P(x0, y, z0), P(x0, y1, z0), P(x1, y1, z0), side);
        b.AddQuad(P(x1, y, z1), P(x1, y, z0), P(x1, y1, z0), P(x1, y1, z1), c);
        b.AddQuad(P(x0, y, z0), P(x0, y, z1), P(x0, y1, z1), P(x0, y1, z0), c);
    }

    /// <summary>A flat patch lying just above the ground (fields, pitches, yards).</summary>
    public static void Patch(MeshBuilder b, float x, float z, float sx, float sz, Color c, float y = 0.012f)
    {
        float x0 = x - sx / 2, x1 = x + sx / 2, z0 = z - sz / 2, z1 = z + sz / 2;
        b.AddQuad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), c);
    }

    /// <summary>A gabled roof over a footprint, ridge along x (or along z when <paramref name="alongZ"/>), with a small overhang.</summary>
    public static void Gable(MeshBuilder b, float x, float z, float sx, float sz, float y, float height, Color c, bool alongZ = false)
    {
        if (!alongZ)
        {
            b.AddRoof(new Vector3(x, y, z), new Vector3(sx + 0.06f, height, sz + 0.08f), c);
            return;
        }
        // The same prism turned a quarter about its own centre.
        var turn = Matrix4x4.CreateTranslation(-x, 0, -z) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0, z);
        var tmp = new MeshBuilder();
        tmp.AddRoof(new Vector3(x, y, z), new Vector3(sz + 0.06f, height, sx + 0.08f), c);
        b.Append(tmp.Build(), turn);
    }

    /// <summary>A four-sided pyramid roof.</summary>
    public static void Pyramid(MeshBuilder b, float x, float z, float sx, float sz, float y, float height, Color c)
    {
        float x0 = x - sx / 2, x1 = x + sx / 2, z0 = z - sz / 2, z1 = z + sz / 2;
        var top = new Vector3(x, y + height, z);
        Vector3 P(float px, float pz) => new(px, y, pz);
        b.AddTriangle(P(x0, z0), top, P(x1, z0), c.Scaled(0.9f));
        b.AddTriangle(P(x1, z0), top, P(x1, z1), c);
        b.AddTriangle(P(x1, z1), top, P(x0, z1), c.Scaled(0.95f));
        b.AddTriangle(P(x0, z1), top, P(x0, z0), c);
    }

    /// <summary>A row of flat windows on the face of a block that looks toward -z (or +z), evenly spaced, wound to face outward.</summary>
    public static void WindowRow(MeshBuilder b, float x, float z, float width, float y, int count, float size, Color c, bool facePlusZ = false)
    {
        var d = facePlusZ ? 0.006f : -0.006f;
        for (var i = 0; i < count; i++)
        {
            var wx = x - width / 2 + width * (i + 0.5f) / count;
            var h = size / 2;
            Vector3 P(float px, float py) => new(px, py, z + d);
            if (facePlusZ) b.AddQuad(P(wx - h, y - h), P(wx + h, y - h), P(wx + h, y + h), P(wx - h, y + h), c);
            else b.AddQuad(P(wx + h, y - h), P(wx - h, y - h), P(wx - h, y + h), P(wx + h, y + h), c);
        }
    }

    /// <summary>The same row on a face looking toward -x (or +x).</summary>
    public static void WindowColumn(MeshBuilder b, float x, float z, float depth, float y, int count, float size, Color c, bool facePlusX = false)
    {
        var d = facePlusX ? 0.006f : -0.006f;
        for (var i = 0; i < count; i++)
        {
            var wz = z - depth / 2 + depth * (i + 0.5f) / count;
            var h = size / 2;
            Vector3 P(float pz, float py) => new(x + d, py, pz);
            if (facePlusX) b.AddQuad(P(wz + h, y - h), P(wz - h, y - h), P(wz - h, y + h), P(wz + h, y + h), c);
            else b.AddQuad(P(wz - h, y - h), P(wz + h, y - h), P(wz + h, y + h), P(wz - h, y + h), c);
        }
    }

    /// <summary>Windows on all four faces of a block, <paramref name="floors"/> rows high.</summary>
    public static void Windows(MeshBuilder b, float x, float z, float sx, float sz, float y0, float floorHeight, int floors, int perSide, float size, Color c)
    {
        for (var f = 0; f < floors; f++)
        {
            var y = y0 + floorHeight * (f + 0.5f);
            WindowRow(b, x, z - sz / 2, sx * 0.86f, y, perSide, size, c);
            WindowRow(b, x, z + sz / 2, sx * 0.86f, y, perSide, size, c, facePlusZ: true);
            WindowColumn(b, x - sx / 2, z, sz * 0.86f, y, perSide, size, c);
            WindowColumn(b, x + sx / 2, z, sz * 0.86f, y, perSide, size, c, facePlusX: true);
        }
    }

    /// <summary>Ribbon windows: one strip per floor on each face, for tall blocks where single windows would cost too much.</summary>
    public static void WindowBands(MeshBuilder b, float x, float z, float sx, float sz, float y0, float floorHeight, int floors, float bandHeight, Color c)
    {
        for (var f = 0; f < floors; f++)
        {
            var y = y0 + floorHeight * (f + 0.5f);
            var hx = sx * 0.42f;
            var hz = sz * 0.42f;
            var h = bandHeight / 2;
            const float d = 0.006f;
            float x0 = x - sx / 2 - d, x1 = x + sx / 2 + d, z0 = z - sz / 2 - d, z1 = z + sz / 2 + d;
            b.AddQuad(new(x + hx, y - h, z0), new(x - hx, y - h, z0), new(x - hx, y + h, z0), new(x + hx, y + h, z0), c);
            b.AddQuad(new(x - hx, y - h, z1), new(x + hx, y - h, z1), new(x + hx, y + h, z1), new(x - hx, y + h, z1), c);
            b.AddQuad(new(x0, y - h, z - hz), new(x0, y - h, z + hz), new(x0, y + h, z + hz), new(x0, y + h, z - hz), c);
            b.AddQuad(new(x1, y - h, z + hz), new(x1, y - h, z - hz), new(x1, y + h, z - hz), new(x1, y + h, z + hz), c);
        }
    }

    /// <summary>A round-topped low-poly tree: trunk and two stacked crowns.</summary>
    public static void RoundTree(MeshBuilder b, float x, float z, float size, Color leaves)
    {
        Block(b, x, z, size * 0.16f, size * 0.16f, size * 0.45f, Trunk);
        Block(b, x, z, size * 0.8f, size * 0.8f, size * 0.5f, leaves, size * 0.4f);
        Block(b, x, z, size * 0.5f, size * 0.5f, size * 0.3f, leaves.Scaled(1.08f), size * 0.9f);
    }

    /// <summary>A picket or rail fence along a straight line, as thin posts and one rail.</summary>
    public static void Fence(MeshBuilder b, Vector2 from, Vector2 to, float height, Color c, int posts)
    {
        var d = to - from;
        var len = d.Length();
        var alongX = MathF.Abs(d.X) >= MathF.Abs(d.Y);
        var mid = (from + to) / 2;
        if (alongX) Block(b, mid.X, mid.Y, len, 0.025f, 0.03f, c, height * 0.6f);
        else Block(b, mid.X, mid.Y, 0.025f, len, 0.03f, c, height * 0.6f);
        for (var i = 0; i <= posts; i++)
        {
            var p = from + d * (i / (float)posts);
            Block(b, p.X, p.Y, 0.035f, 0.035f, height, c);
        }
    }

    /// <summary>
    /// A template root holding one lit model, and an unlit one for what glows (lamps, signs).
    /// <paramref name="build"/> fills both in design units, scaled by <paramref name="designScale"/>.
    /// </summary>
    public static GameObject Template(World w, string path, Action<MeshBuilder, MeshBuilder> build, float designScale = 1f)
    {
        // Named by the path it came from, so what a node placed can be told apart by name.
        var root = w.CreateObject(path);
        var glowKey = path + " glow";
        var lit = MeshCache.Get(w, path, () =>
        {
            var b = new MeshBuilder(path);
            var g = new MeshBuilder(glowKey);
            build(b, g);
            var glowMesh = ModelKit.Bake(g, designScale, glowKey);
            glowMesh.OneSided = true;
            MeshCache.Get(w, glowKey, () => glowMesh);
            var litMesh = ModelKit.Bake(b, designScale, path);
            litMesh.OneSided = true;
            return litMesh;
        });
        var glow = MeshCache.Get(w, glowKey, () => new Mesh(glowKey));
        Attach(w, root, "Model", lit, new Material(Color.White));
        if (glow.Indices.Count > 0) Attach(w, root, "Glow", glow, new Material(Color.White, lit: false));
        return root;
    }

    private static void Attach(World w, GameObject root, string name, Mesh mesh, Material material)
    {
        var go = w.CreateObject(name, root.transform);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
    }
}
