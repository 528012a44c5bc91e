using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Game.Assets;

/// <summary>
/// The pick-up coin: a gold disc standing on its edge, spinning and bobbing over the sector.
/// The collider the car picks it up by sits on a child tagged "Coin", because the car moves
/// the collider's parent (the template's root) out of sight.
/// </summary>
public static class CoinModel
{
    public const string Path = "Prefab/Coin";
    public const string TriggerName = "Coin Trigger";
    public const string Tag = "Coin";
    /// <summary>Wide enough to catch the car anywhere in the sector, narrow enough never to reach the next.</summary>
    public static readonly Vector3 TriggerSize = new(1.5f, 12f, 1.5f);

    public static readonly Color Gold = Color.FromHex(0xf4c430);
    public static readonly Color GoldRim = Color.FromHex(0xc98f10);
    public static readonly Color GoldFace = Color.FromHex(0xffdf5e);

    public static void Register(Content content) => content.AddTemplate(Path, Create);

    public static GameObject Create(World w)
    {
        var root = w.CreateObject("Coin");
        AddModel(w, root.transform);
        var trigger = w.CreateObject(TriggerName, root.transform);
        trigger.tag = Tag;
        var box = trigger.AddComponent<BoxCollider>();
        box.size = TriggerSize;
        return root;
    }

    public static GameObject AddModel(World w, Transform parent)
    {
        var model = w.CreateObject("Coin Model", parent);
        model.transform.LocalPosition = new Vector3(0, 0.75f, 0);
        var r = model.AddComponent<MeshRenderer>();
        r.mesh = MeshCache.Get(w, "coin", Mesh);
        r.material = new Material(Color.White);
        model.AddComponent<CoinSpin>();
        return model;
    }

    public static Mesh Mesh()
    {
        var b = new MeshBuilder("coin");
        // Cylinders are built along y: stand them on their edge with the faces toward ±z.
        var upright = Matrix4x4.CreateRotationX(MathF.PI / 2);
        b.AddCylinder(new Vector3(0, -0.05f, 0), 0.42f, 0.1f, GoldRim, upright, 20);
        b.AddCylinder(new Vector3(0, -0.065f, 0), 0.33f, 0.13f, Gold, upright, 20);
        // A raised star on both faces.
        foreach (var side in new[] { -1f, 1f })
        {
            var z = 0.068f * side;
            for (var i = 0; i < 5; i++)
            {
                var a0 = i * MathF.Tau / 5;
                var a1 = a0 + MathF.Tau / 10;
                var a2 = a0 - MathF.Tau / 10;
                Vector3 P(float a, float r) => new(MathF.Sin(a) * r, MathF.Cos(a) * r, z);
                b.AddTriangle(new Vector3(0, 0, z), P(a2, 0.1f), P(a0, 0.24f), GoldFace);
                b.AddTriangle(new Vector3(0, 0, z), P(a0, 0.24f), P(a1, 0.1f), GoldFace);
            }
        }
        return b.Build();
    }
}
