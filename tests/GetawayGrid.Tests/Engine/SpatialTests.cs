/*
 * Tests for placement and the maths beneath it: parent and child transforms, headings, random
 * ranges, the wrap function and the world matrix cache. Transform tests set a value in world or
 * local terms and read it back in the other, with round numbers that can be checked by hand. The
 * later classes compare results exactly with a plain calculation, so a faster path in the engine
 * may not differ even in rounding.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Tests.Engine;

public class SpatialTests
{
    [Fact]
    public void Placing_in_world_terms_follows_a_parent_that_has_moved_since()
    {
        var content = TestContent.With(("S", w => { }));
        using var host = new HeadlessHost(content).Load("S");
        var w = host.World;
        var sector = w.CreateObject("Sector");
        sector.transform.LocalScale = new Vector3(2f);
        var car = w.CreateObject("Car", sector.transform);
        car.transform.Position = new Vector3(4, 0, 0);
        // The parent doubles everything, so world 4 is local 4 / 2 = 2.
        Assert.Equal(new Vector3(2, 0, 0), car.transform.LocalPosition);

        sector.transform.LocalPosition = new Vector3(10, 0, 0);
        // The same world position as before must now give another local one, (4 - 10) / 2 = -3; an
        // inverse kept from before the move would still give 2.
        car.transform.Position = new Vector3(4, 0, 0);
        Assert.Equal(new Vector3(-3, 0, 0), car.transform.LocalPosition);
        var other = w.CreateObject("Other");
        other.transform.Position = new Vector3(12, 2, 0);
        other.transform.SetParent(sector.transform, worldPositionStays: true);
        // World (12, 2, 0) less the parent's (10, 0, 0), halved, is (1, 1, 0).
        Assert.Equal(new Vector3(1, 1, 0), other.transform.LocalPosition);
        Assert.Equal(Matrix4x4.Invert(sector.transform.WorldMatrix, out var inverse) ? inverse : default, sector.transform.WorldToLocalMatrix);
    }

    [Fact]
    public void World_distances_are_measured_through_a_scaled_parent()
    {
        var content = TestContent.With(("S", w => { }));
        using var host = new HeadlessHost(content).Load("S");
        var w = host.World;
        var map = w.CreateObject("Map");
        map.transform.LocalScale = new Vector3(0.5f);
        var a = w.CreateObject("A", map.transform);
        var b = w.CreateObject("B", map.transform);
        a.transform.LocalPosition = new Vector3(0, 1, 0);
        b.transform.LocalPosition = new Vector3(3, 1, 4);
        // The local offset (3, 0, 4) is 5 long, and the parent's scale of 0.5 makes it 2.5 in the
        // world.
        Assert.Equal(2.5f, Vector3.Distance(a.transform.Position, b.transform.Position), 4);

        // Keeping the world placement while re-parenting, and not keeping it.
        var free = w.CreateObject("Free");
        free.transform.Position = new Vector3(10, 0, 0);
        free.transform.SetParent(map.transform, worldPositionStays: true);
        Assert.Equal(new Vector3(10, 0, 0), free.transform.Position);
        Assert.Equal(new Vector3(20, 0, 0), free.transform.LocalPosition);
        // Without keeping the world placement the local numbers stay and the object moves: under A
        // it lands at (10, 0.5, 0).
        free.transform.SetParent(a.transform, worldPositionStays: false);
        Assert.Equal(new Vector3(20, 0, 0), free.transform.LocalPosition);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(-90f, -1f, 0f)]
    public void Headings_turn_forward_the_game_way(float yaw, float x, float z)
    {
        // Yaw 0 looks along +Z and a positive turn swings toward +X, so 90 gives (1, 0).
        var f = MathUtil.Forward(MathUtil.Yaw(yaw));
        Assert.Equal(x, f.X, 4);
        Assert.Equal(z, f.Z, 4);
    }

    [Fact]
    public void Rotations_compose_through_the_parent()
    {
        var content = TestContent.With(("S", w => { }));
        using var host = new HeadlessHost(content).Load("S");
        var p = host.World.CreateObject("P");
        p.transform.LocalRotation = MathUtil.Yaw(90);
        var c = host.World.CreateObject("C", p.transform);
        c.transform.LocalPosition = new Vector3(0, 0, 2);
        Assert.Equal(2f, c.transform.Position.X, 4);
        // The parent already faces this way, so nothing is left for the local rotation. The
        // comparison allows for rounding in the quaternion product.
        c.transform.Rotation = MathUtil.Yaw(90);
        Assert.True(MathUtil.Approximately(c.transform.LocalRotation, Quaternion.Identity));
    }

    [Fact]
    public void Random_ranges_follow_the_game_rules()
    {
        var r = new RandomSource(3);
        // The seed is fixed, so the 2000 draws are the same on each run and plenty to hit all
        // three values.
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(2, 5)).ToHashSet();
        Assert.Equal(new HashSet<int> { 2, 3, 4 }, ints);          // b excluded
        Assert.Equal(7, r.Range(7, 7));                             // a when a equals b
        var floats = Enumerable.Range(0, 2000).Select(_ => r.Range(0.25f, 0.5f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, 0.25f, 0.5f));   // both ends allowed

        var a = new RandomSource(42);
        var b = new RandomSource(42);
        // Equal seeds must give equal sequences. Both are lazy, so the numbers are drawn during
        // this comparison, before Draws is read.
        Assert.Equal(Enumerable.Range(0, 50).Select(_ => a.Range(0, 100)), Enumerable.Range(0, 50).Select(_ => b.Range(0, 100)));
        Assert.Equal(50, a.Draws);
    }
}

public class LocalMatrixTests
{
    /// <summary>
    /// The cases cover uneven scale, a mirrored axis and offsets from a thousandth to a million.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f, 0f)]
    [InlineData(90f, 0.5f, 0.5f, 0.5f, 3f, -1f, 4.2f)]
    [InlineData(-37.5f, 0.16f, 0.2f, 2f, -0.5f, 0.98f, 12f)]
    [InlineData(180f, -1f, 1f, 1f, 1e-3f, 1e6f, -7f)]
    public void The_local_matrix_equals_scale_then_rotation_then_translation(float yaw, float sx, float sy, float sz, float x, float y, float z)
    {
        using var host = new HeadlessHost(new Content());
        var t = host.World.CreateObject("T").transform;
        t.LocalRotation = MathUtil.Euler(12f, yaw, -5f);
        t.LocalScale = new System.Numerics.Vector3(sx, sy, sz);
        t.LocalPosition = new System.Numerics.Vector3(x, y, z);
        var expected = System.Numerics.Matrix4x4.CreateScale(t.LocalScale)
            * System.Numerics.Matrix4x4.CreateFromQuaternion(t.LocalRotation)
            * System.Numerics.Matrix4x4.CreateTranslation(t.LocalPosition);
        // No tolerance here: LocalMatrix must round just as the three library products do.
        Assert.Equal(expected, t.LocalMatrix);
    }
}

public class WrapTests
{
    /// <summary>The wrap is the remainder to the bit, at the ends of each period and their signed zeros too.</summary>
    [Theory]
    [InlineData(360f)]
    [InlineData(1f)]
    public void Wrapping_gives_the_remainder_bit_for_bit(float period)
    {
        // Bits are compared because == can't tell 0 from -0 and calls NaN unequal to itself. For
        // example, -360 % 360 is -0, and the wrap must keep that sign.
        var edges = new[] { 0f, -0f, period, -period, 2 * period, -2 * period, 3 * period, -3 * period, float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, -float.Epsilon };
        // The floats just above and below each edge are where a shortcut for whole periods would
        // first go wrong.
        var near = edges.SelectMany(x => new[] { x, MathF.BitIncrement(x), MathF.BitDecrement(x) });
        var rng = new Random(5);
        // Covers four periods either side of zero.
        var sweep = Enumerable.Range(0, 20000).Select(_ => (float)((rng.NextDouble() - 0.5) * 8 * period));
        foreach (var x in near.Concat(sweep))
            Assert.True(BitConverter.SingleToInt32Bits(x % period) == BitConverter.SingleToInt32Bits(MathUtil.Wrap(x, period)), $"{x:R}: {x % period:R} against {MathUtil.Wrap(x, period):R}");
    }
}

public class WorldCacheTests
{
    /// <summary>
    /// The slow reference: multiplies local matrices up to the root and keeps nothing. The child
    /// stands on the left, as System.Numerics' row vectors need.
    /// </summary>
    private static System.Numerics.Matrix4x4 Composed(Transform t) => t.Parent == null ? t.LocalMatrix : t.LocalMatrix * Composed(t.Parent);

    /// <summary>
    /// Moves, turns, stretches and re-parentings anywhere in a small tree, with reads of some
    /// parts in between: every world matrix read is the one composed afresh up its chain.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_world_matrix_read_after_any_change_above_it_is_composed_afresh(int seed)
    {
        var rng = new Random(seed);
        float R() => (float)(rng.NextDouble() * 4 - 2);
        using var host = new HeadlessHost(new Content());
        var nodes = new List<Transform>();
        // Each node picks its parent among those made before it, so the tree starts without loops
        // and node 0 is a root.
        for (var i = 0; i < 8; i++)
            nodes.Add(host.World.CreateObject("N" + i, i == 0 ? null : nodes[rng.Next(i)]).transform);
        for (var step = 0; step < 3000; step++)
        {
            var t = nodes[rng.Next(nodes.Count)];
            // Four of the six outcomes change the tree and two read it, so matrices already
            // computed are often left behind by a later change above them.
            switch (rng.Next(6))
            {
                case 0: t.LocalPosition = new System.Numerics.Vector3(R(), R(), R()); break;
                case 1: t.LocalRotation = MathUtil.Euler(R() * 90, R() * 90, R() * 90); break;
                case 2: t.LocalScale = new System.Numerics.Vector3(R(), R(), R()); break;
                case 3:
                    var p = nodes[rng.Next(nodes.Count)];
                    // Hanging t beneath one of its own descendants would close a loop, and
                    // Composed would never end. One time in four t becomes a root instead, and the
                    // last argument tries both ways of re-parenting.
                    if (!p.IsChildOf(t)) t.SetParent(rng.Next(4) == 0 ? null : p, rng.Next(2) == 0);
                    break;
                default:
                    Assert.Equal(Composed(t), t.WorldMatrix);
                    break;
            }
        }
        // Checks the nodes that no random read has touched since their last change.
        foreach (var t in nodes) Assert.Equal(Composed(t), t.WorldMatrix);
    }
}
