/*
 * Builds static scenery as a single mesh: Create adds coloured boxes and roofs to one MeshBuilder,
 * from the ground up, and returns the built result. Ground level is y = 0, and the two roads cross
 * at x = 0, z = 6.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Assets;

/// <summary>A crossroads with grass, pavements and a few houses, merged into one mesh.</summary>
public static class BackdropMesh
{
    public static Mesh Create()
    {
        var b = new MeshBuilder("backdrop");
        // Layers are stacked to keep their top faces apart: grass ends at y 0, asphalt at 0.02 and
        // road lines at 0.04.
        b.AddBox(new Vector3(0, -0.1f, 6), new Vector3(60, 0.2f, 50), Palette.Grass);
        b.AddBox(new Vector3(0, 0.01f, 6), new Vector3(4, 0.02f, 50), Palette.Asphalt);
        b.AddBox(new Vector3(0, 0.01f, 6), new Vector3(60, 0.02f, 4), Palette.Asphalt);
        for (var z = -18; z <= 30; z += 3) b.AddBox(new Vector3(0, 0.03f, z), new Vector3(0.2f, 0.02f, 1.2f), Palette.RoadLine);
        for (var x = -30; x <= 30; x += 3) b.AddBox(new Vector3(x, 0.03f, 6), new Vector3(1.2f, 0.02f, 0.2f), Palette.RoadLine);
        var houses = new (float x, float z, float h, Color c)[]
        {
            (-6, 1, 2.5f, Palette.HouseA), (6, 1, 3.2f, Palette.HouseB), (-6.5f, 12, 4f, Palette.HouseC),
            (7, 12, 2.8f, Palette.HouseA), (-12, 2, 3.5f, Palette.HouseB), (12.5f, 3, 2.4f, Palette.HouseC),
        };
        foreach (var (x, z, h, c) in houses)
        {
            // Boxes are placed by their centre, so h / 2 stands the house on the ground and its
            // roof starts at h.
            b.AddBox(new Vector3(x, h / 2, z), new Vector3(4, h, 4), c);
            b.AddRoof(new Vector3(x, h, z), new Vector3(4.4f, 1.4f, 4.4f), Palette.Roof);
        }
        foreach (var (x, z) in new[] { (-3.5f, -3f), (3.5f, -3f), (-3.5f, 16f), (3.5f, 17f), (-16f, 9f), (16f, 9.5f) })
        {
            b.AddBox(new Vector3(x, 0.6f, z), new Vector3(0.3f, 1.2f, 0.3f), Palette.Trunk);
            // The leaves span y 1.0 to 2.4, overlapping the trunk's top at 1.2.
            b.AddBox(new Vector3(x, 1.7f, z), new Vector3(1.4f, 1.4f, 1.4f), Palette.Leaves);
        }
        return b.Build();
    }
}
