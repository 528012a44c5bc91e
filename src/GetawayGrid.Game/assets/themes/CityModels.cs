/*
 * Models the city's building plots and roadblocks by appending coloured shapes to two mesh
 * builders: `b` for lit surfaces and `glow` for lamps and signs that DressingKit.Template draws
 * unlit. DressingTemplates registers one template per number and calls Building or Roadblock from
 * it. Building lays the plaza first, then hands over to the park, the twin towers or a single
 * block finished by Rooftop. Every choice comes from the number alone, so a number gives the same
 * model each time. Positions are relative to the plot's centre.
 */
using System.Numerics;
using GetawayGrid.Engine;
using static GetawayGrid.Game.Assets.Themes.DressingKit;

namespace GetawayGrid.Game.Assets.Themes;

/// <summary>The city: glass towers and concrete blocks with rooftop tanks, plant and a helipad, and a pocket park.</summary>
public static class CityModels
{
    /// <summary>
    /// DressingTemplates registers numbers 0 to Buildings - 1, while the special plots 4, 7 and 9
    /// are fixed in Building's switch, so change the two together.
    /// </summary>
    public const int Buildings = 10;
    private static readonly Color[] Glass =
        [Color.FromHex(0x5f8fb8), Color.FromHex(0x4f7d8f), Color.FromHex(0x7aa3c8), Color.FromHex(0x3f5f86), Color.FromHex(0x6f9aa8)];
    private static readonly Color[] Facades =
        [Color.FromHex(0xc9c4b8), Color.FromHex(0xa9a59c), Color.FromHex(0xd8cdb8), Color.FromHex(0x8f969e), Color.FromHex(0xb8a48c)];
    private static readonly Color Frame = Color.FromHex(0xe6e8ec);
    private static readonly Color Roof = Color.FromHex(0x70747b);
    private static readonly Color Plaza = Color.FromHex(0xc7c3b8);

    public static void Building(int number, MeshBuilder b, MeshBuilder glow)
    {
        // Out-of-range numbers fall to the nearest end: -1 gives block 0, and 12 gives the park.
        var n = Math.Clamp(number, 0, Buildings - 1);
        Patch(b, 0, 0, 1.72f, 1.72f, Plaza, 0.008f);
        switch (n)
        {
            case 9: Park(b); return;
            case 4 or 7: TwinTowers(b, glow, n); return;
        }
        // One block per number: glass or concrete, its height and rooftop by number.
        var glass = n % 2 == 0;
        // The remainder spreads five heights from 1.2 to 2.2 so that neighbouring numbers differ:
        // 1 gives 37 % 5 = 2 and 1.7, 2 gives 4 and 2.2, 3 gives 1 and 1.45.
        var height = 1.2f + (n * 37 % 5) * 0.25f;
        var w = n % 3 == 0 ? 1.3f : 1.1f;
        if (glass) GlassTower(b, 0, 0, w, w, height, Glass[n % Glass.Length]);
        else ConcreteBlock(b, 0, 0, w, w, height, Facades[n % Facades.Length]);
        // Must get the same width and height as the tower, since the roof slab and everything on
        // it is placed from them.
        Rooftop(b, glow, n, w, height);
        // A podium of shops at street level.
        Block(b, 0, 0, w + 0.2f, w + 0.2f, 0.16f, Frame);
        // The lit shop strip is centred 0.004 beyond the podium's -z face, so its whole 0.005
        // depth stands clear of the wall instead of being buried in it.
        Block(glow, 0, -(w + 0.2f) / 2 - 0.004f, w, 0.005f, 0.08f, Color.FromHex(0xffe2a0), 0.04f);
    }

    private static void GlassTower(MeshBuilder b, float x, float z, float sx, float sz, float height, Color glass)
    {
        Block(b, x, z, sx, sz, height, glass);
        // Floor bands every so often and corner frames, so the glass reads as a building.
        for (var y = 0.35f; y < height - 0.05f; y += 0.3f)
            Block(b, x, z, sx + 0.02f, sz + 0.02f, 0.03f, Frame, y);
        // Each post is centred on a corner, so half its width stands out past both adjoining
        // walls.
        foreach (var (cx, cz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            Block(b, x + cx * sx / 2, z + cz * sz / 2, 0.05f, 0.05f, height, Frame);
    }

    private static void ConcreteBlock(MeshBuilder b, float x, float z, float sx, float sz, float height, Color facade)
    {
        Block(b, x, z, sx, sz, height, facade);
        // Rounding down keeps whole floors, and the division below stretches them to fit: height
        // 1.7 gives 7 floors of about 0.214. They start at 0.18, just above the 0.16 podium, and
        // end 0.02 below the roof. A height under 0.22 would give no floors and no windows.
        var floors = (int)(height / 0.22f);
        WindowBands(b, x, z, sx, sz, 0.18f, (height - 0.2f) / floors, floors, 0.09f, Window);
    }

    private static void Rooftop(MeshBuilder b, MeshBuilder glow, int n, float w, float height)
    {
        Block(b, 0, 0, w - 0.1f, w - 0.1f, 0.03f, Roof, height);
        // The slab is 0.03 thick, so equipment starts from its upper face and not from the tower's
        // height.
        var top = height + 0.03f;
        switch (n % 4)
        {
            case 0: // water tanks on legs
                foreach (var x in new[] { -0.25f, 0.2f })
                {
                    Block(b, x, 0.2f, 0.2f, 0.2f, 0.08f, Dark, top);
                    // The parts stack without gaps: legs to 0.08, tank 0.2 high, cap at 0.28.
                    b.AddCylinder(new Vector3(x, top + 0.08f, 0.2f), 0.12f, 0.2f, Wood, 8);
                    Pyramid(b, x, 0.2f, 0.24f, 0.24f, top + 0.28f, 0.06f, Dark);
                }
                break;
            case 1: // helipad with its lights
                // Disc, strips and crossbar rise in tiny steps of height, because overlapping flat
                // faces at one height would flicker.
                b.AddDisc(new Vector3(0, top + 0.005f, 0), w * 0.36f, Dark, 16);
                Patch(b, 0, 0, 0.05f, 0.3f, White, top + 0.01f);
                Patch(b, 0.1f, 0, 0.05f, 0.3f, White, top + 0.01f);
                Patch(b, -0.1f, 0, 0.05f, 0.3f, White, top + 0.01f);
                Patch(b, 0, 0, 0.2f, 0.05f, White, top + 0.011f);
                // At 0.3 w along both axes the lamps are about 0.42 w from the centre, just
                // outside the disc's 0.36 w radius but still on the slab.
                foreach (var (x, z) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
                    Block(glow, x * w * 0.3f, z * w * 0.3f, 0.04f, 0.04f, 0.03f, Color.FromHex(0x6cff7a), top);
                break;
            case 2: // air-conditioning plant
                for (var i = 0; i < 3; i++) Block(b, -0.3f + i * 0.3f, -0.15f, 0.22f, 0.3f, 0.12f, Concrete, top);
                Block(b, 0.25f, 0.3f, 0.3f, 0.2f, 0.2f, Frame, top);
                break;
            default: // antenna with a warning light
                Block(b, 0, 0, 0.3f, 0.3f, 0.15f, Frame, top);
                Block(b, 0, 0, 0.03f, 0.03f, 0.45f, Concrete, top + 0.15f);
                // Sits exactly on the mast's tip: 0.15 of base plus 0.45 of mast.
                Block(glow, 0, 0, 0.06f, 0.06f, 0.05f, Color.FromHex(0xff3b2f), top + 0.6f);
                break;
        }
    }

    private static void TwinTowers(MeshBuilder b, MeshBuilder glow, int n)
    {
        // Plots 4 and 7 share this layout and differ only in colour: 4 takes the last entry of
        // both palettes, 7 the third.
        GlassTower(b, -0.4f, -0.35f, 0.7f, 0.7f, 1.9f, Glass[n % Glass.Length]);
        ConcreteBlock(b, 0.42f, 0.38f, 0.7f, 0.7f, 1.3f, Facades[n % Facades.Length]);
        Block(b, 0.42f, 0.38f, 0.6f, 0.6f, 0.03f, Roof, 1.3f);
        Block(b, 0.42f, 0.38f, 0.25f, 0.25f, 0.1f, Concrete, 1.33f);
        Block(glow, -0.4f, -0.35f, 0.05f, 0.05f, 0.05f, Color.FromHex(0xff3b2f), 1.9f);
        Block(b, 0.4f, -0.45f, 0.6f, 0.5f, 0.18f, Frame);
    }

    private static void Park(MeshBuilder b)
    {
        // Lawn at 0.012 covers the plaza patch at 0.008, and the paths at 0.016 cover the lawn;
        // keep that order of heights.
        Patch(b, 0, 0, 1.5f, 1.5f, LawnLight, 0.012f);
        Patch(b, 0, 0, 1.5f, 0.16f, Plaza, 0.016f);
        Patch(b, 0, 0, 0.16f, 1.5f, Plaza, 0.016f);
        // The basin's 0.2 radius hides the square where the two paths cross at the same height;
        // the water lies 0.002 above its rim.
        b.AddCylinder(new Vector3(0, 0, 0), 0.2f, 0.07f, Concrete, 12);
        b.AddDisc(new Vector3(0, 0.072f, 0), 0.16f, Color.FromHex(0x56a8e0), 12);
        foreach (var (x, z) in new[] { (-0.45f, -0.45f), (0.45f, -0.45f), (-0.45f, 0.45f), (0.45f, 0.45f) })
            RoundTree(b, x, z, 0.5f, Color.FromHex(0x4c9a3c));
    }

    /// <summary>20: concrete blocks; 21: water-filled barriers; 22: cones; 23: striped barrier.</summary>
    public static void Roadblock(int number, MeshBuilder b, MeshBuilder glow)
    {
        switch (number)
        {
            case 20: Barriers.Jersey(b, glow, ThemeLook.City); break;
            case 21: Barriers.WaterFilled(b, glow, ThemeLook.City); break;
            case 22: Barriers.Cones(b, glow, ThemeLook.City); break;
            // Takes 23 and any unlisted number. The `with` copy moves the city's second barrier
            // colour into first place and pairs it with white.
            default: Barriers.Striped(b, glow, ThemeLook.City with { BarrierA = ThemeLook.City.BarrierB, BarrierB = White }); break;
        }
    }
}
