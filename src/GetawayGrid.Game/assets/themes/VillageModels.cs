/*
 * Builds the village's plots and roadblocks out of blocks, roofs, patches and fences added to a
 * mesh builder. Building picks a plot by number, and every plot is laid out round its own origin
 * with its front toward -z. Two helpers are shared: HedgeRing encloses the cottage, farmhouse and
 * pond, while Field serves both as a plot of its own and as the ground under the windmill. Parts
 * are stacked by explicit base heights and set slightly before the walls they belong to, so
 * changing one size usually means changing its neighbours. Only the roadblocks make use of the
 * glow builder, by passing it on to Barriers.
 */
using System.Numerics;
using GetawayGrid.Engine;
using static GetawayGrid.Game.Assets.Themes.DressingKit;

namespace GetawayGrid.Game.Assets.Themes;

/// <summary>The village: thatched cottages, red barns, crop fields, haystacks, a windmill and a pond, all behind hedges.</summary>
public static class VillageModels
{
    /// <summary>
    /// Counts the five cases of Building plus its default, which takes 5 and any number out of
    /// range.
    /// </summary>
    public const int Buildings = 6;
    private static readonly Color Whitewash = Color.FromHex(0xf1ead8);
    private static readonly Color Thatch = Color.FromHex(0xc9a35a);
    private static readonly Color BarnRed = Color.FromHex(0xa8352b);
    private static readonly Color Slate = Color.FromHex(0x5b6068);
    private static readonly Color Stone = Color.FromHex(0xb9ae98);
    private static readonly Color Soil = Color.FromHex(0x8a6a45);
    private static readonly Color Wheat = Color.FromHex(0xe3c75a);
    private static readonly Color Crop = Color.FromHex(0x6fae3e);
    private static readonly Color Hay = Color.FromHex(0xe0c063);
    private static readonly Color Water = Color.FromHex(0x4d9ad0);

    public static void Building(int number, MeshBuilder b, MeshBuilder glow)
    {
        switch (number)
        {
            case 0: Cottage(b); break;
            case 1: Barn(b); break;
            case 2: Field(b, Wheat); break;
            case 3: Farmhouse(b); break;
            case 4: Windmill(b); break;
            default: Pond(b); break;
        }
    }

    private static void HedgeRing(MeshBuilder b, float half, float gap)
    {
        // A hedge round the plot, open on the -z side for the gate.
        Block(b, 0, half, 2 * half, 0.1f, 0.12f, Hedge);
        Block(b, -half, 0, 0.1f, 2 * half, 0.12f, Hedge);
        Block(b, half, 0, 0.1f, 2 * half, 0.12f, Hedge);
        // Length of each hedge piece beside the gate. With half 0.82 and gap 0.3 it is 0.67, so
        // the pieces run from -0.82 to -0.15 and from 0.15 to 0.82. The gap must stay below twice
        // half, or the length is no longer positive.
        var side = half - gap / 2;
        Block(b, -half + side / 2, -half, side, 0.1f, 0.12f, Hedge);
        Block(b, half - side / 2, -half, side, 0.1f, 0.12f, Hedge);
    }

    private static void Cottage(MeshBuilder b)
    {
        HedgeRing(b, 0.82f, 0.3f);
        Block(b, 0, 0.1f, 0.9f, 0.55f, 0.32f, Whitewash);
        Gable(b, 0, 0.1f, 0.9f, 0.55f, 0.32f, 0.32f, Thatch);
        // The chimney is measured from the ground and ends at 0.72, or 0.08 above the ridge at
        // 0.32 + 0.32 = 0.64.
        Block(b, 0.3f, 0.2f, 0.09f, 0.09f, 0.72f, Stone);
        // The front wall is at 0.1 - 0.55 / 2 = -0.175, so the door and the windows are placed
        // just before it; moving or deepening the cottage means moving them as well.
        Block(b, 0, -0.177f, 0.12f, 0.01f, 0.2f, Door);
        WindowRow(b, 0, -0.176f, 0.7f, 0.2f, 2, 0.1f, Window);
        // The path runs from z -0.8 to -0.2, joining the gate in the hedge to the door, and at
        // 0.14 wide it fits the 0.3 gap.
        Patch(b, 0, -0.5f, 0.14f, 0.6f, Stone);
        RoundTree(b, -0.55f, -0.45f, 0.35f, Color.FromHex(0x4c9a3c));
    }

    private static void Barn(MeshBuilder b)
    {
        Block(b, -0.15f, 0.1f, 1.0f, 0.7f, 0.45f, BarnRed);
        Gable(b, -0.15f, 0.1f, 1.0f, 0.7f, 0.45f, 0.38f, Slate, alongZ: true);
        // A white panel with a smaller, darker one 0.004 further out makes the framed door: 0.03
        // of white is left on each side and 0.04 on top.
        Block(b, -0.15f, -0.252f, 0.34f, 0.01f, 0.34f, White);
        Block(b, -0.15f, -0.256f, 0.28f, 0.01f, 0.3f, BarnRed.Scaled(0.8f));
        // A silo with its dome, and hay bales.
        b.AddCylinder(new Vector3(0.6f, 0, 0.35f), 0.17f, 0.9f, Concrete, 10);
        Pyramid(b, 0.6f, 0.35f, 0.3f, 0.3f, 0.9f, 0.14f, Slate);
        Block(b, 0.55f, -0.35f, 0.2f, 0.14f, 0.13f, Hay);
        // The upper bale's base is the lower one's height, 0.13.
        Block(b, 0.55f, -0.35f, 0.16f, 0.12f, 0.12f, Hay.Scaled(0.95f), 0.13f);
        Block(b, 0.25f, -0.55f, 0.2f, 0.14f, 0.13f, Hay);
        Fence(b, new Vector2(-0.8f, -0.75f), new Vector2(0.8f, -0.75f), 0.14f, Wood, 4);
    }

    private static void Field(MeshBuilder b, Color cropColour)
    {
        Patch(b, 0, 0, 1.7f, 1.7f, Soil, 0.01f);
        // Seven rows centred from -0.72 to 0.72, each 0.11 deep at a step of 0.24, which leaves
        // 0.13 of bare soil between them. Even rows take the given colour and odd ones Crop, so
        // wheat gets four rows against three of green, and passing Crop makes the whole field one
        // colour.
        for (var i = 0; i < 7; i++)
            Block(b, 0, -0.72f + i * 0.24f, 1.55f, 0.11f, 0.06f, i % 2 == 0 ? cropColour : Crop);
        Fence(b, new Vector2(-0.85f, -0.85f), new Vector2(0.85f, -0.85f), 0.14f, Wood, 4);
        Fence(b, new Vector2(-0.85f, 0.85f), new Vector2(0.85f, 0.85f), 0.14f, Wood, 4);
        Fence(b, new Vector2(-0.85f, -0.85f), new Vector2(-0.85f, 0.85f), 0.14f, Wood, 4);
        Fence(b, new Vector2(0.85f, -0.85f), new Vector2(0.85f, 0.85f), 0.14f, Wood, 4);
        // A scarecrow.
        Block(b, 0.3f, 0.05f, 0.03f, 0.03f, 0.32f, Wood);
        Block(b, 0.3f, 0.05f, 0.2f, 0.03f, 0.03f, Wood, 0.24f);
        // The head's base at 0.3 is a little below the post's top at 0.32, so the two overlap and
        // show no gap.
        Block(b, 0.3f, 0.05f, 0.07f, 0.07f, 0.07f, Hay, 0.3f);
    }

    private static void Farmhouse(MeshBuilder b)
    {
        HedgeRing(b, 0.82f, 0.34f);
        Block(b, -0.15f, 0.2f, 0.8f, 0.5f, 0.42f, Stone);
        Gable(b, -0.15f, 0.2f, 0.8f, 0.5f, 0.42f, 0.28f, Slate);
        // The front wall is at 0.2 - 0.5 / 2 = -0.05, and the windows and door lie 0.002 and 0.003
        // before it.
        WindowRow(b, -0.15f, -0.052f, 0.6f, 0.28f, 3, 0.09f, Window);
        Block(b, -0.15f, -0.053f, 0.1f, 0.01f, 0.18f, Door);
        foreach (var (x, z) in new[] { (0.45f, -0.3f), (0.5f, 0.3f) })
        {
            b.AddCylinder(new Vector3(x, 0, z), 0.15f, 0.16f, Hay, 8);
            // The cone of the haystack begins at the cylinder's top, 0.16.
            Pyramid(b, x, z, 0.28f, 0.28f, 0.16f, 0.14f, Hay.Scaled(0.92f));
        }
    }

    private static void Windmill(MeshBuilder b)
    {
        // Brings the soil, crop rows, fence and scarecrow; the mill is then set over the rows at x
        // -0.3, clear of the scarecrow at 0.3.
        Field(b, Crop);
        Block(b, -0.3f, 0.25f, 0.34f, 0.34f, 0.7f, Whitewash);
        // The tower narrows in steps, each starting where the last ends: 0.7, then 0.7 + 0.12 =
        // 0.82 for the roof.
        Block(b, -0.3f, 0.25f, 0.26f, 0.26f, 0.12f, Whitewash.Scaled(0.95f), 0.7f);
        Pyramid(b, -0.3f, 0.25f, 0.3f, 0.3f, 0.82f, 0.16f, BarnRed);
        // Four sails on the -z face.
        var hub = new Vector3(-0.3f, 0.72f, 0.25f - 0.2f);
        Block(b, hub.X, hub.Z, 0.04f, 0.04f, 0.04f, Dark, hub.Y - 0.02f);
        for (var i = 0; i < 4; i++)
        {
            // Quarter turns set the four sails, and the extra 0.4 radians, about 23 degrees, tilts
            // the cross off the upright.
            var a = i * MathF.PI / 2 + 0.4f;
            // System.Numerics applies the left matrix first: the sail turns about the origin and
            // is then moved to the hub. The other order would swing it round the plot's origin
            // instead.
            var place = Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(hub);
            // Before turning, the sail spans 0.03 to 0.53 above the hub. With the hub at 0.72,
            // even one pointing straight down would end near 0.19, above the 0.06 crops.
            b.AddBox(new Vector3(0, 0.28f, 0), new Vector3(0.09f, 0.5f, 0.015f), White, place);
        }
    }

    private static void Pond(MeshBuilder b)
    {
        HedgeRing(b, 0.82f, 0.3f);
        Patch(b, 0.05f, 0.1f, 1.1f, 0.8f, Stone, 0.01f);
        // The water is 0.1 smaller than the stone each way and 0.004 higher, which leaves a stone
        // rim of 0.05 all round. The two white blocks after it use the same 0.014 as their base,
        // so they rest on the surface.
        Patch(b, 0.05f, 0.1f, 1.0f, 0.7f, Water, 0.014f);
        Block(b, 0.15f, 0.2f, 0.06f, 0.04f, 0.04f, White, 0.014f);
        Block(b, -0.2f, 0.0f, 0.06f, 0.04f, 0.04f, White, 0.014f);
        // A small shed by the water.
        Block(b, -0.5f, -0.5f, 0.3f, 0.25f, 0.22f, Wood);
        Gable(b, -0.5f, -0.5f, 0.3f, 0.25f, 0.22f, 0.14f, BarnRed);
    }

    /// <summary>0: a wooden gate with hay bales; 1: a white-and-wood striped barrier.</summary>
    public static void Roadblock(int number, MeshBuilder b, MeshBuilder glow)
    {
        // Only 20 gives the gate; every other number gives the striped barrier.
        if (number == 20) Barriers.Gate(b, glow, ThemeLook.Village);
        else Barriers.Striped(b, glow, ThemeLook.Village);
    }
}
