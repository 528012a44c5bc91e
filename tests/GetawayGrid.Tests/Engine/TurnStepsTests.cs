using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Tests.Engine;

public class TurnStepsTests
{
    private static int[] Bits(Quaternion q) =>
        [BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W)];

    [Fact]
    public void Kept_sines_give_the_libraries_interpolation_bit_for_bit()
    {
        var turns = new TurnSteps();
        var rng = new Random(5);
        Quaternion Any() => Quaternion.Normalize(new Quaternion(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1));
        float[] rates = [0.2f, 0.1f, 0f, 1f, 0.5f];
        // Twice over, so that the second pass reads what the first kept; arbitrary rotations and
        // opposite signs (the longer arc) as well as the few headings cars turn between.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < 20_000; i++)
            {
                var (a, b) = (Any(), Any());
                if (i % 3 == 0) b = -b;
                var t = rates[i % rates.Length];
                Assert.Equal(Bits(Quaternion.Slerp(a, b, t)), Bits(turns.Interpolate(a, b, t)));
            }
            foreach (var from in new[] { 0f, 90f, 180f, -90f, 45f })
                foreach (var to in new[] { 0f, 90f, 180f, -90f, 270f })
                {
                    var q = MathUtil.Yaw(from);
                    var target = MathUtil.Yaw(to);
                    var got = q;
                    for (var step = 0; step < 40; step++)
                    {
                        var expected = MathUtil.GlideStep(q, target, 0.2f);
                        got = turns.Step(q, target, 0.2f);
                        Assert.Equal(Bits(expected), Bits(got));
                        q = Quaternion.Normalize(got);
                    }
                    Assert.Equal(target, got); // a turn settles
                }
        }
    }
}
