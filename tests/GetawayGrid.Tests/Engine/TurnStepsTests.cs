/*
 * Tests that TurnSteps, which keeps values between calls, gives the same bits as the plain
 * calculations it replaces. Interpolate is held against Quaternion.Slerp, Step against
 * MathUtil.GlideStep, and Toward against the nearness test followed by Step. The last test checks
 * a squared limit that lets callers compare without taking a root.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Tests.Engine;

public class TurnStepsTests
{
    /// <summary>
    /// Comparing raw bits also catches a zero of the wrong sign, which float equality lets through.
    /// </summary>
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
                // -b is the same rotation as b with the dot product's sign reversed. Every third
                // pair meets each of the five rates in turn, as 3 and 5 share no factor.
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
                        // The next step starts from a normalized value, while got stays as
                        // returned for the check after the loop.
                        q = Quaternion.Normalize(got);
                    }
                    // Exact equality means the step must land on the target itself: covering just
                    // a fifth of the arc each time would leave 0.8^40, about 0.00013 of it.
                    Assert.Equal(target, got); // a turn settles
                }
        }
    }

    [Fact]
    public void A_step_toward_a_heading_is_the_test_and_the_step_taken_apart()
    {
        var turns = new TurnSteps();
        var rng = new Random(9);
        Quaternion Any() => Quaternion.Normalize(new Quaternion(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1));
        var cases = new List<(Quaternion from, Quaternion to)>();
        for (var i = 0; i < 5_000; i++) cases.Add((Any(), Any()));
        // Right at the edge of "already there", both signs, and the car headings themselves.
        foreach (var yaw in new[] { 0f, 90f, 180f, -90f })
        {
            var q = MathUtil.Yaw(yaw);
            cases.Add((q, q));
            cases.Add((q, -q));
            // Offsets from 0.01 to 0.39 degrees.
            for (var k = 1; k < 40; k++) cases.Add((Quaternion.Normalize(MathUtil.Yaw(yaw + k * 0.01f)), q));
        }
        foreach (var (from, to) in cases)
        {
            var expected = !MathUtil.Approximately(from, to);
            Assert.Equal(expected, turns.Toward(from, to, 0.2f, out var step));
            // The step is compared only when there is a turn to make.
            if (expected) Assert.Equal(Bits(turns.Step(from, to, 0.2f)), Bits(step));
        }
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(1f)]
    [InlineData(1e-3f)]
    [InlineData(3.7f)]
    public void A_squared_limit_says_what_the_root_says(float limit)
    {
        // The smallest float whose root reaches the limit, as the last two assertions check. For
        // limit 1 that is 1 itself, since the root of the float just below rounds to less than 1.
        var edge = MathUtil.SquareOfLimit(limit);
        for (var x = edge; ; )
        {
            // A few thousand values either side of the edge, where rounding decides.
            Assert.Equal(MathF.Sqrt(x) < limit, x < edge);
            x = MathF.BitIncrement(x);
            if (x > edge * 1.001f) break;
        }
        for (var x = edge; x > edge * 0.999f; x = MathF.BitDecrement(x)) Assert.Equal(MathF.Sqrt(x) < limit, x < edge);
        Assert.True(MathF.Sqrt(edge) >= limit);
        Assert.True(MathF.Sqrt(MathF.BitDecrement(edge)) < limit);
    }
}
