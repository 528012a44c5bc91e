using System.Numerics;

namespace GetawayGrid.Engine;

/// <summary>
/// Turn glides with their sines kept. A step of a turn is a spherical interpolation whose two
/// weights depend on nothing but the cosine between where the car faces and where it turns to:
/// cars turn between the same four headings at the same rate, so the same cosines come round
/// again and again, and an arc-cosine and three sines cost far more than looking them up. The
/// weights and the step are worked out exactly as <see cref="Quaternion.Slerp"/> works them out,
/// so a step is the same to the last bit with or without the table (a test holds it to that).
/// One per world, since worlds run on threads of their own; a fixed table, so memory stays flat.
/// </summary>
public sealed class TurnSteps
{
    private const int Slots = 1 << 12;

    // Beyond this cosine the interpolation is straight (the library's own threshold).
    private const float Straight = 1f - 1e-6f;

    private struct Slot
    {
        public int key; // the cosine's bits plus one (a cosine's bits are never negative), 0 in an empty slot
        public float t;
        public float from, to; // the weights, before the sign of the shorter arc
    }

    private readonly Slot[] _slots = new Slot[Slots];

    /// <summary>One step of a turn toward <paramref name="to"/>, as <see cref="MathUtil.GlideStep(Quaternion, Quaternion, float)"/> takes it.</summary>
    public Quaternion Step(Quaternion from, Quaternion to, float t)
    {
        var q = Interpolate(from, to, t);
        return MathUtil.Settled(q, to) ? to : q;
    }

    /// <summary>
    /// The step a glide takes each fixed step: false where <paramref name="from"/> is already
    /// <see cref="MathUtil.Approximately(Quaternion, Quaternion)"/> <paramref name="to"/> (no step),
    /// otherwise <see cref="Step"/> in <paramref name="step"/>. The test and the interpolation
    /// share one cosine: every car asks this of its heading every step.
    /// </summary>
    public bool Toward(Quaternion from, Quaternion to, float t, out Quaternion step)
    {
        var cosine = Quaternion.Dot(from, to);
        if (MathF.Abs(cosine) > Straight)
        {
            step = from;
            return false;
        }
        var q = Interpolate(from, to, t, cosine);
        step = MathUtil.Settled(q, to) ? to : q;
        return true;
    }

    /// <summary><see cref="Quaternion.Slerp"/> of <paramref name="t"/> in [0, 1], bit for bit.</summary>
    public Quaternion Interpolate(Quaternion from, Quaternion to, float t) => Interpolate(from, to, t, Quaternion.Dot(from, to));

    private Quaternion Interpolate(Quaternion from, Quaternion to, float t, float cosine)
    {
        t = Math.Clamp(t, 0f, 1f);
        var sign = 1f;
        if (cosine < 0f)
        {
            cosine = -cosine;
            sign = -1f;
        }
        float wFrom, wTo;
        if (cosine > Straight)
        {
            wFrom = 1f - t;
            wTo = t * sign;
        }
        else
        {
            var bits = BitConverter.SingleToInt32Bits(cosine);
            ref var slot = ref _slots[(int)((uint)(bits * -1640531535) >> 20)];
            if (slot.key != bits + 1 || BitConverter.SingleToInt32Bits(slot.t) != BitConverter.SingleToInt32Bits(t))
            {
                var omega = MathF.Acos(cosine);
                var invSin = 1 / MathF.Sin(omega);
                slot.from = MathF.Sin((1f - t) * omega) * invSin;
                slot.to = MathF.Sin(t * omega) * invSin;
                slot.key = bits + 1;
                slot.t = t;
            }
            wFrom = slot.from;
            wTo = slot.to * sign;
        }
        return from * wFrom + to * wTo;
    }
}
