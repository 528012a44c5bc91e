using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Assets;

/// <summary>
/// Shapes the vehicle models share: side profiles pushed out across the car's width, wheels,
/// lamps. Models are drawn in "design units" (a car is about 10 long along +z, 5 wide, wheels
/// on y = 0) and scaled when baked, so the player's cars and the enemies share one look.
/// </summary>
public static class ModelKit
{
    public static readonly Color Tyre = Color.FromHex(0x1d1e22);
    public static readonly Color Hub = Color.FromHex(0xb8bcc4);
    public static readonly Color Glass = Color.FromHex(0x2b3f57);
    public static readonly Color GlassDark = Color.FromHex(0x1b2735);
    public static readonly Color Trim = Color.FromHex(0x26282d);
    public static readonly Color Chrome = Color.FromHex(0xd8dce2);
    public static readonly Color HeadLight = Color.FromHex(0xfff6d2);
    public static readonly Color TailLight = Color.FromHex(0xd11f26);

    /// <summary>
    /// A convex side profile (points in (z, y), in order around the outline) pushed out from
    /// x = <paramref name="x0"/> to x = <paramref name="x1"/>: car bodies, cabins, wedges.
    /// </summary>
    public static void Profile(MeshBuilder b, IReadOnlyList<Vector2> zy, float x0, float x1, Color color)
    {
        var n = zy.Count;
        // The faces are wound to face out of an outline that runs counter-clockwise (z to the
        // right, y up), as vehicles are drawn one-sided; one given the other way round is read backwards.
        var twice = 0f;
        for (var i = 0; i < n; i++) twice += zy[i].X * zy[(i + 1) % n].Y - zy[(i + 1) % n].X * zy[i].Y;
        var at = twice < 0 ? (Func<int, Vector2>)(i => zy[n - 1 - i]) : i => zy[i];
        Vector3 L(int i) => new(x0, at(i).Y, at(i).X);
        Vector3 R(int i) => new(x1, at(i).Y, at(i).X);
        for (var i = 1; i < n - 1; i++)
        {
            b.AddTriangle(L(0), L(i), L(i + 1), color);
            b.AddTriangle(R(0), R(i + 1), R(i), color);
        }
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            b.AddQuad(L(i), R(i), R(j), L(j), color);
        }
    }

    /// <summary>A profile centred on x = 0 with the given full width.</summary>
    public static void Profile(MeshBuilder b, IReadOnlyList<Vector2> zy, float width, Color color) =>
        Profile(b, zy, -width / 2, width / 2, color);

    public static Vector2[] Pts(params float[] zy)
    {
        var p = new Vector2[zy.Length / 2];
        for (var i = 0; i < p.Length; i++) p[i] = new Vector2(zy[2 * i], zy[2 * i + 1]);
        return p;
    }

    /// <summary>A wheel standing on y = 0 with its axle along x, centred at (x, r, z).</summary>
    public static void Wheel(MeshBuilder b, float x, float z, float radius, float width, Color? hub = null)
    {
        // A cylinder is built along y; turn it onto the x axis and move it to the wheel's place.
        var place = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, radius, z);
        // Seen from afar a wheel is a few pixels across: a plain six-sided tyre, without its hub cap.
        if (Plain.TryGetValue(b, out _))
        {
            b.AddCylinder(new Vector3(0, -width / 2, 0), radius, width, Tyre, place, 6);
            return;
        }
        b.AddCylinder(new Vector3(0, -width / 2, 0), radius, width, Tyre, place, 12);
        // Local y becomes -x after the turn; the hub cap stands a little proud of the outer face only.
        var a = x >= 0 ? -(width / 2 + 0.05f) : width / 2 - 0.01f;
        b.AddCylinder(new Vector3(0, a, 0), radius * 0.55f, 0.06f, hub ?? Hub, place, 8);
    }

    /// <summary>Four wheels at the corners of a wheelbase.</summary>
    public static void Wheels(MeshBuilder b, float track, float frontZ, float rearZ, float radius, float width, Color? hub = null)
    {
        foreach (var x in new[] { -track / 2, track / 2 })
        foreach (var z in new[] { frontZ, rearZ })
            Wheel(b, x, z, radius, width, hub);
    }

    /// <summary>A small box lamp (head or tail light) flush with a face.</summary>
    public static void Lamp(MeshBuilder b, Vector3 center, Vector3 size, Color color) => b.AddBox(center, size, color);

    // Builders making a vehicle's distant copy.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<MeshBuilder, object> Plain = new();

    /// <summary>
    /// A vehicle's one-sided mesh from its design, scaled by <paramref name="scale"/>, with a
    /// distant copy made from the same design with plainer wheels: on the whole-map view each of
    /// some twenty vehicles would otherwise send a few hundred triangles for wheels two pixels wide.
    /// </summary>
    public static Mesh Vehicle(Action<MeshBuilder> design, float scale, string name)
    {
        Mesh Made(bool plain)
        {
            var b = new MeshBuilder("design");
            if (plain) Plain.Add(b, b);
            design(b);
            return Bake(b, scale, plain ? name + " distant" : name);
        }
        var near = Made(plain: false);
        near.Distant = Made(plain: true);
        return near;
    }

    /// <summary>Copies a design-unit mesh into a new one scaled by <paramref name="scale"/>.</summary>
    public static Mesh Bake(MeshBuilder design, float scale, string name)
    {
        var out_ = new MeshBuilder(name);
        out_.Append(design.Build(), Matrix4x4.CreateScale(scale));
        var mesh = out_.Build();
        mesh.OneSided = true;
        return mesh;
    }
}

/// <summary>
/// Meshes shared by every object of a world made from the same template: twenty enemy cars
/// upload one body mesh. A shape is built once in the process, the first time any world asks
/// for it, and each world gets its own mesh over the same lists, because the renderer stores
/// its upload in the mesh. What is handed out is never changed.
/// </summary>
public static class MeshCache
{
    private sealed class Store : Dictionary<string, Mesh>
    {
        public Store() : base(StringComparer.Ordinal) { }
    }

    // Worlds run side by side (tests, the bench) and ask for the same shapes at once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Mesh>> Shapes = new(StringComparer.Ordinal);

    public static Mesh Get(World w, string key, Func<Mesh> build)
    {
        var store = w.GetSingleton<Store>(typeof(MeshCache));
        if (store == null)
        {
            store = new Store();
            w.SetSingleton(typeof(MeshCache), store);
        }
        if (!store.TryGetValue(key, out var mesh))
        {
            mesh = Shape(key, build).Share();
            store[key] = mesh;
        }
        return mesh;
    }

    /// <summary>The process's one copy of a shape, built now if no world has asked for it yet.</summary>
    public static Mesh Shape(string key, Func<Mesh> build) =>
        Shapes.GetOrAdd(key, static (_, b) => new Lazy<Mesh>(b, LazyThreadSafetyMode.ExecutionAndPublication), build).Value;
}
