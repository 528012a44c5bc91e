using System.Numerics;
using GetawayGrid.Engine;
using static GetawayGrid.Game.Assets.Themes.DressingKit;

namespace GetawayGrid.Game.Assets.Themes;

/// <summary>
/// The border trees (a small clump per tile, so the map's edge reads as a wood) and the exit
/// tunnel with its beacon. Modelled in tile units.
/// </summary>
public static class NatureModels
{
    private static readonly Color Pine = Color.FromHex(0x2f6f3e);
    private static readonly Color Oak = Color.FromHex(0x4c9a3c);
    private static readonly Color Poplar = Color.FromHex(0x5aa845);
    private static readonly Color Shrub = Color.FromHex(0x3e8a3a);
    private static readonly Color Blossom = Color.FromHex(0xf3a6c4);
    private static readonly Color BlossomLight = Color.FromHex(0xfcd0e0);
    private static readonly Color Brick = Color.FromHex(0xb5523b);
    private static readonly Color Rock = Color.FromHex(0x8e8a82);
    private static readonly Color RockDark = Color.FromHex(0x6f6b64);
    private static readonly Color HillGrass = Color.FromHex(0x5d9a44);
    private static readonly Color Mouth = Color.FromHex(0x111215);
    private static readonly Color Beacon = Color.FromHex(0xffd23a);
    private static readonly Color FlagDark = Color.FromHex(0x202226);

    public static void Tree(int number, MeshBuilder b)
    {
        switch (number)
        {
            case 0: // conifers
                Conifer(b, -0.12f, -0.05f, 0.85f);
                Conifer(b, 0.22f, 0.2f, 0.6f);
                break;
            case 1: // broad leaf
                RoundTree(b, -0.05f, 0.02f, 0.75f, Oak);
                RoundTree(b, 0.28f, -0.25f, 0.45f, Oak.Scaled(0.9f));
                break;
            case 2: // poplars in a row
                foreach (var (x, h) in new[] { (-0.25f, 0.95f), (0.05f, 1.1f), (0.3f, 0.85f) })
                {
                    Block(b, x, 0, 0.06f, 0.06f, 0.2f, Trunk);
                    Block(b, x, 0, 0.2f, 0.2f, h - 0.15f, Poplar, 0.15f);
                    Block(b, x, 0, 0.12f, 0.12f, 0.12f, Poplar.Scaled(1.08f), h);
                }
                break;
            case 3: // shrubs and a small tree
                RoundTree(b, 0.15f, 0.15f, 0.55f, Shrub);
                Block(b, -0.22f, -0.12f, 0.3f, 0.26f, 0.18f, Shrub.Scaled(1.1f));
                Block(b, -0.05f, -0.3f, 0.22f, 0.2f, 0.14f, Shrub.Scaled(0.95f));
                break;
            default: // the school's blossom tree in a brick planter
                Block(b, 0, 0, 0.62f, 0.62f, 0.08f, Brick);
                Patch(b, 0, 0, 0.52f, 0.52f, Color.FromHex(0x6b4a33), 0.082f);
                Block(b, 0, 0, 0.1f, 0.1f, 0.4f, Trunk);
                Block(b, 0, 0, 0.7f, 0.7f, 0.32f, Blossom, 0.34f);
                Block(b, 0.05f, -0.03f, 0.46f, 0.46f, 0.2f, BlossomLight, 0.64f);
                break;
        }
    }

    private static void Conifer(MeshBuilder b, float x, float z, float h)
    {
        Block(b, x, z, 0.08f, 0.08f, h * 0.25f, Trunk);
        for (var i = 0; i < 3; i++)
        {
            var w = h * (0.62f - i * 0.16f);
            var y = h * (0.18f + i * 0.24f);
            Block(b, x, z, w, w, h * 0.06f, Pine.Scaled(1 + i * 0.05f), y);
            Pyramid(b, x, z, w, w, y + h * 0.06f, h * 0.3f, Pine.Scaled(1 + i * 0.05f));
        }
    }

    /// <summary>
    /// The end road's way out: a rocky hill over the road beyond the map's edge with a portal at
    /// the edge, a glowing arch and a chequered flag, so the exit shows from across the map.
    /// </summary>
    public static void Tunnel(MeshBuilder b, MeshBuilder glow)
    {
        const float edge = 0.5f;
        // The hill, in steps, on the land beyond the map.
        Block(b, 0, edge + 0.9f, 2.6f, 1.8f, 0.75f, Rock);
        Block(b, 0, edge + 1.1f, 2.0f, 1.3f, 0.35f, RockDark, 0.75f);
        Block(b, 0, edge + 1.2f, 1.4f, 0.9f, 0.25f, HillGrass, 1.1f);
        Block(b, -0.95f, edge + 0.5f, 0.7f, 0.9f, 0.5f, HillGrass, 0.75f);
        Block(b, 0.95f, edge + 0.6f, 0.7f, 1.0f, 0.45f, HillGrass, 0.75f);
        // The portal: pillars, lintel and the dark mouth.
        foreach (var side in new[] { -1f, 1f })
            Block(b, side * 0.42f, edge - 0.02f, 0.14f, 0.12f, 0.62f, Concrete);
        Block(b, 0, edge - 0.02f, 0.98f, 0.12f, 0.14f, Concrete, 0.62f);
        b.AddQuad(new Vector3(0.35f, 0.0f, edge + 0.04f), new Vector3(-0.35f, 0.0f, edge + 0.04f),
            new Vector3(-0.35f, 0.62f, edge + 0.04f), new Vector3(0.35f, 0.62f, edge + 0.04f), Mouth);
        // The glowing arch inside the portal and a beacon on top.
        Block(glow, 0, edge - 0.09f, 0.72f, 0.03f, 0.05f, Beacon, 0.56f);
        foreach (var side in new[] { -1f, 1f })
            Block(glow, side * 0.345f, edge - 0.09f, 0.03f, 0.03f, 0.56f, Beacon);
        Block(glow, 0, edge - 0.02f, 0.16f, 0.16f, 0.12f, Beacon, 0.76f);
        // A chequered flag on a tall pole beside the portal.
        Block(b, 0.62f, edge - 0.1f, 0.035f, 0.035f, 1.5f, Concrete);
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 4; col++)
        {
            var c = (row + col) % 2 == 0 ? White : FlagDark;
            var x = 0.66f + 0.09f * col;
            var y = 1.22f + 0.09f * row;
            Block(b, x, edge - 0.1f, 0.09f, 0.02f, 0.09f, c, y);
        }
    }
}
