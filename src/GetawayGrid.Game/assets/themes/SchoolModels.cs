/*
 * Models the three school plots and the school's single roadblock by appending shapes to a lit
 * builder and a glow builder, which DressingKit.Template turns into meshes. Building picks the
 * plot by number, and the school house and gym plots share Bus for their vehicles. Roadblock takes
 * no number, because DressingTemplates registers only number 20 for this theme. Flat markings
 * depend on small height steps to stay visible above the ground they cover.
 */
using System.Numerics;
using GetawayGrid.Engine;
using static GetawayGrid.Game.Assets.Themes.DressingKit;

namespace GetawayGrid.Game.Assets.Themes;

/// <summary>The school grounds: red-brick school houses, a sports field, the gym and its bus yard; yellow-and-black barriers.</summary>
public static class SchoolModels
{
    /// <summary>
    /// Tells DressingTemplates how many plots to register; a new plot needs its own case in
    /// Building, or its number shows the gym.
    /// </summary>
    public const int Buildings = 3;
    public static readonly Color BusYellow = Color.FromHex(0xf5c518);
    private static readonly Color Brick = Color.FromHex(0xb5523b);
    private static readonly Color BrickDark = Color.FromHex(0x8e3f2e);
    private static readonly Color Cream = Color.FromHex(0xefe2c2);
    private static readonly Color Pitch = Color.FromHex(0x4fa34a);
    private static readonly Color Track = Color.FromHex(0xc4553f);
    private static readonly Color Court = Color.FromHex(0x3f7fb8);
    private static readonly Color Red = Color.FromHex(0xd7332a);

    public static void Building(int number, MeshBuilder b, MeshBuilder glow)
    {
        switch (number)
        {
            case 0: SchoolHouse(b, glow); break;
            case 1: SportsField(b); break;
            default: GymAndBuses(b); break;
        }
    }

    private static void SchoolHouse(MeshBuilder b, MeshBuilder glow)
    {
        // An L of two wings, two floors, with a clock tower on the corner.
        Block(b, -0.15f, 0.25f, 1.3f, 0.6f, 0.62f, Brick);
        Block(b, 0.4f, -0.3f, 0.6f, 0.6f, 0.62f, Brick);
        // The cream cornices are 0.04 larger than the wings, so they overhang by 0.02 on each side
        // and cap the walls at 0.62.
        Block(b, -0.15f, 0.25f, 1.34f, 0.64f, 0.05f, Cream, 0.62f);
        Block(b, 0.4f, -0.3f, 0.64f, 0.64f, 0.05f, Cream, 0.62f);
        // Two floors of 0.27 starting at 0.06 put the window centres at 0.195 and 0.465, clear of
        // the cornice.
        Windows(b, -0.15f, 0.25f, 1.3f, 0.6f, 0.06f, 0.27f, 2, 5, 0.12f, Cream);
        Windows(b, 0.4f, -0.3f, 0.6f, 0.6f, 0.06f, 0.27f, 2, 2, 0.12f, Cream);
        // The tower starts at the ground inside the long wing, and only its part above the cornice
        // at 0.67 shows.
        Block(b, 0.4f, 0.25f, 0.3f, 0.3f, 0.95f, Cream);
        Pyramid(b, 0.4f, 0.25f, 0.36f, 0.36f, 0.95f, 0.25f, BrickDark);
        b.AddDisc(new Vector3(0.4f, 0.8f, 0.25f - 0.156f), 0.09f, White, 10);
        // Flagpole and the yellow bus at the door.
        Block(b, -0.7f, -0.45f, 0.025f, 0.025f, 0.9f, White);
        // The flag's near edge is at x -0.7, the pole's centre, so it appears to hang from it.
        Block(b, -0.62f, -0.45f, 0.16f, 0.01f, 0.1f, Red, 0.78f);
        Bus(b, -0.3f, -0.5f, alongX: true);
        Block(glow, 0.4f, 0.25f - 0.152f, 0.04f, 0.01f, 0.07f, Color.FromHex(0x30323a), 0.78f);
    }

    private static void SportsField(MeshBuilder b)
    {
        // Layers go up from track to pitch to lines to centre mark, 0.01 to 0.019; a new marking
        // needs a height above what it covers.
        Patch(b, 0, 0, 1.7f, 1.4f, Track, 0.01f);
        Patch(b, 0, 0, 1.42f, 1.1f, Pitch, 0.014f);
        // White lines: the touchlines, halfway line and centre.
        Patch(b, 0, 0.52f, 1.3f, 0.02f, White, 0.018f);
        Patch(b, 0, -0.52f, 1.3f, 0.02f, White, 0.018f);
        Patch(b, 0.64f, 0, 0.02f, 1.06f, White, 0.018f);
        Patch(b, -0.64f, 0, 0.02f, 1.06f, White, 0.018f);
        Patch(b, 0, 0, 0.02f, 1.06f, White, 0.018f);
        Patch(b, 0, 0, 0.14f, 0.14f, White, 0.019f);
        foreach (var side in new[] { -1f, 1f })
        {
            // Same x as the end lines, so the goals move with the pitch only if both are changed.
            var x = side * 0.64f;
            Block(b, x, -0.13f, 0.02f, 0.02f, 0.14f, White);
            Block(b, x, 0.13f, 0.02f, 0.02f, 0.14f, White);
            // The bar's 0.28 length reaches the outer edges of the posts: 0.26 between centres
            // plus 0.02 of post.
            Block(b, x, 0, 0.02f, 0.28f, 0.02f, White, 0.14f);
        }
        // Bleachers along one side.
        for (var i = 0; i < 3; i++) Block(b, 0, 0.78f - i * 0.05f, 1.1f, 0.06f, 0.05f + i * 0.05f, i % 2 == 0 ? BusYellow : Court);
    }

    private static void GymAndBuses(MeshBuilder b)
    {
        Block(b, -0.25f, 0.3f, 1.1f, 0.8f, 0.5f, Cream);
        Block(b, -0.25f, 0.3f, 1.0f, 0.7f, 0.1f, BrickDark, 0.5f);
        // Slightly larger than the walls, so the stripe stands out 0.01 on each side; the windows
        // end at 0.235, well below it.
        Block(b, -0.25f, 0.3f, 1.12f, 0.82f, 0.07f, BusYellow, 0.36f);
        Windows(b, -0.25f, 0.3f, 1.1f, 0.8f, 0.06f, 0.25f, 1, 4, 0.1f, Window);
        // A basketball court and two buses in the yard.
        Patch(b, 0.45f, 0.3f, 0.5f, 0.8f, Court);
        // The court uses Patch's default height of 0.012, so its line is raised to 0.016.
        Patch(b, 0.45f, 0.3f, 0.5f, 0.015f, White, 0.016f);
        Bus(b, -0.35f, -0.45f, alongX: true);
        Bus(b, 0.45f, -0.5f, alongX: true);
    }

    /// <summary>A school bus about 0.6 long.</summary>
    public static void Bus(MeshBuilder b, float x, float z, bool alongX)
    {
        // Only the footprint is swapped for the other direction; the factors below swap with it,
        // keeping length and width treatment the same.
        float lx = alongX ? 0.6f : 0.2f, lz = alongX ? 0.2f : 0.6f;
        Block(b, x, z, lx, lz, 0.2f, BusYellow, 0.03f);
        // Wider than the body by 4% but shorter than it, so the dark glazing shows on the long
        // sides and stays hidden inside the ends.
        Block(b, x, z, lx * (alongX ? 0.96f : 1.04f), lz * (alongX ? 1.04f : 0.96f), 0.05f, Dark, 0.15f);
        Block(b, x, z, lx, lz, 0.03f, BusYellow, 0.23f);
        // The narrower dark base runs from the ground to 0.035, overlapping the body's underside
        // at 0.03 so no gap shows.
        Block(b, x, z, lx * (alongX ? 0.98f : 0.9f), lz * (alongX ? 0.9f : 0.98f), 0.035f, Dark);
    }

    /// <summary>A yellow-and-black striped gate with a stop sign, facing +z.</summary>
    public static void Roadblock(MeshBuilder b, MeshBuilder glow)
    {
        Barriers.Striped(b, glow, ThemeLook.School);
        Block(b, 0.46f, 0.3f, 0.03f, 0.03f, 0.55f, Concrete);
        Block(b, 0.46f, 0.32f, 0.18f, 0.02f, 0.18f, Red, 0.5f);
        // The white bar starts where the sign's +z face ends, at z 0.33, and is centred on the
        // sign's middle height of 0.59.
        Block(b, 0.46f, 0.335f, 0.12f, 0.01f, 0.03f, White, 0.575f);
    }
}
