using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Assets;

/// <summary>
/// Flat marks laid on the road so the board reads at a glance: the ring round the player's car
/// and its heading arrow, the arrows of the moves on offer. They lie flat in the xz plane,
/// pointing along +z, in tile units, and draw unlit in one colour that no enemy wears.
/// </summary>
public static class BoardMarks
{
    /// <summary>A ring of <paramref name="segments"/> flat quads with notches, so it reads as the player's even without its colour.</summary>
    public static Mesh Ring(float radius, float width, int segments = 20)
    {
        var b = new MeshBuilder("player ring");
        for (var i = 0; i < segments; i++)
        {
            // Every fourth segment is left out: a dashed ring is a shape, not only a colour.
            if (i % 5 == 4) continue;
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            Vector3 P(float a, float r) => new(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            b.AddQuad(P(a0, radius - width), P(a0, radius), P(a1, radius), P(a1, radius - width), Color.White);
        }
        return b.Build();
    }

    /// <summary>A flat arrow: a shaft and a head, <paramref name="length"/> long, its tip at +z.</summary>
    public static Mesh Arrow(float length, float width, int heads = 1)
    {
        var b = new MeshBuilder("arrow");
        var headLength = width * 1.1f;
        var shaft = length - headLength * heads;
        var z0 = -length / 2;
        Quad(b, -width * 0.22f, z0, width * 0.22f, z0 + shaft);
        for (var i = 0; i < heads; i++)
        {
            var zb = z0 + shaft + i * headLength;
            b.AddTriangle(new Vector3(-width / 2, 0, zb), new Vector3(0, 0, zb + headLength), new Vector3(width / 2, 0, zb), Color.White);
        }
        return b.Build();
    }

    /// <summary>
    /// A row of <paramref name="count"/> open chevrons, <paramref name="length"/> long, pointing at
    /// +z: an enemy's way ahead reads apart from the player's solid arrows by shape, not only colour.
    /// </summary>
    public static Mesh Chevrons(float length, float width, int count = 2)
    {
        var b = new MeshBuilder("chevrons");
        var step = length / count;
        var arm = width * 0.16f;
        for (var i = 0; i < count; i++)
        {
            var tip = -length / 2 + step * (i + 1);
            var back = tip - step * 0.8f;
            foreach (var side in new[] { -1f, 1f })
            {
                // One arm from the outer back corner to the tip, wound to face up on either side.
                var outer = new Vector3(side * width / 2, 0, back);
                var outerIn = new Vector3(side * width / 2, 0, back + arm * 2);
                var tipBack = new Vector3(0, 0, tip - arm * 2);
                var tipFront = new Vector3(0, 0, tip);
                if (side < 0) b.AddQuad(outer, outerIn, tipFront, tipBack, Color.White);
                else b.AddQuad(outer, tipBack, tipFront, outerIn, Color.White);
            }
        }
        return b.Build();
    }

    /// <summary>An upright exclamation mark, <paramref name="height"/> tall, seen alike from every side.</summary>
    public static Mesh Exclamation(float height)
    {
        var b = new MeshBuilder("exclamation");
        var w = height * 0.22f;
        b.AddBox(new Vector3(0, height * 0.62f, 0), new Vector3(w, height * 0.68f, w), Color.White);
        b.AddBox(new Vector3(0, w / 2, 0), new Vector3(w, w, w), Color.White);
        return b.Build();
    }

    /// <summary>
    /// The outline of a rectangle from <paramref name="min"/> to <paramref name="max"/> (x and z),
    /// cut into dashes about <paramref name="dash"/> long: the ground a helicopter watches, told
    /// from every other mark by its broken edge.
    /// </summary>
    public static void AddWatchOutline(MeshBuilder b, Vector2 min, Vector2 max, float y, float width, float dash, Color colour)
    {
        void Side(float a0, float a1, bool alongX, float at)
        {
            var count = Math.Max(1, (int)MathF.Round((a1 - a0) / dash));
            var step = (a1 - a0) / count;
            for (var i = 0; i < count; i++)
            {
                // Dashes meet at the corners, so the corners always read.
                var s0 = a0 + i * step + (i == 0 ? 0 : step * 0.2f);
                var s1 = a0 + (i + 1) * step - (i == count - 1 ? 0 : step * 0.2f);
                if (alongX) Rect(b, s0, at, s1, at + width, y, colour);
                else Rect(b, at, s0, at + width, s1, y, colour);
            }
        }
        Side(min.X, max.X, true, min.Y);
        Side(min.X, max.X, true, max.Y - width);
        Side(min.Y, max.Y, false, min.X);
        Side(min.Y, max.Y, false, max.X - width);
    }

    private static void Rect(MeshBuilder b, float x0, float z0, float x1, float z1, float y, Color colour) =>
        b.AddQuad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), colour);

    /// <summary>A helipad's "H" in a solid ring, laid under a helicopter on the sector it is over.</summary>
    public static Mesh Helipad(float radius)
    {
        var b = new MeshBuilder("helipad");
        const int segments = 20;
        var width = radius * 0.16f;
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            Vector3 P(float a, float r) => new(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            b.AddQuad(P(a0, radius - width), P(a0, radius), P(a1, radius), P(a1, radius - width), Color.White);
        }
        var h = radius * 0.45f;
        var bar = radius * 0.13f;
        Quad(b, -h, -h, -h + bar, h);
        Quad(b, h - bar, -h, h, h);
        Quad(b, -h + bar, -bar / 2, h - bar, bar / 2);
        return b.Build();
    }

    private static void Quad(MeshBuilder b, float x0, float z0, float x1, float z1) =>
        b.AddQuad(new Vector3(x0, 0, z0), new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), new Vector3(x1, 0, z0), Color.White);
}
