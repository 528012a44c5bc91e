using System.Numerics;
using GetawayGrid.Engine;
using static GetawayGrid.Game.Assets.Themes.DressingKit;

namespace GetawayGrid.Game.Assets.Themes;

/// <summary>
/// Roadblock shapes, in tile units, standing across the old road line (along x) near the
/// crossing the removed link used to leave, which lies towards +z. Every roadblock carries a
/// lamp that glows, so a closed way reads by its light as well as its stripes.
/// </summary>
public static class Barriers
{
    public const float LineZ = 0.28f;
    private const float HalfSpan = 0.35f;
    private static readonly Color Cone = Color.FromHex(0xff6a1a);

    /// <summary>Two posts with a lamp each and two boards striped in the theme's colours.</summary>
    public static void Striped(MeshBuilder b, MeshBuilder glow, ThemeLook t)
    {
        foreach (var end in new[] { -1f, 1f })
        {
            var x = end * HalfSpan;
            Block(b, x, LineZ, 0.06f, 0.06f, 0.38f, t.BarrierPost);
            Block(b, x, LineZ, 0.14f, 0.14f, 0.02f, t.BarrierPost);
            Block(glow, x, LineZ, 0.075f, 0.075f, 0.07f, t.BarrierLamp, 0.38f);
        }
        Boards(b, t, 0.14f, 0.31f);
    }

    private static void Boards(MeshBuilder b, ThemeLook t, params float[] heights)
    {
        const int segments = 7;
        var seg = 2 * HalfSpan / segments;
        foreach (var y in heights)
            for (var i = 0; i < segments; i++)
                Block(b, -HalfSpan + seg * (i + 0.5f), LineZ, seg, 0.035f, 0.08f, i % 2 == 0 ? t.BarrierA : t.BarrierB, y);
    }

    /// <summary>A row of traffic cones in front of a low striped board.</summary>
    public static void Cones(MeshBuilder b, MeshBuilder glow, ThemeLook t)
    {
        Boards(b, t, 0.12f);
        foreach (var end in new[] { -1f, 1f })
            Block(b, end * HalfSpan, LineZ, 0.05f, 0.05f, 0.2f, t.BarrierPost);
        for (var i = 0; i < 4; i++)
        {
            var x = -0.27f + i * 0.18f;
            Block(b, x, LineZ - 0.12f, 0.11f, 0.11f, 0.02f, t.BarrierPost);
            Pyramid(b, x, LineZ - 0.12f, 0.08f, 0.08f, 0.02f, 0.2f, Cone);
            Block(b, x, LineZ - 0.12f, 0.062f, 0.062f, 0.025f, White, 0.09f);
        }
        Block(glow, 0, LineZ, 0.07f, 0.07f, 0.06f, t.BarrierLamp, 0.2f);
    }

    /// <summary>Low concrete blocks in a line with a painted band, and a blinker on the middle one.</summary>
    public static void Jersey(MeshBuilder b, MeshBuilder glow, ThemeLook t)
    {
        for (var i = 0; i < 3; i++)
        {
            var x = -0.26f + i * 0.26f;
            Block(b, x, LineZ, 0.24f, 0.16f, 0.08f, t.BarrierA);
            Block(b, x, LineZ, 0.24f, 0.09f, 0.14f, t.BarrierA, 0.08f);
            Block(b, x, LineZ - 0.047f, 0.24f, 0.005f, 0.04f, t.BarrierB, 0.12f);
        }
        Block(glow, 0, LineZ, 0.07f, 0.07f, 0.07f, t.BarrierLamp, 0.22f);
    }

    /// <summary>Water-filled barriers alternating the theme's two colours.</summary>
    public static void WaterFilled(MeshBuilder b, MeshBuilder glow, ThemeLook t)
    {
        for (var i = 0; i < 4; i++)
        {
            var x = -0.3f + i * 0.2f;
            var c = i % 2 == 0 ? t.BarrierB : White;
            Block(b, x, LineZ, 0.19f, 0.14f, 0.1f, c);
            Block(b, x, LineZ, 0.19f, 0.08f, 0.12f, c, 0.1f);
        }
        foreach (var end in new[] { -1f, 1f })
            Block(glow, end * 0.3f, LineZ, 0.06f, 0.06f, 0.05f, t.BarrierLamp, 0.22f);
    }

    /// <summary>A wooden five-bar gate between two posts, with hay bales beside it.</summary>
    public static void Gate(MeshBuilder b, MeshBuilder glow, ThemeLook t)
    {
        foreach (var end in new[] { -1f, 1f })
            Block(b, end * HalfSpan, LineZ, 0.07f, 0.07f, 0.34f, t.BarrierPost);
        for (var i = 0; i < 4; i++)
            Block(b, 0, LineZ, 2 * HalfSpan, 0.03f, 0.035f, i % 2 == 0 ? t.BarrierB : t.BarrierA, 0.06f + i * 0.075f);
        // The diagonal brace, in three short steps.
        for (var i = 0; i < 3; i++)
            Block(b, -0.2f + i * 0.2f, LineZ + 0.02f, 0.2f, 0.02f, 0.035f, t.BarrierB, 0.1f + i * 0.08f);
        Block(b, -0.25f, LineZ - 0.16f, 0.2f, 0.12f, 0.12f, Color.FromHex(0xe0c063));
        Block(b, 0.2f, LineZ - 0.15f, 0.16f, 0.12f, 0.12f, Color.FromHex(0xd8b656));
        Block(glow, HalfSpan, LineZ, 0.06f, 0.06f, 0.06f, t.BarrierLamp, 0.34f);
    }

    /// <summary>Flower planters across the road, with a striped board behind.</summary>
    public static void Planters(MeshBuilder b, MeshBuilder glow, ThemeLook t)
    {
        Boards(b, t, 0.2f);
        foreach (var end in new[] { -1f, 1f })
            Block(b, end * HalfSpan, LineZ + 0.03f, 0.05f, 0.05f, 0.3f, t.BarrierPost);
        for (var i = 0; i < 3; i++)
        {
            var x = -0.24f + i * 0.24f;
            Block(b, x, LineZ - 0.1f, 0.18f, 0.14f, 0.1f, Concrete);
            Block(b, x, LineZ - 0.1f, 0.15f, 0.11f, 0.06f, Hedge, 0.1f);
            Block(b, x, LineZ - 0.1f, 0.06f, 0.06f, 0.04f, i == 1 ? Color.FromHex(0xffd23a) : Color.FromHex(0xe84a6f), 0.15f);
        }
        Block(glow, 0, LineZ + 0.03f, 0.06f, 0.06f, 0.06f, t.BarrierLamp, 0.3f);
    }
}
