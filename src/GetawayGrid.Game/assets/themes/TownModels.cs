/*
 * Builds the town's scenery from simple blocks, roofs and patches, added to two mesh builders: b
 * for ordinary faces and glow for the parts kept apart from them. Building picks one of four kinds
 * of plot by number, and the number also varies colours, storeys and roof direction within the
 * terraces and shops. Each plot is laid out round its own origin with its front toward -z,
 * starting with a ground patch and then stacking parts by explicit base heights. Roadblock uses a
 * separate number range and hands the work to Barriers with the town's palette.
 */
using System.Numerics;
using GetawayGrid.Engine;
using static GetawayGrid.Game.Assets.Themes.DressingKit;

namespace GetawayGrid.Game.Assets.Themes;

/// <summary>The town: terraced rows, shops with striped awnings, a town hall with its clock tower, a church and a market.</summary>
public static class TownModels
{
    /// <summary>
    /// Numbers 0 to 7 reach every arm of the switch in Building, the last one through its default,
    /// so a new building needs both a higher count and a case before the default.
    /// </summary>
    public const int Buildings = 8;
    private static readonly Color[] Fronts =
        [Color.FromHex(0xe7c9a0), Color.FromHex(0xc98d6a), Color.FromHex(0xd8dfc4), Color.FromHex(0xf0e0c0), Color.FromHex(0xb7c7d6), Color.FromHex(0xe6b8a2)];
    private static readonly Color[] Awnings =
        [Color.FromHex(0xd23a2c), Color.FromHex(0x2f7fc1), Color.FromHex(0x2e9c6a), Color.FromHex(0xf0a020)];
    private static readonly Color Tile = Color.FromHex(0x9c4a36);
    private static readonly Color Slate = Color.FromHex(0x565c66);
    private static readonly Color Sandstone = Color.FromHex(0xd9c49a);
    private static readonly Color Cobble = Color.FromHex(0xb5a58a);

    public static void Building(int number, MeshBuilder b, MeshBuilder glow)
    {
        switch (number)
        {
            case 0 or 1 or 2 or 3: Terrace(b, number); break;
            case 4 or 5: Shops(b, glow, number); break;
            case 6: TownHall(b, glow); break;
            // Takes 7 and also any number outside the range, so the colour lookups in Terrace and
            // Shops only see 0 to 5.
            default: Church(b); break;
        }
    }

    /// <summary>Three narrow houses in a row along -z, of different colours and heights, with a back yard.</summary>
    private static void Terrace(MeshBuilder b, int n)
    {
        Patch(b, 0, 0, 1.7f, 1.7f, Cobble, 0.008f);
        for (var i = 0; i < 3; i++)
        {
            // House centres fall at -0.54, 0 and 0.54; at 0.52 wide they leave a gap of 0.02
            // between neighbours.
            var x = -0.54f + i * 0.54f;
            var c = Fronts[(n + i) % Fronts.Length];
            // Storeys alternate along the row and with the number: plot 0 has 2, 3, 2 and plot 1
            // has 3, 2, 3. At 0.24 a storey the walls are 0.48 or 0.72 high.
            var floors = 2 + (n + i) % 2;
            var h = floors * 0.24f;
            Block(b, x, -0.25f, 0.52f, 0.8f, h, c);
            Gable(b, x, -0.25f, 0.52f, 0.8f, h, 0.22f, i % 2 == 0 ? Tile : Slate, alongZ: n % 2 == 1);
            // The house front lies at -0.25 - 0.8 / 2 = -0.65, so the windows sit 0.002 before it
            // and do not share its plane, which would flicker. The row height rises with the
            // storeys: 0.12, 0.36, 0.60.
            for (var f = 0; f < floors; f++) WindowRow(b, x, -0.652f, 0.4f, 0.12f + f * 0.24f, 2, 0.1f, Window);
            Block(b, x + 0.12f, -0.653f, 0.09f, 0.01f, 0.16f, Door);
            // The chimney starts at the ground and ends at h + 0.32, which is 0.1 above the ridge
            // at h + 0.22.
            Block(b, x - 0.15f, -0.1f, 0.07f, 0.07f, h + 0.32f, c.Scaled(0.85f));
        }
        // The yards behind, with a wall.
        Block(b, 0, 0.8f, 1.62f, 0.06f, 0.14f, Sandstone);
        RoundTree(b, -0.4f, 0.45f, 0.35f, Color.FromHex(0x5a9e44));
    }

    /// <summary>A block of two shops under one roof, each with a striped awning and a window display.</summary>
    private static void Shops(MeshBuilder b, MeshBuilder glow, int n)
    {
        Patch(b, 0, 0, 1.7f, 1.7f, Cobble, 0.008f);
        // Indexed without wrapping: the shop numbers 4 and 5 are the last two of the six fronts,
        // so another shop number would need a longer table or a modulo as in Terrace.
        Block(b, 0, 0.1f, 1.5f, 1.1f, 0.62f, Fronts[n]);
        Block(b, 0, 0.1f, 1.56f, 1.16f, 0.06f, Sandstone, 0.62f);
        WindowRow(b, 0, -0.452f, 1.3f, 0.46f, 4, 0.12f, Window);
        for (var s = 0; s < 2; s++)
        {
            var x = -0.38f + s * 0.76f;
            // Neighbouring shops get neighbouring colours: plot 4 takes awnings 0 and 1, plot 5
            // takes 1 and 2.
            var awning = Awnings[(n + s) % Awnings.Length];
            // Shop window, lit from inside, and the awning in five stripes over it.
            Block(glow, x, -0.455f, 0.5f, 0.01f, 0.18f, Color.FromHex(0xffe2a0), 0.06f);
            // Five stripes of 0.14 at a step of 0.14 touch each other and span 0.7, with the
            // awning colour on both ends. They reach from z -0.61 back to the wall at -0.45, above
            // the shop window's top at 0.24.
            for (var i = 0; i < 5; i++)
                Block(b, x - 0.28f + i * 0.14f, -0.53f, 0.14f, 0.16f, 0.03f, i % 2 == 0 ? awning : White, 0.29f);
            // A table and two chairs on the pavement.
            Block(b, x, -0.72f, 0.1f, 0.1f, 0.1f, White);
            Block(b, x - 0.1f, -0.72f, 0.05f, 0.05f, 0.06f, Dark);
            Block(b, x + 0.1f, -0.72f, 0.05f, 0.05f, 0.06f, Dark);
        }
        // Stands on the roof slab, whose top is 0.62 + 0.06 = 0.68.
        Block(b, 0.5f, 0.4f, 0.2f, 0.2f, 0.12f, Concrete, 0.68f);
    }

    private static void TownHall(MeshBuilder b, MeshBuilder glow)
    {
        Patch(b, 0, 0, 1.7f, 1.7f, Cobble, 0.008f);
        Block(b, 0, 0.25f, 1.4f, 0.8f, 0.55f, Sandstone);
        Block(b, 0, 0.25f, 1.46f, 0.86f, 0.06f, Sandstone.Scaled(0.9f), 0.55f);
        Windows(b, 0, 0.25f, 1.4f, 0.8f, 0.04f, 0.26f, 2, 5, 0.11f, Window);
        // Columns at the door.
        for (var i = 0; i < 4; i++) Block(b, -0.24f + i * 0.16f, -0.2f, 0.05f, 0.05f, 0.42f, White);
        Block(b, 0, -0.2f, 0.6f, 0.12f, 0.05f, White, 0.42f);
        // The clock tower.
        Block(b, 0, 0.3f, 0.34f, 0.34f, 1.25f, Sandstone.Scaled(1.03f));
        Pyramid(b, 0, 0.3f, 0.38f, 0.38f, 1.25f, 0.35f, Slate);
        b.AddDisc(new Vector3(0, 1.05f, 0.3f - 0.176f), 0.11f, White, 12);
        Block(glow, 0, 0.3f - 0.178f, 0.015f, 0.005f, 0.08f, Dark, 1.04f);
        // A fountain on the square.
        b.AddCylinder(new Vector3(-0.45f, 0, -0.55f), 0.16f, 0.06f, Concrete, 10);
        // The water lies 0.002 above the basin's rim so that the two surfaces do not coincide.
        b.AddDisc(new Vector3(-0.45f, 0.062f, -0.55f), 0.13f, Color.FromHex(0x56a8e0), 10);
    }

    private static void Church(MeshBuilder b)
    {
        Patch(b, 0, 0, 1.7f, 1.7f, LawnLight, 0.008f);
        Block(b, 0.15f, 0.15f, 0.5f, 1.2f, 0.5f, Sandstone);
        Gable(b, 0.15f, 0.15f, 0.5f, 1.2f, 0.5f, 0.35f, Slate, alongZ: true);
        // The nave is 0.5 wide about x 0.15, so its side walls are at -0.1 and 0.4; the second
        // column needs facePlusX to look outward.
        WindowColumn(b, -0.1f, 0.15f, 1.0f, 0.28f, 4, 0.12f, Color.FromHex(0x7a6fb8));
        WindowColumn(b, 0.4f, 0.15f, 1.0f, 0.28f, 4, 0.12f, Color.FromHex(0x7a6fb8), facePlusX: true);
        // The steeple at the front.
        Block(b, 0.15f, -0.6f, 0.3f, 0.3f, 0.95f, Sandstone.Scaled(0.95f));
        Pyramid(b, 0.15f, -0.6f, 0.3f, 0.3f, 0.95f, 0.6f, Slate);
        // Starts at the spire's tip, 0.95 + 0.6 = 1.55; a change to the steeple must move it too.
        Block(b, 0.15f, -0.6f, 0.02f, 0.02f, 0.12f, CoinModel.Gold, 1.55f);
        // The churchyard.
        for (var i = 0; i < 4; i++) Block(b, -0.55f, -0.45f + i * 0.3f, 0.08f, 0.03f, 0.1f, Concrete);
        RoundTree(b, -0.55f, 0.6f, 0.4f, Color.FromHex(0x3f7d34));
    }

    /// <summary>20: striped barrier; 21: cones; 22: concrete blocks.</summary>
    public static void Roadblock(int number, MeshBuilder b, MeshBuilder glow)
    {
        switch (number)
        {
            case 20: Barriers.Striped(b, glow, ThemeLook.Town); break;
            case 21: Barriers.Cones(b, glow, ThemeLook.Town); break;
            // The with expression makes a changed copy, so the shared Town look keeps its own
            // barrier colours for the other two roadblocks.
            default: Barriers.Jersey(b, glow, ThemeLook.Town with { BarrierA = Concrete, BarrierB = ThemeLook.Town.BarrierA }); break;
        }
    }
}
