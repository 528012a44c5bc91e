using System.Numerics;
using GetawayGrid.Engine;
using static GetawayGrid.Game.Assets.ModelKit;

namespace GetawayGrid.Game.Assets;

/// <summary>
/// The enemy vehicles: a motorbike, a sedan and a box truck, each as a gang vehicle in dark
/// paint or as a black-and-white police vehicle with a red and blue light bar. A model is one
/// object drawing the merged body, with its lamps as direct children, each drawing a unit
/// cube with a material of its own so that the car can light one lamp at a time.
/// Bodies are drawn in the player's car's design units and baked at <see cref="Scale"/>, so
/// a sedan is 1.6 long and 0.8 wide, sized for the 1.2-wide roads of a 3-unit sector.
/// </summary>
public static class EnemyModels
{
    public const float Scale = 0.16f;

    public static readonly string[] SignalLamps = ["Right1", "Left1", "Right2", "Left2", "Right3", "Left3"];
    public const string SirenLeft = "SirenLeft";
    public const string SirenRight = "SirenRight";

    public static readonly Color GangPaint = Color.FromHex(0x2a2d34);
    public static readonly Color GangAccent = Color.FromHex(0xc7332b);
    public static readonly Color PoliceBlack = Color.FromHex(0x16171b);
    public static readonly Color PoliceWhite = Color.FromHex(0xf1f3f6);
    public static readonly Color LampOff = Color.Black;
    /// <summary>The siren's dark housing, seen when the lenses are switched off (transparent).</summary>
    public static readonly Color SirenHousing = Color.FromHex(0x3a3d45);

    /// <summary>Number of turn-signal pairs a kind carries: 1 for a bike, 2 for a car, 3 for a truck.</summary>
    public static int SignalPairs(int kind) => Math.Clamp(kind, 0, 2) + 1;

    private readonly record struct LampSpot(string Name, Vector3 Center, Vector3 Size);

    /// <summary>The model object for an enemy of <paramref name="kind"/> (0 bike, 1 car, 2 truck).</summary>
    public static GameObject Create(World w, int kind, bool special, Transform? parent = null)
    {
        kind = Math.Clamp(kind, 0, 2);
        var model = w.CreateObject("Model", parent);
        var body = model.AddComponent<MeshRenderer>();
        body.mesh = MeshCache.Get(w, $"enemy{kind}{(special ? "s" : "")}", () => BodyMesh(kind, special));
        body.material = new Material(Color.White);

        var (signals, sirens) = Lamps(kind);
        var lamp = MeshCache.Get(w, "lamp", UnitCube);
        for (var i = 0; i < 2 * SignalPairs(kind); i++) AddLamp(w, model, lamp, signals[i], LampOff);
        if (special)
        {
            // The two lenses differ in shape as well as colour: the left one is a row of bars
            // across the light bar, the right one a solid block, so the pair reads as a siren in
            // any palette and to a player who tells red from blue by brightness alone.
            var left = sirens[0];
            var across = left.Size.X > left.Size.Z;
            AddLamp(w, model, MeshCache.Get(w, across ? "siren bars x" : "siren bars z", () => SirenBars(across)), left, Color.Clear);
            AddLamp(w, model, lamp, sirens[1], Color.Clear);
        }
        return model;
    }

    private static void AddLamp(World w, GameObject model, Mesh cube, LampSpot spot, Color color)
    {
        var go = w.CreateObject(spot.Name, model.transform);
        go.transform.LocalPosition = spot.Center * Scale;
        go.transform.LocalScale = spot.Size * Scale;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = cube;
        r.material = new Material(color, lit: false);
    }

    /// <summary>How many bars the striped siren lens has.</summary>
    public const int SirenBarCount = 3;

    /// <summary>A unit cube cut into bars with gaps between them, along x or along z (the lens's long side).</summary>
    public static Mesh SirenBars(bool alongX)
    {
        var b = new MeshBuilder("siren bars");
        const float bar = 1f / (SirenBarCount * 2 - 1);
        for (var i = 0; i < SirenBarCount; i++)
        {
            var at = -0.5f + bar / 2 + i * 2 * bar;
            b.AddBox(alongX ? new Vector3(at, 0, 0) : new Vector3(0, 0, at), alongX ? new Vector3(bar, 1, 1) : new Vector3(1, 1, bar), Color.White);
        }
        var mesh = b.Build();
        mesh.OneSided = true;
        return mesh;
    }

    private static Mesh UnitCube()
    {
        var cube = new MeshBuilder("lamp").AddBox(Vector3.Zero, Vector3.One, Color.White).Build();
        cube.OneSided = true;
        return cube;
    }

    /// <summary>
    /// Where the lamps sit, in design units. Signal lamps run front to back along the side of
    /// the roof (or the cargo box, or the rider's shoulders), so a lit row reads from above;
    /// the sirens sit in the middle of the roof, over a housing that is part of the body.
    /// </summary>
    private static (LampSpot[] signals, LampSpot[] sirens) Lamps(int kind)
    {
        LampSpot Pair(string side, int n, float x, float y, float z, Vector3 size) =>
            new(side + n, new Vector3(side == "Left" ? -x : x, y, z), size);

        switch (kind)
        {
            case 0:
            {
                var s = new Vector3(0.6f, 0.4f, 1.0f);
                return (
                    [Pair("Right", 1, 1.05f, 3.85f, -0.45f, s), Pair("Left", 1, 1.05f, 3.85f, -0.45f, s)],
                    [new(SirenLeft, new Vector3(-0.42f, 3.05f, -2.35f), new Vector3(0.8f, 0.55f, 0.8f)),
                     new(SirenRight, new Vector3(0.42f, 3.05f, -2.35f), new Vector3(0.8f, 0.55f, 0.8f))]);
            }
            case 1:
            {
                var s = new Vector3(0.8f, 0.35f, 1.2f);
                return (
                    [Pair("Right", 1, 1.55f, 3.85f, 0.1f, s), Pair("Left", 1, 1.55f, 3.85f, 0.1f, s),
                     Pair("Right", 2, 1.55f, 3.85f, -1.75f, s), Pair("Left", 2, 1.55f, 3.85f, -1.75f, s)],
                    [new(SirenLeft, new Vector3(-0.52f, 4.0f, -0.82f), new Vector3(0.95f, 0.55f, 2.5f)),
                     new(SirenRight, new Vector3(0.52f, 4.0f, -0.82f), new Vector3(0.95f, 0.55f, 2.5f))]);
            }
            default:
            {
                var s = new Vector3(1.0f, 0.4f, 2.2f);
                return (
                    [Pair("Right", 1, 2.15f, 5.2f, 1.9f, s), Pair("Left", 1, 2.15f, 5.2f, 1.9f, s),
                     Pair("Right", 2, 2.15f, 5.2f, -1.85f, s), Pair("Left", 2, 2.15f, 5.2f, -1.85f, s),
                     Pair("Right", 3, 2.15f, 5.2f, -5.6f, s), Pair("Left", 3, 2.15f, 5.2f, -5.6f, s)],
                    [new(SirenLeft, new Vector3(-1.15f, 4.75f, 5.1f), new Vector3(2.0f, 0.6f, 1.0f)),
                     new(SirenRight, new Vector3(1.15f, 4.75f, 5.1f), new Vector3(2.0f, 0.6f, 1.0f))]);
            }
        }
    }

    public static Mesh BodyMesh(int kind, bool special)
    {
        return Vehicle(b =>
        {
            switch (kind)
            {
                case 0: Bike(b, special); break;
                case 1: Sedan(b, special); break;
                default: Truck(b, special); break;
            }
        }, Scale, $"enemy {kind}{(special ? " special" : "")}");
    }

    private static void Sedan(MeshBuilder b, bool special)
    {
        var paint = special ? PoliceBlack : GangPaint;
        var top = special ? PoliceWhite : GangPaint;
        Profile(b, Pts(-4.9f, 0.45f, 4.9f, 0.45f, 5.1f, 1.1f, 4.9f, 1.8f, 2.4f, 2.15f, -3.6f, 2.2f, -4.9f, 2.0f, -5.05f, 1.2f), 4.6f, paint);
        Profile(b, Pts(-3.2f, 2.15f, 2.1f, 2.1f, 0.8f, 3.5f, -2.4f, 3.55f), 4.1f, GlassDark);
        Profile(b, Pts(-2.45f, 3.5f, 0.85f, 3.46f, 0.75f, 3.7f, -2.4f, 3.72f), 4.2f, top);
        b.AddBox(new Vector3(0, 2.8f, -0.85f), new Vector3(4.15f, 1.4f, 0.3f), top);
        if (special)
        {
            // White doors on a black car, and the light bar's housing.
            b.AddBox(new Vector3(0, 1.4f, -0.5f), new Vector3(4.64f, 1.3f, 4.4f), PoliceWhite);
            b.AddBox(new Vector3(0, 3.85f, -0.82f), new Vector3(2.1f, 0.3f, 2.6f), SirenHousing);
        }
        else
        {
            CarModels.Stripe(b, Pts(4.9f, 1.8f, 2.4f, 2.15f, -3.6f, 2.2f, -4.9f, 2.0f), -0.35f, 0.35f, GangAccent);
            foreach (var x in new[] { -2.31f, 2.31f }) b.AddBox(new Vector3(x, 1.55f, 0), new Vector3(0.04f, 0.25f, 8.6f), GangAccent);
        }
        Wheels(b, 4.3f, 3.1f, -3.1f, 0.9f, 0.8f, Color.FromHex(0x6b6e75));
        b.AddBox(new Vector3(0, 0.8f, 5.05f), new Vector3(4.4f, 0.45f, 0.3f), Trim);
        b.AddBox(new Vector3(0, 0.8f, -5.0f), new Vector3(4.4f, 0.45f, 0.3f), Trim);
        foreach (var x in new[] { -1.6f, 1.6f })
        {
            Lamp(b, new Vector3(x, 1.5f, 5.0f), new Vector3(0.9f, 0.3f, 0.15f), HeadLight);
            Lamp(b, new Vector3(x, 1.65f, -4.98f), new Vector3(0.9f, 0.3f, 0.15f), TailLight);
        }
    }

    private static void Truck(MeshBuilder b, bool special)
    {
        var cab = special ? PoliceBlack : GangPaint;
        var box = special ? PoliceWhite : Color.FromHex(0x4a4e57);
        b.AddBox(new Vector3(0, 1.0f, 0), new Vector3(5.0f, 0.6f, 13.6f), Trim);
        Profile(b, Pts(3.4f, 1.2f, 6.8f, 1.2f, 6.9f, 2.6f, 6.5f, 4.2f, 3.4f, 4.3f), 5.2f, cab);
        Profile(b, Pts(6.45f, 2.85f, 6.95f, 2.7f, 6.58f, 4.05f, 6.1f, 4.1f), 4.6f, GlassDark);
        foreach (var x in new[] { -2.62f, 2.62f }) b.AddBox(new Vector3(x, 3.35f, 5.3f), new Vector3(0.05f, 0.9f, 1.7f), GlassDark);
        b.AddBox(new Vector3(0, 3.1f, -1.85f), new Vector3(5.6f, 3.8f, 10.0f), box);
        if (special)
        {
            // A black band round the white box, white cab doors, and the light bar's housing.
            b.AddBox(new Vector3(0, 2.6f, -1.85f), new Vector3(5.64f, 0.7f, 10.04f), PoliceBlack);
            foreach (var x in new[] { -2.61f, 2.61f }) b.AddBox(new Vector3(x, 2.1f, 4.9f), new Vector3(0.04f, 1.4f, 2.4f), PoliceWhite);
            b.AddBox(new Vector3(0, 4.45f, 5.1f), new Vector3(4.4f, 0.3f, 1.1f), SirenHousing);
        }
        else
        {
            b.AddBox(new Vector3(0, 4.7f, -1.85f), new Vector3(5.64f, 0.35f, 10.04f), GangAccent);
        }
        foreach (var z in new[] { 5.2f, -3.2f, -5.3f }) { Wheel(b, -2.4f, z, 1.0f, 0.9f, Color.FromHex(0x6b6e75)); Wheel(b, 2.4f, z, 1.0f, 0.9f, Color.FromHex(0x6b6e75)); }
        b.AddBox(new Vector3(0, 1.0f, 6.95f), new Vector3(5.0f, 0.5f, 0.3f), Trim);
        b.AddBox(new Vector3(0, 2.1f, 6.9f), new Vector3(2.6f, 0.9f, 0.1f), Chrome);
        foreach (var x in new[] { -1.9f, 1.9f })
        {
            Lamp(b, new Vector3(x, 1.85f, 6.9f), new Vector3(0.8f, 0.4f, 0.12f), HeadLight);
            Lamp(b, new Vector3(x * 1.2f, 1.6f, -6.87f), new Vector3(0.6f, 0.5f, 0.1f), TailLight);
        }
    }

    private static void Bike(MeshBuilder b, bool special)
    {
        var paint = special ? PoliceWhite : GangAccent;
        var leather = special ? Color.FromHex(0x1f2a44) : Color.FromHex(0x24252a);
        var helmet = special ? PoliceWhite : GangPaint;
        Wheel(b, 0, 2.2f, 0.95f, 0.55f, Chrome);
        Wheel(b, 0, -2.2f, 0.95f, 0.55f, Chrome);
        Profile(b, Pts(-2.6f, 1.3f, 2.2f, 1.3f, 2.7f, 2.2f, 1.2f, 2.55f, -2.8f, 2.2f), 1.3f, paint);
        b.AddBox(new Vector3(0, 1.15f, 0.2f), new Vector3(1.1f, 0.9f, 1.8f), Chrome);
        b.AddBox(new Vector3(0, 2.45f, -1.3f), new Vector3(1.2f, 0.25f, 2.0f), Trim);
        b.AddBox(new Vector3(0, 2.7f, 1.9f), new Vector3(2.3f, 0.15f, 0.2f), Trim);
        Lamp(b, new Vector3(0, 2.1f, 2.78f), new Vector3(0.6f, 0.45f, 0.15f), HeadLight);
        Lamp(b, new Vector3(0, 2.25f, -2.85f), new Vector3(0.6f, 0.3f, 0.12f), TailLight);
        // The rider, leaning toward the handlebar.
        b.AddBox(new Vector3(0, 3.15f, -0.6f), new Vector3(1.7f, 1.4f, 1.0f), leather);
        foreach (var x in new[] { -0.75f, 0.75f })
        {
            b.AddBox(new Vector3(x, 3.0f, 0.7f), new Vector3(0.35f, 0.35f, 2.0f), leather);
            b.AddBox(new Vector3(x * 0.7f, 2.3f, -0.3f), new Vector3(0.45f, 1.0f, 0.5f), leather);
        }
        b.AddBox(new Vector3(0, 4.2f, -0.3f), new Vector3(1.1f, 0.95f, 1.15f), helmet);
        b.AddBox(new Vector3(0, 4.15f, 0.3f), new Vector3(0.9f, 0.4f, 0.1f), GlassDark);
        if (special)
        {
            b.AddBox(new Vector3(0, 2.55f, -2.3f), new Vector3(1.4f, 0.5f, 1.0f), PoliceBlack);
            b.AddBox(new Vector3(0, 2.85f, -2.35f), new Vector3(1.7f, 0.2f, 0.9f), SirenHousing);
        }
    }
}
