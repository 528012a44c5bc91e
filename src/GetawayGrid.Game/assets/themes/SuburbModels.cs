using System.Numerics;
using GetawayGrid.Engine;
using static GetawayGrid.Game.Assets.Themes.DressingKit;

namespace GetawayGrid.Game.Assets.Themes;

/// <summary>The suburb: detached houses, each in its fenced yard, with garages, driveways, trees and the odd pool.</summary>
public static class SuburbModels
{
    public const int Buildings = 6;
    private static readonly Color[] Walls =
        [Color.FromHex(0xf2e6cf), Color.FromHex(0xcfe0ea), Color.FromHex(0xf3d2b8), Color.FromHex(0xe4ecd2), Color.FromHex(0xf5f1e6), Color.FromHex(0xe8d4e0)];
    private static readonly Color[] Roofs =
        [Color.FromHex(0xb4493a), Color.FromHex(0x4f5d73), Color.FromHex(0x7a4b3a), Color.FromHex(0x3f6b55), Color.FromHex(0x8c3f48), Color.FromHex(0x5a5f66)];
    private static readonly Color[] CarColours =
        [Color.FromHex(0x3b7dd8), Color.FromHex(0xf2f2f2), Color.FromHex(0x2e9c6a), Color.FromHex(0xf0a020), Color.FromHex(0x7d4fc0), Color.FromHex(0x9aa0a8)];
    private static readonly Color Drive = Color.FromHex(0xc9c6bd);
    private static readonly Color Pool = Color.FromHex(0x56c3e6);

    public static void Building(int number, MeshBuilder b, MeshBuilder glow)
    {
        var n = Math.Clamp(number, 0, Buildings - 1);
        var wall = Walls[n];
        var roof = Roofs[n];
        // The yard: lighter lawn inside a white picket fence, open where the driveway leaves.
        Patch(b, 0, 0, 1.66f, 1.66f, LawnLight, 0.008f);
        const float h = 0.83f;
        Fence(b, new Vector2(-h, h), new Vector2(h, h), 0.12f, White, 4);
        Fence(b, new Vector2(-h, -h), new Vector2(-h, h), 0.12f, White, 4);
        Fence(b, new Vector2(h, -h), new Vector2(h, h), 0.12f, White, 4);
        Fence(b, new Vector2(-h, -h), new Vector2(0.1f, -h), 0.12f, White, 2);
        Patch(b, 0.45f, -0.45f, 0.3f, 0.76f, Drive, 0.012f);

        // Two storeys or one, a gable turned either way, by number.
        var tall = n % 2 == 0;
        var height = tall ? 0.5f : 0.32f;
        Block(b, -0.2f, 0.2f, 0.8f, 0.6f, height, wall);
        Gable(b, -0.2f, 0.2f, 0.8f, 0.6f, height, 0.3f, roof, alongZ: n % 3 == 1);
        Windows(b, -0.2f, 0.2f, 0.8f, 0.6f, 0.04f, tall ? 0.23f : 0.28f, tall ? 2 : 1, 2, 0.1f, Window);
        Block(b, -0.2f, -0.102f, 0.1f, 0.01f, 0.18f, Door);
        // The garage beside the house, and the family car in the drive.
        Block(b, 0.45f, 0.25f, 0.34f, 0.44f, 0.25f, wall.Scaled(0.95f));
        Block(b, 0.45f, 0.25f, 0.38f, 0.48f, 0.04f, roof, 0.25f);
        Block(b, 0.45f, 0.028f, 0.26f, 0.01f, 0.2f, White);
        ParkedCar(b, 0.45f, -0.4f, CarColours[n]);
        if (n is 1 or 4)
        {
            Patch(b, -0.35f, -0.5f, 0.6f, 0.35f, White, 0.012f);
            Patch(b, -0.35f, -0.5f, 0.52f, 0.27f, Pool, 0.016f);
        }
        else
        {
            RoundTree(b, -0.55f, -0.5f, 0.42f, Color.FromHex(0x4c9a3c));
            Block(b, -0.1f, -0.62f, 0.4f, 0.1f, 0.1f, Hedge);
        }
    }

    /// <summary>A toy car about 0.4 long, its length along z.</summary>
    public static void ParkedCar(MeshBuilder b, float x, float z, Color c)
    {
        Block(b, x, z, 0.2f, 0.4f, 0.1f, c, 0.03f);
        Block(b, x, z + 0.02f, 0.17f, 0.22f, 0.08f, Window, 0.13f);
        Block(b, x, z + 0.02f, 0.18f, 0.2f, 0.015f, c, 0.21f);
        Block(b, x, z, 0.21f, 0.34f, 0.04f, Dark);
    }

    /// <summary>20: planters across the road; 21: a red-and-white striped barrier.</summary>
    public static void Roadblock(int number, MeshBuilder b, MeshBuilder glow)
    {
        if (number == 20) Barriers.Planters(b, glow, ThemeLook.Suburb);
        else Barriers.Striped(b, glow, ThemeLook.Suburb);
    }
}
