/*
 * Checks which colliders are reported as touching, to whom and how often. Each test builds a
 * scene, steps a headless host so that contacts are worked out, and then reads the "name:tag"
 * entries gathered by a probe on one of the objects. Objects are moved, switched off or destroyed
 * between steps, so an assertion holds only once the steps after the change have run. Some tests
 * also read the world's count of touching pairs, which shows the pairs being tracked and not just
 * those reported.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Tests.Engine;

public class ContactTests
{
    /// <summary>
    /// Builds a mover at the origin and a target 3 along x, both under a parent of scale 0.5 and
    /// both with a probe. The probes and the mover are filled in while the scene loads, so they can
    /// be returned only after Load. The caller owns the host and has to dispose of it.
    /// </summary>
    private static (HeadlessHost host, GameObject mover, Probe moverProbe, Probe targetProbe) Setup(Func<GameObject, Collider> moverCollider, Func<GameObject, Collider> targetCollider)
    {
        GameObject? mover = null;
        Probe? mp = null, tp = null;
        var content = TestContent.With(("S", w =>
        {
            var map = w.CreateObject("Map");
            map.transform.LocalScale = new Vector3(0.5f); // contacts are measured in world units
            mover = w.CreateObject("Mover", map.transform);
            mover.tag = "Player";
            moverCollider(mover);
            mp = mover.AddProbe(new List<string>(), "M");
            var target = w.CreateObject("Target", map.transform);
            target.tag = "Enemy";
            target.transform.LocalPosition = new Vector3(3, 0, 0);
            targetCollider(target);
            tp = target.AddProbe(new List<string>(), "T");
        }));
        var host = new HeadlessHost(content).Load("S");
        return (host, mover!, mp!, tp!);
    }

    /// <summary>
    /// Box and Ball both reach 1 from their centre along x, so the same distances separate or join
    /// any pairing of the two.
    /// </summary>
    private static Collider Box(GameObject g) { var b = g.AddComponent<BoxCollider>(); b.size = new Vector3(2, 2, 2); return b; }
    private static Collider Ball(GameObject g) { var s = g.AddComponent<SphereCollider>(); s.radius = 1f; return s; }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Both_sides_hear_of_a_beginning_overlap_once(bool moverBox, bool targetBox)
    {
        var (host, mover, mp, tp) = Setup(moverBox ? Box : Ball, targetBox ? Box : Ball);
        using var _ = host;
        host.Step(5);
        // In world units the centres are 1.5 apart and each shape reaches 0.5. Were the parent's
        // scale left out of the sizes, each would reach 1 and they would already touch.
        Assert.Empty(mp.contacts);                    // 3 apart, sizes 2: no contact
        mover.transform.LocalPosition = new Vector3(1.5f, 0, 0);
        // Now 0.75 apart in world units, less than the two reaches of 0.5 together. Five steps go
        // by in contact, so a report repeated on each step would show as extra entries.
        host.Step(5);
        Assert.Equal(new[] { "Target:Enemy" }, mp.contacts);
        Assert.Equal(new[] { "Mover:Player" }, tp.contacts);
        mover.transform.LocalPosition = new Vector3(-5, 0, 0);
        // These steps have to run while the two are apart; moving straight to the next place would
        // leave the overlap unbroken and bring no second report.
        host.Step(3);
        mover.transform.LocalPosition = new Vector3(3, 0, 0);
        host.Step(3);
        Assert.Equal(2, mp.contacts.Count);          // a new overlap after a separation is new
    }

    /// <summary>
    /// An object that begins to listen after its collider was made hears contacts from then on,
    /// and a collider that goes is never reported again.
    /// </summary>
    [Fact]
    public void A_listener_added_after_the_collider_hears_and_a_destroyed_collider_is_forgotten()
    {
        GameObject? car = null, coin = null;
        var content = TestContent.With(("S", w =>
        {
            car = w.CreateObject("Car");
            Box(car);
            coin = w.CreateObject("Coin");
            coin.tag = "Coin";
            Box(coin);
            coin.transform.LocalPosition = new Vector3(5, 0, 0);
        }));
        using var host = new HeadlessHost(content).Load("S");
        host.Step(3);
        // The collider has already been through three steps without a listener on its object, so
        // the probe has to be picked up late.
        var ears = car!.AddProbe(new List<string>(), "C");
        coin!.transform.LocalPosition = Vector3.Zero;
        host.Step(3);
        Assert.Equal(new[] { "Coin:Coin" }, ears.contacts);
        Assert.Equal(1, host.World.TouchingPairs);
        host.World.Destroy(coin);
        host.Step(3);
        // The pair goes with the coin, while the probe's list keeps its one old entry: nothing is
        // added for a collider that is gone.
        Assert.Equal(0, host.World.TouchingPairs);
        Assert.Single(ears.contacts);
    }

    /// <summary>
    /// Boxes under turned, stretched and mirrored parents, some just touching the listener and
    /// some just clear of it: the listener hears exactly those whose world boxes overlap its own.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Only_and_every_box_that_overlaps_a_listener_is_heard_whatever_its_parents(int seed)
    {
        // A fixed seed gives the same boxes on each run, so a failing case can be repeated.
        var rng = new Random(seed);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        Probe? ears = null;
        var boxes = new List<BoxCollider>();
        BoxCollider? mine = null;
        var content = TestContent.With(("S", w =>
        {
            var car = w.CreateObject("Car");
            mine = (BoxCollider)Box(car);
            // Thin in x and z but 24 tall, so the height seldom rules a box out and the outcome
            // rests mostly on the other two axes.
            mine.size = new Vector3(0.8f, 24f, 0.8f);
            ears = car.AddProbe(new List<string>(), "C");
            for (var i = 0; i < 300; i++)
            {
                var row = w.CreateObject("Row " + i);
                // The z scale may be negative, which mirrors the row, and the uneven scales skew
                // any turned box beneath it.
                row.transform.LocalScale = new Vector3(R(0.2f, 2f), R(0.2f, 2f), R(-2f, 2f));
                // Half of them unturned, where a box's reach is as tight as its world box.
                var turned = i % 2 == 0;
                if (turned) row.transform.LocalRotation = MathUtil.Euler(R(-40, 40), R(0, 360), R(-40, 40));
                var sector = w.CreateObject("Sector " + i, row.transform);
                sector.transform.LocalScale = new Vector3(R(0.5f, 1.5f));
                var other = w.CreateObject("Box " + i, sector.transform);
                if (turned) other.transform.LocalRotation = MathUtil.Euler(R(-90, 90), R(0, 360), R(-90, 90));
                var box = other.AddComponent<BoxCollider>();
                box.size = new Vector3(R(0.1f, 2f), R(0.1f, 30f), R(0.1f, 2f));
                box.center = new Vector3(R(-1, 1), R(-1, 1), R(-1, 1));
                boxes.Add(box);
            }
        }));
        using var host = new HeadlessHost(content).Load("S");
        // Each box is set so that its world box reaches to a random point near the listener's side.
        var (lo, hi) = mine!.WorldBounds();
        foreach (var box in boxes)
        {
            var t = box.transform;
            t.Position = new Vector3(R(-3, 3), R(-3, 3), R(-3, 3));
            // The bounds are measured after the random placing, and the shift then follows x
            // alone, so y and z stay as drawn.
            var (b0, b1) = box.WorldBounds();
            // A positive gap leaves the box clear of the listener and a negative one makes it
            // reach in. With hi.X at 0.4 and b0.X at -1.1, a gap of -2e-5 shifts the box by
            // 1.49998, so its near side ends at 0.39998, barely inside.
            var gap = rng.Next(3) switch { 0 => 2e-5f, 1 => -2e-5f, _ => R(-1, 1) };
            t.Position += new Vector3(hi.X - b0.X + gap, 0, 0);
        }
        host.Step(3);
        // The expected names come from comparing each box's world bounds with the listener's
        // directly, edges included. The boxes stay where they were during the steps, so the bounds
        // read here are those the contacts were worked out from.
        var expected = boxes.Where(b =>
        {
            var (b0, b1) = b.WorldBounds();
            return lo.X <= b1.X && hi.X >= b0.X && lo.Y <= b1.Y && hi.Y >= b0.Y && lo.Z <= b1.Z && hi.Z >= b0.Z;
        }).Select(b => b.gameObject.name + ":Untagged").OrderBy(n => n).ToList();
        // Guards the test itself: with nearly none or nearly all of the 300 boxes touching, the
        // comparison below would prove little.
        Assert.InRange(expected.Count, 50, 250);
        // Both lists are sorted because the order of reports is not under test; a box reported
        // twice would still make them differ.
        Assert.Equal(expected, ears!.contacts.OrderBy(n => n).ToList());
    }

    [Fact]
    public void Inactive_colliders_do_not_touch()
    {
        var (host, mover, mp, _) = Setup(Box, Box);
        using var h = host;
        mover.SetActive(false);
        // Puts the mover exactly on the target, so only its being inactive can keep the contact
        // away.
        mover.transform.LocalPosition = new Vector3(3, 0, 0);
        host.Step(3);
        Assert.Empty(mp.contacts);
    }

    [Fact]
    public void A_pile_of_colliders_that_nobody_listens_to_costs_only_the_pairs_with_a_listener()
    {
        const int pile = 2000;
        Probe? car = null;
        var content = TestContent.With(("S", w =>
        {
            // No positions are set, so the coins and the car all lie in one place and every
            // possible pair overlaps.
            for (var i = 0; i < pile; i++)
            {
                var coin = w.CreateObject("Coin " + i);
                coin.tag = "Coin";
                Box(coin);
            }
            var mover = w.CreateObject("Car");
            Box(mover);
            car = mover.AddProbe(new List<string>(), "C");
        }));
        using var host = new HeadlessHost(content).Load("S");

        host.Step(3);

        Assert.Equal(pile, car!.contacts.Count);
        // Together with the count above, this shows that each coin was heard exactly once.
        Assert.Equal(pile, car.contacts.Distinct().Count());
        // Not the two million pairs the coins make among themselves.
        Assert.Equal(pile, host.World.TouchingPairs);
    }
}
