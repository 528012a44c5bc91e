/*
 * Checks that one LevelManager, the carrier, outlives scene loads and brings a level button's
 * values into the game scene. Host builds a select screen whose builder makes a new carrier on
 * each load, so a reload yields a duplicate that has to give way to the survivor in its first
 * frame. The tests therefore care about what happens between Load and Step: objects exist after
 * Load, but their first frame has not run. Other tests follow the greed values, the fuel taken
 * from the shop's tank, and GreedLevelManager, a separate carrier that uses the same object name.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Progress;
using GetawayGrid.Game.Routes;
using GetawayGrid.Game;

namespace GetawayGrid.Tests.Map;

/// <summary>Records, once, which carrier a lookup reaches in the frame handlers.</summary>
public sealed class CarrierLookupProbe : Component
{
    public LevelManager? atStart;
    public LevelManager? atUpdate;
    public override void Start() => atStart = LevelManager.Lookup(World);
    /// <summary>
    /// The ??= keeps the first carrier found; while the lookup gives null, the next frame tries
    /// again.
    /// </summary>
    public override void Update() => atUpdate ??= LevelManager.Lookup(World);
}

public class LevelCarrierTests
{
    private const string Select = "Test Level Select";

    /// <summary>
    /// A level-select screen as the scene data would have it: a probe and a button created
    /// before the carrier, a probe and a button after it (so their first frames run on either
    /// side of the carrier's), a loading panel out of view and the greed shop.
    /// </summary>
    private static HeadlessHost Host(int shopTank = 75, int seed = 3)
    {
        var content = GameContent.Create();
        content.AddScene(Select, w =>
        {
            w.CreateObject("Probe Before").AddComponent<CarrierLookupProbe>();
            var before = w.CreateObject("Level 2").AddComponent<LevelSelect>();
            w.CreateObject(LevelManager.ObjectName).AddComponent<LevelManager>();
            w.CreateObject("Probe After").AddComponent<CarrierLookupProbe>();
            var panel = w.CreateObject("Loading Panel");
            panel.transform.LocalPosition = new Vector3(0, -2000, 0);
            var button = w.CreateObject("Level 1").AddComponent<LevelSelect>();
            foreach (var b in new[] { before, button })
            {
                // The fuel of 99 is a marker: a normal button must not hand it over, so a carrier
                // that shows it has copied too much.
                b.mapType = 2; b.mapX = 5; b.mapY = 7; b.bridge = 9; b.enemyCount = 3; b.specCount = 1;
                b.pathRank = 2; b.coin = 4; b.chopper = 1; b.nextLevel = "Level 2"; b.multiplier = 3; b.fuel = 99;
                b.loadingPanel = panel;
            }
            // Only the shop's tank, which the carrier reads: the shop itself stays switched off.
            var shop = w.CreateObject(LevelManager.ShopObjectName).AddComponent<GreedInventoryManager>();
            shop.maxFuel = shopTank;
            shop.enabled = false;
        });
        return new HeadlessHost(content, seed);
    }

    /// <summary>
    /// An object marked for destruction can still turn up in a search by type, so a doomed
    /// duplicate has to be filtered out before carriers are counted.
    /// </summary>
    private static List<LevelManager> LiveCarriers(HeadlessHost host) =>
        host.World.FindComponentsOfType<LevelManager>().Where(c => !c.gameObject.IsPendingDestroy).ToList();

    [Fact]
    public void Reloading_the_screen_keeps_one_carrier_and_every_lookup_reaches_it()
    {
        using var host = Host();
        host.Load(Select).Step();
        var survivor = Assert.Single(LiveCarriers(host));
        // A value that the scene builder does not set, so finding it after the reload proves that
        // the state was kept along with the object.
        survivor.car = 3;

        host.Load(Select);
        // The new screen's own copy exists but has not had its first frame yet.
        Assert.Equal(2, host.World.FindComponentsOfType<LevelManager>().Count);
        // Two carriers exist at this point, and the lookup must already prefer the kept one, since
        // handlers that run before the duplicate's first frame depend on it.
        Assert.Same(survivor, LevelManager.Lookup(host.World));

        host.Step();
        Assert.Same(survivor, Assert.Single(LiveCarriers(host)));
        Assert.Equal(3, survivor.car);
        // The static instance takes no world as an argument, unlike Lookup, so it is read inside
        // Enter. It holds the game object, not the component.
        Assert.Same(survivor.gameObject, host.World.Enter(() => LevelManager.instance));
        foreach (var name in new[] { "Level 1", "Level 2" }) Assert.Same(survivor, host.Get<LevelSelect>(name).levelM);
        foreach (var name in new[] { "Probe Before", "Probe After" })
        {
            Assert.Same(survivor, host.Get<CarrierLookupProbe>(name).atStart);
            // In the frame the doomed copy marked itself as kept and asked to be destroyed.
            Assert.Same(survivor, host.Get<CarrierLookupProbe>(name).atUpdate);
        }
    }

    [Fact]
    public void The_greed_carrier_under_the_same_name_does_not_hide_the_level_carrier()
    {
        using var host = Host();
        // The greed object is made first and kept across the load, so a lookup that took the first
        // object of that name would find one without a LevelManager.
        host.World.Enter(() =>
        {
            var greed = host.World.CreateObject(LevelManager.ObjectName);
            greed.AddComponent<GreedLevelManager>();
            host.World.DontDestroyOnLoad(greed);
        });
        host.Load(Select).Step(2);
        Assert.NotNull(LevelManager.Lookup(host.World));
        Assert.NotNull(GreedLevelManager.Lookup(host.World));
    }

    [Fact]
    public void The_first_frame_reads_the_greed_run_and_a_normal_button_replaces_it()
    {
        using var host = Host();
        host.Load(Select);
        var inv = host.World.Inventory;
        // The quantities are set between Load and Step because the carrier reads them in its first
        // frame.
        inv.FindItem(ItemCatalogue.GreedEnemy)!.quantity = 7;
        inv.FindItem(ItemCatalogue.GreedBridge)!.quantity = 31;
        inv.FindItem(ItemCatalogue.GreedSpec)!.quantity = 2;
        inv.FindItem(ItemCatalogue.GreedChopper)!.quantity = 4;
        host.Step();
        var carrier = LevelManager.Lookup(host.World)!;
        Assert.Equal((7, 31, 2, 4), (carrier.enemyCount, carrier.bridge, carrier.specCount, carrier.chopper));

        // The button replaces the greed numbers just read: bridge goes from 31 to 9 and enemyCount
        // from 7 to 3. The loading panel moves from y = -2000 to the origin, and fuel stays 0
        // although the button holds 99.
        host.World.Enter(() => host.Get<LevelSelect>("Level 1").LevelButton());
        Assert.Equal(Vector3.Zero, host.Find("Loading Panel")!.transform.LocalPosition);
        Assert.Equal((2, 5, 7, 4, 3), (carrier.mapType, carrier.mapX, carrier.mapY, carrier.coin, carrier.multiplier));
        Assert.Equal((9, 3, 1, 2, 1, "Level 2"), (carrier.bridge, carrier.enemyCount, carrier.specCount, carrier.pathRank, carrier.chopper, carrier.nextLevel));
        Assert.False(carrier.greed);
        Assert.Equal(0, carrier.fuel);

        // The button does not change the scene at once, so frames are run until the new one is
        // active. There the map takes bridge as bridgeNo, mapType as levelType and specCount as
        // specialEnemyCount, while pathRank goes to the pathfinder.
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveScene == "NormalGameScene", 10));
        var map = host.Get<MapManager>("Map");
        Assert.Same(carrier, map.LevelM);
        Assert.Equal((5, 7, 9, 2, 3, 1, 1), (map.mapX, map.mapY, map.bridgeNo, map.levelType, map.enemyCount, map.specialEnemyCount, map.chopperCount));
        Assert.Equal(2, host.Get<Pathfinding>("Pathfinder").rank);
    }

    [Fact]
    public void A_greed_button_keeps_the_run_and_the_carriers_path_rank_and_next_level()
    {
        using var host = Host();
        host.Load(Select);
        host.World.Inventory.FindItem(ItemCatalogue.GreedBridge)!.quantity = 17;
        host.Step();
        var carrier = LevelManager.Lookup(host.World)!;
        // Both values differ from the button's 2 and "Level 2", so an overwrite would show. In
        // greed mode the button still hands over the map size, but bridge keeps the 17 read from
        // the inventory rather than the button's 9.
        carrier.pathRank = 0;
        carrier.nextLevel = "kept";
        var button = host.Get<LevelSelect>("Level 1");
        button.greed = true;
        host.World.Enter(button.LevelButton);

        Assert.True(carrier.greed);
        Assert.Equal((0, "kept", 17), (carrier.pathRank, carrier.nextLevel, carrier.bridge));
        Assert.Equal((5, 7), (carrier.mapX, carrier.mapY));
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveScene == "NormalGameScene", 10));
        Assert.Equal(17, host.Get<MapManager>("Map").bridgeNo);
        Assert.Equal(0, host.Get<Pathfinding>("Pathfinder").rank);
    }

    [Fact]
    public void In_a_greed_run_fuel_follows_the_shop_tank_on_every_screen_and_survives_its_absence()
    {
        using var host = Host(shopTank: 75);
        host.Load(Select).Step();
        var carrier = LevelManager.Lookup(host.World)!;
        host.Step();
        Assert.Equal(0, carrier.fuel); // not a greed run yet

        carrier.greed = true;
        host.Step();
        Assert.Equal(75, carrier.fuel);
        // Changing the tank after it has been read once shows that the carrier reads it again in
        // later frames.
        host.Get<GreedInventoryManager>(LevelManager.ShopObjectName).maxFuel = 90;
        host.Step();
        Assert.Equal(90, carrier.fuel);

        // With no shop to read in the game scene, the last fuel value, 90, has to stay.
        host.Load("NormalGameScene").Step(3);
        Assert.Equal(90, carrier.fuel);

        // Back on the screen, a new shop object with a bigger tank.
        host.Load(Select);
        // The reload made a new shop object with the builder's 75. Reaching 100 proves that the
        // carrier reads this shop and does not cling to the one from the earlier screen.
        host.Get<GreedInventoryManager>(LevelManager.ShopObjectName).maxFuel = 100;
        host.Step(2);
        Assert.Same(carrier, Assert.Single(LiveCarriers(host)));
        Assert.Equal(100, carrier.fuel);
    }

    [Fact]
    public void One_greed_carrier_survives_and_its_button_hands_over_everything()
    {
        var content = GameContent.Create();
        content.AddScene("Greed Select", w =>
        {
            w.CreateObject(LevelManager.ObjectName).AddComponent<GreedLevelManager>();
            var b = w.CreateObject("Greed Level").AddComponent<GreedLevelSelect>();
            b.mapType = 3; b.mapX = 6; b.mapY = 9; b.bridge = 20; b.enemyCount = 5; b.specCount = 2;
            b.pathRank = 2; b.coin = 6; b.chopper = 1; b.nextLevel = "next"; b.multiplier = 2; b.fuel = 80;
        });
        using var host = new HeadlessHost(content, 1);
        host.Load("Greed Select").Step();
        var first = host.World.FindComponentsOfType<GreedLevelManager>().Single();
        // The second load makes another GreedLevelManager; after one frame the first must be the
        // sole one not marked for destruction.
        host.Load("Greed Select").Step();
        var live = host.World.FindComponentsOfType<GreedLevelManager>().Where(c => !c.gameObject.IsPendingDestroy).ToList();
        Assert.Same(first, Assert.Single(live));

        // All twelve values are handed over, path rank, next level and fuel included, which
        // LevelSelect holds back in its greed mode.
        host.World.Enter(host.Get<GreedLevelSelect>("Greed Level").LevelButton);
        Assert.Equal((3, 6, 9, 20, 5, 2, 2, 6, 1, "next", 2, 80),
            (first.mapType, first.mapX, first.mapY, first.bridge, first.enemyCount, first.specCount, first.pathRank, first.coin, first.chopper, first.nextLevel, first.multiplier, first.fuel));
        // This build has no greed game scene: the load falls back to the main menu.
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveScene == "StartScene", 10));
    }
}
