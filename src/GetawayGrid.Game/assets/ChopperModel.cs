using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Presentation;
using static GetawayGrid.Game.Assets.ModelKit;

namespace GetawayGrid.Game.Assets;

/// <summary>
/// The police helicopter: a navy body with a glass nose, skids and a tail boom, and a main
/// rotor that turns. Its nose points along -z: the helicopter's headings are those of the
/// cars turned half way round, so a helicopter flying north turns its root to 180 degrees.
/// </summary>
public static class ChopperModel
{
    public const float Scale = 0.16f;
    /// <summary>The root hovers 3 above its sector; the model hangs lower so it flies just over the cars.</summary>
    public static readonly Vector3 ModelOffset = new(0, -1.1f, 0);

    public static readonly Color Navy = Color.FromHex(0x1f3a68);
    public static readonly Color Stripe = Color.FromHex(0xf1f3f6);
    public static readonly Color Rotor = Color.FromHex(0x2a2c31);

    public const string Path = "Prefab/Chopper";

    public static void Register(Content content) => content.AddTemplate(Path, CreateTemplate);

    /// <summary>The template: a root with the flight logic, the model below it. No collider: a helicopter only watches.</summary>
    public static GameObject CreateTemplate(World w)
    {
        var root = w.CreateObject("Chopper");
        Create(w, root.transform);
        root.AddComponent<ChopperManager>();
        return root;
    }

    public static GameObject Create(World w, Transform? parent = null)
    {
        var model = w.CreateObject("Model", parent);
        model.transform.LocalPosition = ModelOffset;
        var body = model.AddComponent<MeshRenderer>();
        body.mesh = MeshCache.Get(w, "chopper", BodyMesh);
        body.material = new Material(Color.White);

        var rotor = w.CreateObject("Rotor", model.transform);
        rotor.transform.LocalPosition = new Vector3(0, 3.75f, 0) * Scale;
        var r = rotor.AddComponent<MeshRenderer>();
        r.mesh = MeshCache.Get(w, "rotor", RotorMesh);
        r.material = new Material(Color.White);
        rotor.AddComponent<RotorSpin>();
        return model;
    }

    public static Mesh BodyMesh()
    {
        var b = new MeshBuilder("design");
        // Nose toward -z.
        Profile(b, Pts(-3.0f, 0.7f, 1.8f, 0.6f, 2.6f, 1.3f, 2.2f, 2.7f, -0.8f, 3.1f, -3.0f, 2.7f), 3.0f, Navy);
        Profile(b, Pts(-4.3f, 1.5f, -3.0f, 0.72f, -3.0f, 2.68f, -3.6f, 2.4f), 2.7f, Glass);
        foreach (var x in new[] { -1.51f, 1.51f }) b.AddBox(new Vector3(x, 1.55f, -0.3f), new Vector3(0.04f, 0.35f, 4.6f), Stripe);
        foreach (var x in new[] { -1.52f, 1.52f }) b.AddBox(new Vector3(x, 2.2f, -1.6f), new Vector3(0.04f, 0.8f, 1.2f), Glass);
        b.AddBox(new Vector3(0, 2.15f, 5.0f), new Vector3(0.7f, 0.7f, 5.2f), Navy);
        b.AddBox(new Vector3(0, 2.17f, 5.0f), new Vector3(0.74f, 0.2f, 5.24f), Stripe);
        b.AddBox(new Vector3(0, 3.0f, 7.3f), new Vector3(0.2f, 1.9f, 1.0f), Navy);
        b.AddBox(new Vector3(0, 2.3f, 6.6f), new Vector3(2.4f, 0.15f, 0.6f), Navy);
        // Tail rotor, still: a cross on the fin's side.
        b.AddBox(new Vector3(0.18f, 3.1f, 7.4f), new Vector3(0.08f, 1.6f, 0.2f), Rotor);
        b.AddBox(new Vector3(0.18f, 3.1f, 7.4f), new Vector3(0.08f, 0.2f, 1.6f), Rotor);
        foreach (var x in new[] { -1.35f, 1.35f })
        {
            b.AddBox(new Vector3(x, 0.12f, -0.4f), new Vector3(0.25f, 0.22f, 5.6f), Trim);
            foreach (var z in new[] { -1.8f, 1.0f }) b.AddBox(new Vector3(x * 0.9f, 0.45f, z), new Vector3(0.18f, 0.7f, 0.18f), Trim);
        }
        b.AddCylinder(new Vector3(0, 3.0f, 0), 0.3f, 0.75f, Trim, 8);
        b.AddBox(new Vector3(0, 0.45f, -3.2f), new Vector3(0.5f, 0.3f, 0.4f), HeadLight);
        return Bake(b, Scale, "chopper");
    }

    public static Mesh RotorMesh()
    {
        var b = new MeshBuilder("design");
        b.AddBox(Vector3.Zero, new Vector3(0.6f, 0.08f, 14f), Rotor);
        b.AddBox(Vector3.Zero, new Vector3(14f, 0.08f, 0.6f), Rotor);
        b.AddCylinder(new Vector3(0, -0.1f, 0), 0.45f, 0.3f, Trim, 8);
        return Bake(b, Scale, "rotor");
    }
}
