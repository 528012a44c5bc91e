using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Tests.Engine;

public class ContactTests
{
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
        Assert.Empty(mp.contacts);                    // 3 apart, sizes 2: no contact
        mover.transform.LocalPosition = new Vector3(1.5f, 0, 0);
        host.Step(5);
        Assert.Equal(new[] { "Target:Enemy" }, mp.contacts);
        Assert.Equal(new[] { "Mover:Player" }, tp.contacts);
        mover.transform.LocalPosition = new Vector3(-5, 0, 0);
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
        var ears = car!.AddProbe(new List<string>(), "C");
        coin!.transform.LocalPosition = Vector3.Zero;
        host.Step(3);
        Assert.Equal(new[] { "Coin:Coin" }, ears.contacts);
        Assert.Equal(1, host.World.TouchingPairs);
        host.World.Destroy(coin);
        host.Step(3);
        Assert.Equal(0, host.World.TouchingPairs);
        Assert.Single(ears.contacts);
    }

    [Fact]
    public void Inactive_colliders_do_not_touch()
    {
        var (host, mover, mp, _) = Setup(Box, Box);
        using var h = host;
        mover.SetActive(false);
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
        Assert.Equal(pile, car.contacts.Distinct().Count());
        // Not the two million pairs the coins make among themselves.
        Assert.Equal(pile, host.World.TouchingPairs);
    }
}
