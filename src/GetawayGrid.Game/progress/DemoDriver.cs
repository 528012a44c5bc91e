using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;
using System.Numerics;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Scenes;

namespace GetawayGrid.Game.Progress;

/// <summary>
/// The demo: goes round the normal campaign through the real screens, pressing their buttons
/// as a player would: the menu's normal button, on the map the shop's next unlock or car when
/// the points allow it, then the highest open level; the computer driver plays the level; after
/// a win the map again, after a loss the same level once more. It lives on a persistent object
/// for the whole run. Paced, each step waits long enough to be followed on screen; unpaced it
/// waits only for the screens to settle.
/// </summary>
public sealed class DemoDriver : Component
{
    public const string ObjectName = "Demo Driver";

    /// <summary>Seconds between two presses on the menus (watchable in the window).</summary>
    public float stepDelay = 0.9f;

    /// <summary>Seconds the win or loss panel stays before the next press.</summary>
    public float endDelay = 3f;

    /// <summary>How fast the map glides to the next button, in units a second; 0: at once.</summary>
    public float panSpeed = 30f;

    /// <summary>Levels won since the demo began.</summary>
    public int Wins { get; private set; }

    private int seenLoad = -1;
    private double readyAt;
    // What is being bought, and how far along: 0 idle, 1 asked, 2 confirmed.
    private string buying = "";
    private int buyStep;
    private bool onShopPage;
    private bool levelEnded;

    public override void Start() => DontDestroyOnLoad(gameObject);

    /// <summary>Makes the driver when the run is a demo and it does not exist yet (every scene's build calls this).</summary>
    public static void Ensure(World w)
    {
        if (GameHooks.Demo(w) is not { } paced || w.Find(ObjectName) != null) return;
        var d = w.CreateObject(ObjectName).AddComponent<DemoDriver>();
        if (paced) return;
        // As fast as the screens allow: a background load and a page glide finish within these.
        d.stepDelay = 0.05f;
        d.endDelay = 0.05f;
        d.panSpeed = 0;
    }

    public override void Update()
    {
        if (World.Scenes.LoadCount != seenLoad)
        {
            seenLoad = World.Scenes.LoadCount;
            readyAt = Time.time + stepDelay;
            buying = "";
            buyStep = 0;
            onShopPage = false;
            levelEnded = false;
            return;
        }
        if (Time.time < readyAt) return;
        switch (World.Scenes.ActiveScene)
        {
            case SceneNames.Start:
                Press("Normal Button");
                break;
            case SceneNames.NormalLevelSelect:
                OnMap();
                break;
            case SceneNames.NormalGame:
                InLevel();
                break;
        }
    }

    private void InLevel()
    {
        var gm = PlayScene.Game(World);
        if (gm == null || !gm.LevelOver) return;
        // Let the end panel be seen first.
        if (!levelEnded)
        {
            levelEnded = true;
            readyAt = Time.time + endDelay;
            return;
        }
        if (gm.Won && !gm.Lost)
        {
            if (Press("Return Map Button 2")) Wins++;
        }
        else Press("Lose Restart Button");
    }

    private void OnMap()
    {
        var menu = World.FindComponentOfType<MapMenuManager>();
        if (menu?.cameraMain == null) return;
        // The camera glides between pages; presses wait until it rests.
        var x = menu.cameraMain.transform.Position.X;
        if (x != 0 && x != MapMenuManager.PageStep) return;

        if (buying.Length > 0)
        {
            Buy();
            return;
        }
        if (onShopPage)
        {
            if (Press("Left Button")) onShopPage = false;
            return;
        }
        if (NextPurchase() is { } item)
        {
            buying = item;
            buyStep = 0;
            Buy();
            return;
        }
        var open = Campaign.Levels.LastOrDefault(Open);
        if (open != null && InView(open.Button)) Press(open.Button);
    }

    // One step of a purchase per call: cars are bought on the shop page and then driven, the
    // unlocks from their covers on the map.
    private void Buy()
    {
        var car = buying.StartsWith("car") ? buying[3] - '0' : 0;
        switch (buyStep)
        {
            case 0 when car > 0 && !onShopPage:
                if (Press("Right Button")) onShopPage = true;
                return;
            case 0 when car == 0 && !InView("Unlock " + buying):
                return;
            case 0:
                if (Press(car > 0 ? $"Car {car} Buy" : $"Unlock {buying} Button")) buyStep = 1;
                else buying = "";
                return;
            case 1:
                if (Press("Purchase Button"))
                {
                    World.Log.Info($"demo: bought {buying}");
                    buyStep = 2;
                }
                else buying = "";
                return;
            default:
                if (car > 0) Press($"Car {car} Choose");
                buying = "";
                return;
        }
    }

    /// <summary>The next thing to buy, if the points reach it now: the next region's unlock first, else the next car.</summary>
    public string? NextPurchase()
    {
        var points = World.Inventory.FindCurrency(ItemCatalogue.Coin)?.quantity ?? 0;
        var p = Prices.Normal;
        var unlock = FirstNotOwned(("level2", p.Level2), ("level3", p.Level3), ("level4", p.Level4));
        if (unlock is { } u && points >= u.price) return u.id;
        var car = FirstNotOwned(("car2", p.Car2), ("car3", p.Car3), ("car4", p.Car4));
        return car is { } c && points >= c.price ? c.id : null;
    }

    private (string id, int price)? FirstNotOwned(params (string id, int price)[] goods)
    {
        foreach (var g in goods)
            if ((World.Inventory.FindItem(g.id)?.quantity ?? 0) == 0) return g;
        return null;
    }

    // What the map shows as open: the key stored by the win before it (the first level needs
    // none) and, behind a cover, the region's unlock. The button itself only shows while its
    // spot is in view, so the choice cannot ask it.
    private bool Open(CampaignLevel l) => Campaign.IsOpen(World, l);

    /// <summary>
    /// Brings a map button's spot into view as a player's drag would, and stores the depth as a
    /// drag does at its release; true once the spot is in view.
    /// </summary>
    private bool InView(string anchoredName)
    {
        var anchor = World.Find(anchoredName + " Anchor")?.GetComponent<ScreenAnchor>();
        var drag = World.FindComponentOfType<LevelCameraDrag>();
        if (anchor?.target == null || drag == null) return true;
        var p = drag.transform.Position;
        var want = Math.Clamp(anchor.target.Position.Z - LevelMapLayout.ViewAhead, drag.FarLimit, LevelCameraDrag.NearLimit);
        if (Math.Abs(p.Z - want) < 0.001f) return true;
        var step = panSpeed > 0 ? panSpeed * Time.deltaTime : float.MaxValue;
        var z = p.Z + Math.Clamp(want - p.Z, -step, step);
        drag.transform.Position = new Vector3(p.X, p.Y, z);
        if (z == want) World.Preferences.SetFloat(drag.Key, z);
        // The button shows from the next frame, when its anchor has seen the camera there.
        readyAt = Time.time + (z == want ? Time.deltaTime : 0);
        return false;
    }

    private Button? Find(string name) => World.Find(name)?.GetComponent<Button>();

    private bool Press(string name)
    {
        var b = Find(name);
        readyAt = Time.time + stepDelay;
        return b != null && b.Click();
    }
}
