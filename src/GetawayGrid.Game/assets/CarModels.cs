/*
 * Models the four shop cars from side outlines, boxes, wheels and lamps. Register stores one
 * factory per car number; a factory calls Create, which makes the object and asks MeshCache for
 * the mesh, and Mesh picks the body routine that fills the builder Vehicle hands it. Side outlines
 * are lists of (z, y) pairs, while box centres and sizes are the usual (x, y, z). The routines
 * share only constants, so the cars can be changed one at a time, but Stripe also draws the enemy
 * sedan's band.
 */
using System.Numerics;
using GetawayGrid.Engine;
using static GetawayGrid.Game.Assets.ModelKit;

namespace GetawayGrid.Game.Assets;

/// <summary>
/// The four cars of the shop, one template each ("Prefab/Car 1" to "Prefab/Car 4"): a red
/// hatchback, a blue coupe with a spoiler, a green pickup and a yellow supercar. Each is one
/// merged mesh about 10 long (nose along +z), 5 wide and 4 high with its wheels on y = 0; the
/// player's car shows it at a sixth of that size.
/// </summary>
public static class CarModels
{
    /// <summary>
    /// Sets how many templates Register adds. Raising it alone makes car 5 a second yellow
    /// supercar, because Mesh sends unlisted numbers to its default case.
    /// </summary>
    public const int Count = 4;

    public static readonly Color HatchRed = Color.FromHex(0xd8392b);
    public static readonly Color CoupeBlue = Color.FromHex(0x2f6fd6);
    public static readonly Color PickupGreen = Color.FromHex(0x3f9b4a);
    public static readonly Color SuperYellow = Color.FromHex(0xf7b21e);

    /// <summary>Resource path of car template <paramref name="number"/> (1 to 4).</summary>
    public static string Path(int number) => "Prefab/Car " + number;

    public static void Register(Content content)
    {
        for (var n = 1; n <= Count; n++)
        {
            // A for loop has one variable that its lambdas share, so a factory run after the loop
            // would see n as 5. The copy keeps each factory on its own number.
            var number = n;
            content.AddTemplate(Path(number), w => Create(w, number));
        }
    }

    /// <summary>The template's root: one object drawing the car's merged mesh.</summary>
    public static GameObject Create(World w, int number)
    {
        var go = w.CreateObject("Car " + number);
        var r = go.AddComponent<MeshRenderer>();
        // The key holds the number, so the four bodies have separate cache entries.
        r.mesh = MeshCache.Get(w, "car" + number, () => Mesh(number));
        // The paint is already in the mesh colours, so the material stays white for every car.
        r.material = new Material(Color.White);
        return go;
    }

    /// <summary>
    /// Numbers outside 1 to 3 give the supercar, so a wrong number shows up as a yellow car, not as
    /// an error.
    /// </summary>
    public static Mesh Mesh(int number)
    {
        // Scale 1 keeps the design units. Enemy bodies pass 0.16 here instead, which turns a
        // length of 10 into 1.6.
        return Vehicle(b =>
        {
            switch (number)
            {
                case 1: Hatchback(b); break;
                case 2: Coupe(b); break;
                case 3: Pickup(b); break;
                default: Supercar(b); break;
            }
        }, 1f, "car " + number);
    }

    private static void Hatchback(MeshBuilder b)
    {
        var paint = HatchRed;
        Profile(b, Pts(-4.7f, 0.45f, 4.6f, 0.45f, 4.95f, 1.0f, 4.8f, 1.9f, 3.2f, 2.25f, -4.6f, 2.35f, -4.9f, 1.5f), 4.6f, paint);
        // The glass starts at 2.3 at the back, just under the body's top edge of about 2.35, so no
        // gap shows between them.
        Profile(b, Pts(-4.4f, 2.3f, 2.9f, 2.25f, 1.0f, 3.75f, -4.0f, 3.85f), 4.2f, Glass);
        Profile(b, Pts(-4.05f, 3.8f, 1.05f, 3.72f, 0.95f, 3.95f, -4.0f, 4.0f), 4.3f, paint);
        // Door pillars break the glass into windows.
        b.AddBox(new Vector3(0, 3.05f, -0.9f), new Vector3(4.28f, 1.5f, 0.35f), paint);
        // The 4.28 width falls between the glass (4.2) and the roof (4.3): the pillar stands 0.04
        // proud of the glass on each side and stays 0.01 inside the roof's edge.
        b.AddBox(new Vector3(0, 3.05f, -3.75f), new Vector3(4.28f, 1.5f, 0.4f), paint);
        Wheels(b, 4.3f, 3.1f, -3.1f, 0.95f, 0.8f);
        b.AddBox(new Vector3(0, 0.8f, 4.95f), new Vector3(4.4f, 0.5f, 0.3f), Trim);
        b.AddBox(new Vector3(0, 0.8f, -4.85f), new Vector3(4.4f, 0.5f, 0.3f), Trim);
        b.AddBox(new Vector3(0, 1.35f, 4.92f), new Vector3(2.0f, 0.4f, 0.12f), Trim);
        // The sign of x mirrors each part, and the factors move it outward: 1.6 * 1.42 puts a
        // mirror's centre at 2.27, its inner face just touching the glass side at 2.1.
        foreach (var x in new[] { -1.6f, 1.6f })
        {
            Lamp(b, new Vector3(x, 1.55f, 4.88f), new Vector3(0.9f, 0.35f, 0.15f), HeadLight);
            Lamp(b, new Vector3(x * 1.06f, 1.9f, -4.78f), new Vector3(0.8f, 0.4f, 0.15f), TailLight);
            // Mirrors.
            b.AddBox(new Vector3(x * 1.42f, 2.55f, 1.9f), new Vector3(0.35f, 0.3f, 0.5f), paint);
        }
    }

    private static void Coupe(MeshBuilder b)
    {
        var paint = CoupeBlue;
        var white = Color.FromHex(0xf4f6fa);
        var body = Pts(-4.9f, 0.4f, 4.9f, 0.4f, 5.2f, 0.9f, 4.9f, 1.55f, 1.4f, 1.9f, -4.8f, 2.05f, -5.05f, 1.2f);
        Profile(b, body, 4.8f, paint);
        var cabin = Pts(-3.9f, 2.0f, 1.6f, 1.88f, -0.2f, 3.1f, -2.5f, 3.15f);
        Profile(b, cabin, 4.2f, Glass);
        Profile(b, Pts(-2.55f, 3.1f, -0.15f, 3.06f, -0.25f, 3.3f, -2.45f, 3.32f), 4.25f, paint);
        // Twin racing stripes over the bonnet, the roof and the boot.
        foreach (var x in new[] { -0.55f, 0.55f })
        {
            // These points repeat the top edge of the body outline above, so change both together
            // or the stripes will sink or float.
            Stripe(b, Pts(4.9f, 1.55f, 1.4f, 1.9f, -4.8f, 2.05f), x - 0.22f, x + 0.22f, white);
            // The roof needs its own call, since one list would draw a band through the air from
            // boot to roof. Its points repeat the roof's top edge.
            Stripe(b, Pts(-0.25f, 3.3f, -2.45f, 3.32f), x - 0.22f, x + 0.22f, white);
        }
        // The spoiler.
        b.AddBox(new Vector3(0, 2.85f, -4.45f), new Vector3(4.7f, 0.15f, 0.9f), Trim);
        foreach (var x in new[] { -1.5f, 1.5f }) b.AddBox(new Vector3(x, 2.45f, -4.45f), new Vector3(0.2f, 0.75f, 0.4f), Trim);
        Wheels(b, 4.6f, 3.2f, -3.2f, 0.9f, 0.85f, Color.FromHex(0xe0e4ea));
        b.AddBox(new Vector3(0, 0.6f, 5.05f), new Vector3(4.6f, 0.4f, 0.3f), Trim);
        b.AddBox(new Vector3(0, 0.65f, -4.95f), new Vector3(4.6f, 0.4f, 0.3f), Trim);
        foreach (var x in new[] { -1.7f, 1.7f })
        {
            Lamp(b, new Vector3(x, 1.2f, 5.02f), new Vector3(1.1f, 0.22f, 0.15f), HeadLight);
            Lamp(b, new Vector3(x, 1.65f, -4.92f), new Vector3(1.0f, 0.25f, 0.15f), TailLight);
            b.AddBox(new Vector3(x * 1.33f, 2.2f, 1.3f), new Vector3(0.35f, 0.28f, 0.45f), paint);
        }
    }

    private static void Pickup(MeshBuilder b)
    {
        var paint = PickupGreen;
        var bed = Color.FromHex(0x2a5e31);
        Profile(b, Pts(-5f, 0.75f, 4.95f, 0.75f, 5.1f, 1.5f, 4.95f, 2.55f, -5f, 2.55f), 4.8f, paint);
        Profile(b, Pts(-1.3f, 2.5f, 2.4f, 2.5f, 1.5f, 4.0f, -1.3f, 4.0f), 4.4f, Glass);
        Profile(b, Pts(-1.35f, 3.95f, 1.55f, 3.95f, 1.5f, 4.15f, -1.35f, 4.15f), 4.5f, paint);
        b.AddBox(new Vector3(0, 3.25f, -1.2f), new Vector3(4.5f, 1.5f, 0.3f), paint);
        b.AddBox(new Vector3(0, 3.25f, 0.55f), new Vector3(4.46f, 1.5f, 0.3f), paint);
        // The open bed: walls, tailgate and a darker floor.
        foreach (var x in new[] { -2.25f, 2.25f }) b.AddBox(new Vector3(x, 3.0f, -3.15f), new Vector3(0.3f, 0.9f, 3.7f), paint);
        b.AddBox(new Vector3(0, 3.0f, -4.85f), new Vector3(4.8f, 0.9f, 0.3f), paint);
        // The bed is not cut into the body: walls and tailgate stand on its flat top at 2.55, and
        // this slab, reaching 2.60, covers the green paint between them.
        b.AddBox(new Vector3(0, 2.58f, -3.1f), new Vector3(4.2f, 0.04f, 3.4f), bed);
        // Roof light bar.
        b.AddBox(new Vector3(0, 4.3f, 0.1f), new Vector3(3.6f, 0.2f, 0.35f), Trim);
        // The lamps sit at x = -1.2, -0.4, 0.4 and 1.2, with their backs on the light bar's front
        // face at z = 0.275.
        for (var i = 0; i < 4; i++) Lamp(b, new Vector3(-1.2f + 0.8f * i, 4.3f, 0.3f), new Vector3(0.5f, 0.18f, 0.05f), HeadLight);
        Wheels(b, 4.3f, 3.2f, -3.1f, 1.15f, 0.85f, Color.FromHex(0x8d9096));
        // The z values match the axles passed to Wheels, so move them together to keep the arches
        // over the wheels.
        foreach (var x in new[] { -2.42f, 2.42f })
        foreach (var z in new[] { 3.2f, -3.1f })
            b.AddBox(new Vector3(x, 2.3f, z), new Vector3(0.3f, 0.3f, 2.7f), Trim);
        b.AddBox(new Vector3(0, 1.0f, 5.1f), new Vector3(4.9f, 0.45f, 0.35f), Chrome);
        b.AddBox(new Vector3(0, 1.95f, 5.02f), new Vector3(2.0f, 0.7f, 0.12f), Chrome);
        b.AddBox(new Vector3(0, 1.0f, -5.05f), new Vector3(4.9f, 0.4f, 0.3f), Trim);
        foreach (var x in new[] { -1.75f, 1.75f }) Lamp(b, new Vector3(x, 2.05f, 5.0f), new Vector3(0.9f, 0.4f, 0.15f), HeadLight);
        foreach (var x in new[] { -2.25f, 2.25f }) Lamp(b, new Vector3(x, 2.95f, -5.02f), new Vector3(0.32f, 0.6f, 0.1f), TailLight);
    }

    private static void Supercar(MeshBuilder b)
    {
        var paint = SuperYellow;
        var accent = Color.FromHex(0xf0661f);
        var carbon = Color.FromHex(0x1e1f23);
        Profile(b, Pts(-5f, 0.35f, 5.1f, 0.35f, 5.3f, 0.7f, 4.9f, 1.05f, 1.2f, 1.55f, -4.9f, 1.85f, -5.1f, 1.0f), 5.2f, paint);
        Profile(b, Pts(-2.6f, 1.75f, 1.5f, 1.5f, -0.4f, 2.55f, -1.9f, 2.6f), 3.8f, Glass);
        // Orange skirts low on the flanks, a carbon engine cover and a wing.
        b.AddBox(new Vector3(0, 0.62f, 0), new Vector3(5.32f, 0.3f, 8.0f), accent);
        Stripe(b, Pts(4.9f, 1.05f, 1.2f, 1.55f), -0.3f, 0.3f, accent);
        b.AddBox(new Vector3(0, 1.86f, -3.7f), new Vector3(3.4f, 0.1f, 1.8f), carbon);
        // The slats run from z = -3.0 to -4.35, within the cover's -2.8 to -4.6, and sink 0.01
        // into its top.
        for (var i = 0; i < 4; i++) b.AddBox(new Vector3(0, 1.93f, -3.0f - 0.45f * i), new Vector3(3.2f, 0.06f, 0.12f), Trim);
        foreach (var x in new[] { -2.62f, 2.62f }) b.AddBox(new Vector3(x, 1.0f, -1.2f), new Vector3(0.1f, 0.5f, 1.6f), carbon);
        b.AddBox(new Vector3(0, 2.4f, -4.6f), new Vector3(5.0f, 0.12f, 0.8f), carbon);
        // The struts span 1.75 to 2.35, so they end inside both the body's top (about 1.83 here)
        // and the wing's underside (2.34).
        foreach (var x in new[] { -1.8f, 1.8f }) b.AddBox(new Vector3(x, 2.05f, -4.5f), new Vector3(0.15f, 0.6f, 0.3f), carbon);
        Wheels(b, 4.5f, 3.3f, -3.2f, 0.85f, 0.9f, Color.FromHex(0x3a3c42));
        foreach (var x in new[] { -1.9f, 1.9f }) Lamp(b, new Vector3(x, 0.92f, 5.02f), new Vector3(1.0f, 0.14f, 0.2f), HeadLight);
        Lamp(b, new Vector3(0, 1.45f, -5.0f), new Vector3(4.4f, 0.14f, 0.12f), TailLight);
    }

    /// <summary>A thin band lying on a top outline (z, y) between x0 and x1: stripes, trims.</summary>
    public static void Stripe(MeshBuilder b, IReadOnlyList<Vector2> top, float x0, float x1, Color color)
    {
        // Lift keeps the band off the paint so the two surfaces don't flicker, and depth sinks its
        // underside into the body.
        const float lift = 0.03f, depth = 0.08f;
        // Each pair of neighbouring points makes one piece, so three points give two, and a list
        // of one or none draws nothing.
        for (var i = 0; i + 1 < top.Count; i++)
        {
            var p = top[i];
            var q = top[i + 1];
            // X holds z and Y holds height. The coupe's first piece, (4.9, 1.55) to (1.4, 1.9),
            // has its top at 1.58 and 1.93 and its underside at 1.47 and 1.82. The offsets are
            // purely vertical, so neighbouring pieces meet in the same edge without a gap.
            Profile(b, Pts(p.X, p.Y - depth, q.X, q.Y - depth, q.X, q.Y + lift, p.X, p.Y + lift), x0, x1, color);
        }
    }
}
