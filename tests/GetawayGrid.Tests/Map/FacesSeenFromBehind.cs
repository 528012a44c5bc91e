using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Tests.Map;

/// <summary>
/// Finds the faces of one-sided meshes that an eye above the ground would see from their back:
/// those the renderer skips though nothing in front of them hides the gap.
/// </summary>
public static class FacesSeenFromBehind
{
    /// <summary>Where the eye looks from: all round the compass, from low over the map to straight down.</summary>
    public static IEnumerable<Vector3> ViewDirections()
    {
        yield return -Vector3.UnitY;
        foreach (var pitch in new[] { 30f, 62f })
            for (var heading = 0; heading < 360; heading += 45)
            {
                float p = pitch * MathF.PI / 180, h = heading * MathF.PI / 180;
                yield return new Vector3(MathF.Cos(p) * MathF.Sin(h), -MathF.Sin(p), MathF.Cos(p) * MathF.Cos(h));
            }
    }

    /// <summary>A line for each face seen from behind (its centre and the way the eye looks).</summary>
    public static List<string> In(IEnumerable<Mesh> meshes)
    {
        var tris = meshes.SelectMany(Triangles).ToList();
        var seenFromBehind = new List<string>();
        foreach (var (a, b, c) in tris)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-14f) continue;
            n = Vector3.Normalize(n);
            var centre = (a + b + c) / 3;
            foreach (var look in ViewDirections())
            {
                if (Vector3.Dot(n, look) <= 0.05f) continue;
                // The face turns its back on this eye; it must be hidden by something in front.
                var origin = centre - look * 1e-3f;
                if (!tris.Any(t => Hits(origin, -look, t))) { seenFromBehind.Add($"{centre} seen along {look}"); break; }
            }
        }
        return seenFromBehind;
    }

    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(Mesh m)
    {
        for (var t = 0; t < m.Indices.Count; t += 3)
            yield return (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
    }

    private static bool Hits(Vector3 origin, Vector3 dir, (Vector3 a, Vector3 b, Vector3 c) t)
    {
        var e1 = t.b - t.a;
        var e2 = t.c - t.a;
        var p = Vector3.Cross(dir, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var s = origin - t.a;
        var u = Vector3.Dot(s, p) / det;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(dir, q) / det;
        if (v < 0 || u + v > 1) return false;
        return Vector3.Dot(e2, q) / det > 1e-4f;
    }
}
