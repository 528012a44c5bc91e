/*
 * Creates drifting cloud objects: a root that carries position, scale and the CloudMove component,
 * and a child that draws the mesh. The mesh comes from MeshCache under one key, so size must stay
 * out of Body and be applied through the root's scale.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Game.Assets.Themes;

/// <summary>A low-poly cloud of a few white puffs, slightly see-through, high over the board.</summary>
public static class CloudModel
{
    private static readonly Color Puff = new(1f, 1f, 1f);

    /// <summary>
    /// Overlapping boxes in the cloud's own units, about 2.1 wide altogether; a size of 2 makes
    /// that 4.2.
    /// </summary>
    private static readonly (Vector3 centre, Vector3 size)[] Puffs =
    [
        (new(0, 0, 0), new(1.6f, 0.5f, 0.9f)),
        (new(-0.55f, 0.25f, 0.05f), new(0.8f, 0.5f, 0.7f)),
        (new(0.3f, 0.32f, -0.05f), new(0.9f, 0.6f, 0.75f)),
        (new(0.85f, 0.08f, 0.1f), new(0.6f, 0.35f, 0.55f)),
    ];

    /// <summary>A cloud at <paramref name="height"/> above the ground.</summary>
    public static GameObject Create(World w, Transform parent, Vector3 position, float size, float height)
    {
        var cloud = w.CreateObject("Cloud", parent);
        // Height is added to whatever y the position already has, in the parent's space.
        cloud.transform.LocalPosition = position + new Vector3(0, height, 0);
        cloud.transform.LocalScale = new Vector3(size);
        var body = w.CreateObject("Cloud Body", cloud.transform);
        var r = body.AddComponent<MeshRenderer>();
        r.mesh = MeshCache.Get(w, "cloud", Body);
        r.material = new Material(Puff);
        cloud.AddComponent<CloudMove>();
        return cloud;
    }

    private static Mesh Body()
    {
        var b = new MeshBuilder("cloud");
        // Boxes are plain white so the material's colour alone sets the tint.
        foreach (var (c, s) in Puffs) b.AddBox(c, s, Color.White);
        return b.Build();
    }
}
