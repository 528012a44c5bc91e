using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// Vector and rotation helpers. The world is left-handed with y up: a heading of 0 degrees
/// faces +z and 90 degrees faces +x, which is exactly what a rotation about +y by that angle
/// does to +z with System.Numerics' formulas; only the renderer has to care about handedness.
/// </summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Rotation from Euler angles in degrees, applied z, then x, then y (yaw last).</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>
    /// <paramref name="x"/> % <paramref name="period"/> to the bit, for a positive period,
    /// without the library's remainder where x lies within one period past either end: there one
    /// subtraction is exact. Spinning things wrap their angle this way every frame.
    /// </summary>
    public static float Wrap(float x, float period)
    {
        if (x > -period && x < period) return x;
        // x - period is exact for x in [period, 2 period), as x + period is for x in (-2 period, -period);
        // -period itself is left to the remainder, which gives -0 there.
        if (x >= period && x < 2 * period) return x - period;
        if (x > -2 * period && x < -period) return x + period;
        return x % period;
    }

    /// <summary>Rotation of <paramref name="degrees"/> about the vertical axis.</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad);

    /// <summary>Heading in degrees of a rotation's forward axis about y, in (-180, 180].</summary>
    public static float YawOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * Rad2Deg;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>Spherical interpolation along the shorter arc, clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f));

    // A glide eases a fixed part of the way each step and would never arrive: the last
    // millimetre and the last degree are a snap, so a car at rest costs nothing per step and
    // rests exactly where it belongs.
    private const float SettleDistanceSquared = 1e-3f * 1e-3f;
    private const float SettleDot = 4e-5f; // 1 - cos(0.5°): within one degree of the end

    /// <summary>One step of a glide from <paramref name="from"/> a part <paramref name="t"/> of the way to <paramref name="to"/>; the end itself once within a thousandth of a unit.</summary>
    public static Vector3 GlideStep(Vector3 from, Vector3 to, float t) => GlideStep(from, to, t, out _);

    /// <summary>
    /// <see cref="GlideStep(Vector3, Vector3, float)"/>, with the squared distance still to go
    /// (0 at the end): a glide that asks how far it has left need not work it out again.
    /// </summary>
    public static Vector3 GlideStep(Vector3 from, Vector3 to, float t, out float leftSquared)
    {
        var v = Lerp(from, to, t);
        leftSquared = Vector3.DistanceSquared(v, to);
        if (leftSquared >= SettleDistanceSquared) return v;
        leftSquared = 0f;
        return to;
    }

    /// <summary>One step of a turn toward <paramref name="to"/>; the end itself once within a degree of it.</summary>
    public static Quaternion GlideStep(Quaternion from, Quaternion to, float t)
    {
        var q = Slerp(from, to, t);
        return Settled(q, to) ? to : q;
    }

    /// <summary>A turn this close to its end is over.</summary>
    internal static bool Settled(Quaternion q, Quaternion to) => MathF.Abs(Quaternion.Dot(q, to)) > 1f - SettleDot;

    /// <summary>
    /// The smallest squared length whose root is not below <paramref name="limit"/>:
    /// <c>x &lt; SquareOfLimit(l)</c> says exactly what <c>MathF.Sqrt(x) &lt; l</c> says for every
    /// x (a correctly rounded root only grows with x), without the root. Worked out once per limit.
    /// </summary>
    public static float SquareOfLimit(float limit)
    {
        if (!(limit > 0f) || float.IsInfinity(limit)) throw new ArgumentOutOfRangeException(nameof(limit));
        var x = limit * limit;
        while (MathF.Sqrt(x) >= limit) x = MathF.BitDecrement(x);
        while (MathF.Sqrt(x) < limit) x = MathF.BitIncrement(x);
        return x;
    }

    /// <summary>Vectors count as equal when they are closer than 1e-5 (squared distance below 1e-10).</summary>
    public static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>Rotations count as equal when their dot product is within 1e-6 of one, either sign.</summary>
    public static bool Approximately(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;

    public static Vector3 Forward(Quaternion q) => Vector3.Transform(Vector3.UnitZ, q);
    public static Vector3 Up(Quaternion q) => Vector3.Transform(Vector3.UnitY, q);
    public static Vector3 Right(Quaternion q) => Vector3.Transform(Vector3.UnitX, q);
}

/// <summary>
/// A colour in a byte per channel, as a screen shows it: what a mesh keeps at each corner. A
/// level's scenery has some hundred thousand corners, and four floats each came to megabytes.
/// Any <see cref="Color"/> converts to it (rounded to the nearest step); back, only on request.
/// </summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public static implicit operator Color32(Color c) => new(Step(c.r), Step(c.g), Step(c.b), Step(c.a));

    public static explicit operator Color(Color32 c) => Color.FromBytes(c.r, c.g, c.b, c.a);

    private static byte Step(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}

/// <summary>An RGBA colour with channels from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92156863f, 0.015686275f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color FromHex(uint rgb) => FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public Color Scaled(float k) => new(r * k, g * k, b * k, a);

    public static Color Lerp(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
}
