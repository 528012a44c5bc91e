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
        AddRing(b, radius, width, segments, Color.White, 0);
        return b.Build();
    }

    private static void AddRing(MeshBuilder b, float radius, float width, int segments, Color colour, float y, bool dashed = true)
    {
        for (var i = 0; i < segments; i++)
        {
            // Every fifth segment is left out: a dashed ring is a shape, not only a colour.
            if (dashed && i % 5 == 4) continue;
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            Vector3 P(float a, float r) => new(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
            b.AddQuad(P(a0, radius - width), P(a0, radius), P(a1, radius), P(a1, radius - width), colour);
        }
    }

    /// <summary>The dark edge of a ghost ring, so it reads on asphalt and on paint alike.</summary>
    public static readonly Color GhostEdge = Color.FromHex(0x2a1f3d);

    /// <summary>A solid ring edged in dark on both sides; the material gives the ring its colour.</summary>
    public static Mesh GhostRing(float radius, float width)
    {
        var b = new MeshBuilder("ghost ring");
        AddRing(b, radius + width * 0.35f, width * 1.7f, 28, GhostEdge, 0, dashed: false);
        AddRing(b, radius, width, 28, Color.White, 0.01f, dashed: false);
        return b.Build();
    }

    /// <summary>A rotor seen from above: a ring crossed by two blades, where a helicopter will hover (the material gives its colour).</summary>
    public static Mesh RotorMark(float radius, float width)
    {
        var b = new MeshBuilder("rotor mark");
        AddRing(b, radius + width * 0.35f, width * 1.7f, 28, GhostEdge, 0, dashed: false);
        AddRing(b, radius, width, 28, Color.White, 0.01f, dashed: false);
        foreach (var (dx, dz) in new[] { (1f, 1f), (1f, -1f) })
        {
            var along = Vector3.Normalize(new Vector3(dx, 0, dz)) * (radius - width);
            var across = Vector3.Normalize(new Vector3(-dz, 0, dx)) * (width * 0.9f);
            var up = new Vector3(0, 0.01f, 0);
            b.AddQuad(-along - across + up, -along + across + up, along + across + up, along - across + up, Color.White);
        }
        return b.Build();
    }

    /// <summary>A dashed square outline <paramref name="side"/> across: the sectors a helicopter will watch.</summary>
    public static Mesh SightSquare(float side, float width, int dashes = 9)
    {
        var b = new MeshBuilder("sight square");
        var h = side / 2;
        var step = side / dashes;
        for (var i = 0; i < dashes; i++)
        {
            var a = -h + i * step + step * 0.15f;
            var e = a + step * 0.7f;
            Quad(b, a, h - width, e, h);
            Quad(b, a, -h, e, -h + width);
            Quad(b, -h, a, -h + width, e);
            Quad(b, h - width, a, h, e);
        }
        return b.Build();
    }

    /// <summary>A flat arrow: a shaft and a head, <paramref name="length"/> long, its tip at +z.</summary>
    public static Mesh Arrow(float length, float width, int heads = 1)
    {
        var b = new MeshBuilder("arrow");
        AddArrow(b, length, width, heads, 0, Color.White);
        return b.Build();
    }

    /// <summary>
    /// The arrow of the move a hint points at: the same arrow edged in dark, with a five-pointed
    /// star ahead of its tip, so it stands out from the other moves by shape as well as colour.
    /// </summary>
    public static Mesh HintArrow(float length, float width, int heads = 1)
    {
        var b = new MeshBuilder("hint arrow");
        const float edge = 0.07f;
        AddArrow(b, length + edge * 2, width + edge * 2.6f, heads, 0, GhostEdge);
        AddArrow(b, length, width, heads, 0.012f, Color.White);
        // Near the crossing the move reaches (at the hint's size), clear of the key chip above the arrow.
        var star = new Vector3(0, 0, length / 2 + 0.85f);
        AddStar(b, star, 0.3f + edge, 0.13f + edge * 0.6f, 0, GhostEdge);
        AddStar(b, star, 0.3f, 0.13f, 0.012f, Color.White);
        return b.Build();
    }

    private static void AddArrow(MeshBuilder b, float length, float width, int heads, float y, Color colour)
    {
        var headLength = width * 1.1f;
        var shaft = length - headLength * heads;
        var z0 = -length / 2;
        b.AddQuad(new Vector3(-width * 0.22f, y, z0), new Vector3(-width * 0.22f, y, z0 + shaft), new Vector3(width * 0.22f, y, z0 + shaft), new Vector3(width * 0.22f, y, z0), colour);
        for (var i = 0; i < heads; i++)
        {
            var zb = z0 + shaft + i * headLength;
            b.AddTriangle(new Vector3(-width / 2, y, zb), new Vector3(0, y, zb + headLength), new Vector3(width / 2, y, zb), colour);
        }
    }

    private static void AddStar(MeshBuilder b, Vector3 centre, float outer, float inner, float y, Color colour)
    {
        const int points = 5;
        var c = centre with { Y = y };
        Vector3 P(float a, float r) => c + new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
        for (var i = 0; i < points * 2; i++)
        {
            var a0 = i * MathF.PI / points;
            var a1 = (i + 1) * MathF.PI / points;
            b.AddTriangle(c, P(a0, i % 2 == 0 ? outer : inner), P(a1, i % 2 == 0 ? inner : outer), colour);
        }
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

    /// <summary>
    /// A jagged burst where a car was caught: a star of <paramref name="points"/> spikes standing
    /// upright, twice (two crossed planes), so it reads from every side and from above.
    /// </summary>
    public static Mesh Burst(float radius, Color outer, Color inner, int points = 9)
    {
        var b = new MeshBuilder("burst");
        foreach (var plane in new[] { 0f, MathF.PI / 2 })
        {
            var across = new Vector3(MathF.Cos(plane), 0, MathF.Sin(plane));
            var normal = Vector3.Cross(across, Vector3.UnitY);
            void Star(float r, Vector3 centre, Color c)
            {
                Vector3 P(float a, float d) => centre + across * (MathF.Sin(a) * d) + Vector3.UnitY * (MathF.Cos(a) * d);
                for (var i = 0; i < points; i++)
                {
                    // Spikes of two lengths, so the burst looks torn rather than drawn with a compass.
                    var a0 = i * MathF.Tau / points;
                    var a1 = (i + 0.5f) * MathF.Tau / points;
                    var a2 = (i + 1) * MathF.Tau / points;
                    var tip = r * (i % 2 == 0 ? 1f : 0.72f);
                    b.AddTriangle(centre, P(a0, r * 0.45f), P(a1, tip), c);
                    b.AddTriangle(centre, P(a1, tip), P(a2, r * 0.45f), c);
                }
            }
            Star(radius, Vector3.Zero, outer);
            // The bright heart on both faces, a hair in front of the spikes.
            Star(radius * 0.55f, normal * 0.01f, inner);
            Star(radius * 0.55f, -normal * 0.01f, inner);
        }
        return b.Build();
    }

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
