using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Assets;

/// <summary>
/// The 3D level map of the level-select screens: the ground under all three pages, the road
/// through the level markers, the scenery of each level type's stretch, the markers, the
/// barrier of a locked level and the cover over a region not yet bought.
/// </summary>
public static class LevelMapMeshes
{
    public const float RoadWidth = 1.1f;

    /// <summary>Ground tint of each level type's stretch: school, village, suburb, town, city.</summary>
    public static readonly Color[] TypeGround =
    [
        Color.FromHex(0x7cbf5a), Color.FromHex(0x93b85a), Color.FromHex(0x6aa95c), Color.FromHex(0x8f9a86), Color.FromHex(0x7d838c),
    ];

    public static Mesh Ground(float top, float bottom)
    {
        var b = new MeshBuilder("map ground");
        // Laid in cells, so that fog, worked out at corners, still deepens with distance, and so
        // that what lies off screen can be left out.
        const float width = 140, cell = 10;
        float z0 = bottom - 30, z1 = top + 30;
        var nz = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / cell));
        var nx = (int)(width / cell);
        for (var i = 0; i < nx; i++)
            for (var j = 0; j < nz; j++)
            {
                float x0 = -width / 2 + i * cell, x1 = x0 + cell, za = z0 + (z1 - z0) * j / nz, zb = z0 + (z1 - z0) * (j + 1) / nz;
                b.AddQuad(new Vector3(x0, 0, za), new Vector3(x0, 0, zb), new Vector3(x1, 0, zb), new Vector3(x1, 0, za), Palette.Grass);
            }
        return b.Build();
    }

    /// <summary>A stretch of ground in its type's tint, laid just above the grass.</summary>
    public static void Stretch(MeshBuilder b, int type, float top, float bottom)
    {
        var c = TypeGround[Math.Clamp(type, 0, TypeGround.Length - 1)];
        b.AddBox(new Vector3(0, 0.005f, (top + bottom) / 2), new Vector3(44, 0.01f, top - bottom), c);
    }

    /// <summary>The road through the markers in order, with a dashed centre line.</summary>
    public static Mesh Road(IReadOnlyList<Vector3> points, Vector3 start)
    {
        var b = new MeshBuilder("map road");
        var all = new List<Vector3> { start };
        all.AddRange(points);
        for (var i = 0; i + 1 < all.Count; i++)
        {
            var a = all[i];
            var c = all[i + 1];
            var d = c - a;
            var len = new Vector2(d.X, d.Z).Length();
            if (len < 1e-3f) continue;
            var yaw = MathF.Atan2(d.X, d.Z);
            var m = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation((a + c) / 2 + new Vector3(0, 0.03f, 0));
            b.AddBox(Vector3.Zero, new Vector3(RoadWidth, 0.04f, len + RoadWidth), Palette.Asphalt, m);
            for (var s = -len / 2 + 0.4f; s < len / 2 - 0.3f; s += 0.9f)
                b.AddBox(new Vector3(0, 0.03f, s + 0.2f), new Vector3(0.08f, 0.02f, 0.4f), Palette.RoadLine, m);
        }
        return b.Build();
    }

    /// <summary>Scenery beside a type's stretch of road, seeded so the map looks the same every visit.</summary>
    public static void Scenery(MeshBuilder b, int type, float top, float bottom, int seed)
    {
        var rng = new Random(seed);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        for (var z = top - 2f; z > bottom + 1f; z -= R(3.2f, 4.6f))
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * R(11.5f, 14.5f);
                switch (type)
                {
                    case 0: School(b, x, z, rng); break;
                    case 1: Cottage(b, x, z, rng); break;
                    case 2: SuburbHouse(b, x, z, rng); break;
                    case 3: TownBlock(b, x, z, rng); break;
                    default: Tower(b, x, z, rng); break;
                }
                Tree(b, side * R(9.5f, 10.5f), z + R(-1f, 1f), type >= 3 ? 0.7f : 1f);
            }
        }
    }

    private static void Tree(MeshBuilder b, float x, float z, float scale)
    {
        b.AddBox(new Vector3(x, 0.4f * scale, z), new Vector3(0.25f, 0.8f, 0.25f) * scale, Palette.Trunk);
        b.AddBox(new Vector3(x, 1.15f * scale, z), new Vector3(1f, 1f, 1f) * scale, Palette.Leaves);
    }

    private static void School(MeshBuilder b, float x, float z, Random rng)
    {
        if (rng.Next(2) == 0)
        {
            b.AddBox(new Vector3(x, 1.1f, z), new Vector3(4.5f, 2.2f, 2.2f), Color.FromHex(0xf2d27a));
            b.AddRoof(new Vector3(x, 2.2f, z), new Vector3(4.8f, 0.9f, 2.5f), Palette.Roof);
            for (var i = -1; i <= 1; i++) b.AddBox(new Vector3(x + i * 1.4f, 1.3f, z - 1.11f), new Vector3(0.7f, 0.6f, 0.02f), ModelKit.Glass);
        }
        else
        {
            // A sports field with its white lines.
            b.AddBox(new Vector3(x, 0.02f, z), new Vector3(4f, 0.02f, 2.6f), Color.FromHex(0x4f9e48));
            b.AddBox(new Vector3(x, 0.035f, z), new Vector3(0.08f, 0.01f, 2.6f), Palette.RoadLine);
            b.AddBox(new Vector3(x, 0.035f, z + 1.25f), new Vector3(4f, 0.01f, 0.08f), Palette.RoadLine);
            b.AddBox(new Vector3(x, 0.035f, z - 1.25f), new Vector3(4f, 0.01f, 0.08f), Palette.RoadLine);
        }
    }

    private static void Cottage(MeshBuilder b, float x, float z, Random rng)
    {
        var c = rng.Next(3) switch { 0 => Palette.HouseA, 1 => Palette.HouseC, _ => Color.FromHex(0xd9c3a0) };
        b.AddBox(new Vector3(x, 0.6f, z), new Vector3(1.8f, 1.2f, 1.6f), c);
        b.AddRoof(new Vector3(x, 1.2f, z), new Vector3(2.1f, 0.9f, 1.9f), Color.FromHex(0x8b5a2b));
        b.AddBox(new Vector3(x + 2.4f, 0.02f, z), new Vector3(2f, 0.02f, 2.2f), Color.FromHex(0xc2a25a));
    }

    private static void SuburbHouse(MeshBuilder b, float x, float z, Random rng)
    {
        var c = rng.Next(2) == 0 ? Palette.HouseB : Palette.HouseA;
        b.AddBox(new Vector3(x, 0.8f, z), new Vector3(2.4f, 1.6f, 2f), c);
        b.AddRoof(new Vector3(x, 1.6f, z), new Vector3(2.7f, 1f, 2.3f), Color.FromHex(0x5a6470));
        for (var i = -3; i <= 3; i++) b.AddBox(new Vector3(x + i * 0.5f, 0.2f, z - 1.6f), new Vector3(0.08f, 0.4f, 0.08f), Palette.RoadLine);
        b.AddBox(new Vector3(x, 0.32f, z - 1.6f), new Vector3(3.1f, 0.06f, 0.06f), Palette.RoadLine);
    }

    private static void TownBlock(MeshBuilder b, float x, float z, Random rng)
    {
        var h = 2f + (float)rng.NextDouble() * 2f;
        var c = rng.Next(3) switch { 0 => Color.FromHex(0xc98f6b), 1 => Color.FromHex(0xd8c8a8), _ => Color.FromHex(0xa9b3bd) };
        b.AddBox(new Vector3(x, h / 2, z), new Vector3(3f, h, 2.6f), c);
        for (var y = 0.8f; y < h - 0.3f; y += 0.8f)
            b.AddBox(new Vector3(x, y, z - 1.31f), new Vector3(2.4f, 0.35f, 0.02f), ModelKit.Glass);
    }

    private static void Tower(MeshBuilder b, float x, float z, Random rng)
    {
        var h = 4f + (float)rng.NextDouble() * 5f;
        var c = rng.Next(2) == 0 ? Color.FromHex(0x6d7f94) : Color.FromHex(0x8d96a3);
        b.AddBox(new Vector3(x, h / 2, z), new Vector3(2.6f, h, 2.6f), c);
        for (var y = 0.7f; y < h - 0.3f; y += 0.7f)
            b.AddBox(new Vector3(x, y, z - 1.31f), new Vector3(2.2f, 0.3f, 0.02f), Color.FromHex(0x9fc4e6));
    }

    /// <summary>A round pad the level's button stands on.</summary>
    public static Mesh Marker() => new MeshBuilder("level marker")
        .AddCylinder(Vector3.Zero, 0.75f, 0.12f, Color.White, 20)
        .AddCylinder(new Vector3(0, 0.12f, 0), 0.55f, 0.04f, Color.FromHex(0xdddddd), 20)
        .Build();

    /// <summary>A red and white barrier across a locked level's pad.</summary>
    public static Mesh Barrier()
    {
        var b = new MeshBuilder("level barrier");
        b.AddBox(new Vector3(-0.7f, 0.35f, -0.8f), new Vector3(0.12f, 0.7f, 0.12f), Palette.RoadLine);
        b.AddBox(new Vector3(0.7f, 0.35f, -0.8f), new Vector3(0.12f, 0.7f, 0.12f), Palette.RoadLine);
        for (var i = 0; i < 4; i++)
            b.AddBox(new Vector3(-0.53f + i * 0.35f, 0.55f, -0.8f), new Vector3(0.35f, 0.16f, 0.1f), i % 2 == 0 ? Color.FromHex(0xd6342c) : Palette.RoadLine);
        return b.Build();
    }

    /// <summary>Fences along the edge of a region not yet bought.</summary>
    public static Mesh CoverFence(float top, float bottom)
    {
        var b = new MeshBuilder("region fence");
        foreach (var z in new[] { top, bottom })
        {
            for (var x = -12f; x <= 12f; x += 1.2f) b.AddBox(new Vector3(x, 0.45f, z), new Vector3(0.12f, 0.9f, 0.12f), Color.FromHex(0xe0a23a));
            b.AddBox(new Vector3(0, 0.7f, z), new Vector3(24.2f, 0.12f, 0.08f), Color.FromHex(0xd6342c));
            b.AddBox(new Vector3(0, 0.35f, z), new Vector3(24.2f, 0.12f, 0.08f), Palette.RoadLine);
        }
        return b.Build();
    }

    /// <summary>The dark haze over a region not yet bought (drawn see-through).</summary>
    public static Mesh CoverHaze(float top, float bottom) =>
        new MeshBuilder("region haze").AddBox(new Vector3(0, 0.9f, (top + bottom) / 2), new Vector3(24, 1.8f, top - bottom), Color.White).Build();

    /// <summary>The floor of a side page with a low kerb round it.</summary>
    private static void Hall(MeshBuilder b, Color floor, Color kerb)
    {
        b.AddBox(new Vector3(0, 0.02f, -2), new Vector3(40, 0.04f, 26), floor);
        foreach (var z in new[] { -15f, 11f }) b.AddBox(new Vector3(0, 0.12f, z), new Vector3(40.4f, 0.24f, 0.4f), kerb);
        foreach (var x in new[] { -20f, 20f }) b.AddBox(new Vector3(x, 0.12f, -2), new Vector3(0.4f, 0.24f, 26.4f), kerb);
    }

    /// <summary>A showroom with four turntables, for the shop page.</summary>
    public static Mesh Showroom(float[] tableX)
    {
        var b = new MeshBuilder("showroom");
        Hall(b, Color.FromHex(0x3b4252), Color.FromHex(0xd9dde4));
        for (var x = -18f; x <= 18f; x += 2f) b.AddBox(new Vector3(x, 0.045f, -2), new Vector3(0.05f, 0.01f, 26), Color.FromHex(0x4c566a));
        foreach (var x in tableX) b.AddCylinder(new Vector3(x, 0.04f, 0), 2.7f, 0.18f, Color.FromHex(0xc8ccd4), 32);
        return b.Build();
    }

    /// <summary>A workshop with a tool wall, for the options page.</summary>
    public static Mesh Workshop()
    {
        var b = new MeshBuilder("workshop");
        Hall(b, Color.FromHex(0x4a5060), Color.FromHex(0xc9c2b4));
        b.AddBox(new Vector3(-15, 1.2f, 8.5f), new Vector3(5, 2.4f, 1.6f), Color.FromHex(0xb94a3b));
        b.AddBox(new Vector3(15, 0.8f, 8.5f), new Vector3(4, 1.6f, 1.6f), Color.FromHex(0x3b6db9));
        for (var i = 0; i < 5; i++) b.AddCylinder(new Vector3(-17 + i * 1.4f, 0.04f, -9), 0.5f, 0.9f, Color.FromHex(0x26282d), 16);
        return b.Build();
    }
}
