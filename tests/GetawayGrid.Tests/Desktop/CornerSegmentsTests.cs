/*
 * Checks how many straight steps a rounded corner is drawn with: close enough to the curve, and
 * bounded for tiny and huge radii.
 */
using GetawayGrid.Desktop;

namespace GetawayGrid.Tests.Desktop;

public class CornerSegmentsTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(6f)]
    [InlineData(12f)]
    [InlineData(30f)]
    [InlineData(80f)]
    public void A_rounded_corner_stays_within_a_third_of_a_pixel_of_its_curve(float radius)
    {
        var segments = RaylibRenderer.CornerSegments(radius);
        // A quarter circle cut into n steps strays furthest at half a step's angle, π/4/n: radius
        // 12 in 4 steps misses by 0.23 px.
        var sagitta = radius * (1 - MathF.Cos(MathF.PI / 4 / segments));
        Assert.True(sagitta <= 0.3f, $"radius {radius}: {segments} steps miss the curve by {sagitta:F2} px");
    }

    [Fact]
    public void Button_sized_corners_take_the_fewest_steps_and_none_takes_more_than_before() =>
        Assert.Equal([4, 4, 10], new[] { 0.2f, 12f, 500f }.Select(RaylibRenderer.CornerSegments));
}
