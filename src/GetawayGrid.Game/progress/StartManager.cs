using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game.Ads;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Game.Progress;

/// <summary>
/// The main menu: loads the store, drops the level carrier of an earlier visit, and offers
/// normal mode, the greed run (continue it or start anew), the info and about panels, the
/// publisher's other games and quitting. Panels are shown and hidden by moving them.
/// </summary>
public sealed class StartManager : Component
{
    public const string NormalPanel = "normal";
    public const string GreedPanel = "greed";

    /// <summary>Depth at which the normal level map opens after a new greed run.</summary>
    public const float NewRunCameraDepth = -26f;

    private ItemHandle? pointsItem, greedPointsItem;
    private ItemHandle? fuelItem, greedEnemyItem, greedBridgeItem, greedSpecItem, greedChopperItem;
    private ItemHandle? level2Item, level3Item, level4Item;
    public GameObject? normalInfoPanel, greedInfoPanel, confirmPanel, aboutPanel, quitPanel;
    public Button? test;
    private JsonLocalPersistence? localPersistence;

    /// <summary>What Enter or Space presses while no panel is open.</summary>
    public Button? defaultButton;
    /// <summary>What Enter or Space presses on each panel: confirmation, about, greed info, normal info.</summary>
    public Button? confirmDefault, aboutDefault, greedInfoDefault, normalInfoDefault, quitDefault;

    /// <summary>Shows the points of both modes.</summary>
    public Text? pointsLabel;
    /// <summary>On the greed question: the points and fuel of the run that continuing keeps.</summary>
    public Text? runSummary;
    private (int, int) shownPoints = (-1, -1);

    private bool leaving;

    public int Points => pointsItem?.quantity ?? 0;
    public int GreedPoints => greedPointsItem?.quantity ?? 0;

    public override void Awake()
    {
        localPersistence = Stores.SetUp(World);
    }

    public override void Start()
    {
        World.TargetFrameRate = 60;
        World.Inventory.Load(localPersistence!);
        (pointsItem, greedPointsItem, fuelItem, greedEnemyItem, greedBridgeItem, greedSpecItem, greedChopperItem, level2Item, level3Item, level4Item) =
            ItemCatalogue.RunHandles(World.Inventory);
        // The next level-select screen starts a fresh carrier; the first visit has none to drop.
        World.Destroy(Find(LevelManager.ObjectName));
    }

    public override void Update()
    {
        if (pointsLabel != null && shownPoints != (Points, GreedPoints))
        {
            shownPoints = (Points, GreedPoints);
            Strings.Bind(pointsLabel, "menu.points", Points, GreedPoints);
        }
        // Escape (a pad's B) closes the panel on top first; with none open it asks whether to
        // quit. A press, not a hold, so closing a panel never runs on into the question.
        if (Input.BackPressed)
        {
            if (IsOpen(quitPanel)) HideQuit();
            else if (IsOpen(confirmPanel)) HideInfo("");
            else if (IsOpen(aboutPanel)) HideAbout();
            else if (IsOpen(greedInfoPanel)) HideInfo(GreedPanel);
            else if (IsOpen(normalInfoPanel)) HideInfo(NormalPanel);
            else AskQuit();
        }
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
        {
            DefaultForTopPanel()?.Click();
        }
    }

    private Button? DefaultForTopPanel()
    {
        if (IsOpen(quitPanel)) return quitDefault;
        if (IsOpen(confirmPanel)) return confirmDefault;
        if (IsOpen(aboutPanel)) return aboutDefault;
        if (IsOpen(greedInfoPanel)) return greedInfoDefault;
        if (IsOpen(normalInfoPanel)) return normalInfoDefault;
        return defaultButton;
    }

    private static bool IsOpen(GameObject? panel) => PanelView.IsOpen(panel);

    public void NormalGame() => Leave(SceneNames.NormalLevelSelect);

    /// <summary>
    /// Asks whether to continue the greed run or start anew. With no run under way the run is
    /// already as a new one would set it, so the greed map opens at once, and the normal map
    /// keeps the place a new run would have reset.
    /// </summary>
    public void ConfirmGreed()
    {
        if (!GreedRunUnderWay)
        {
            ContinueGreed();
            return;
        }
        if (runSummary != null) Strings.Bind(runSummary, "confirm.run", GreedPoints, fuelItem?.quantity ?? 0);
        SetX(confirmPanel, 0);
    }

    /// <summary>The run's items and what a new run sets them to.</summary>
    private (ItemHandle? item, int fresh)[] GreedRun =>
    [
        (fuelItem, 50), (greedEnemyItem, 1), (greedBridgeItem, 5), (greedSpecItem, 0), (greedChopperItem, 0),
        (level2Item, 0), (level3Item, 0), (level4Item, 0), (greedPointsItem, 0),
    ];

    /// <summary>A run is under way once anything of it differs from a new run's: points won, fuel used, a type unlocked.</summary>
    public bool GreedRunUnderWay => GreedRun.Any(r => r.item != null && r.item.quantity != r.fresh);

    public void NewGreed()
    {
        if (!Leave(SceneNames.GreedLevelSelect)) return;
        foreach (var (item, fresh) in GreedRun) Set(item, fresh);
        World.Preferences.SetFloat(PrefKeys.CameraPos, NewRunCameraDepth);
        World.Inventory.Save(localPersistence!);
    }

    public void ContinueGreed() => Leave(SceneNames.GreedLevelSelect);

    public void NormalInfo() => SetX(normalInfoPanel, 0);

    public void GreedInfo() => SetX(greedInfoPanel, 0);

    public void HideInfo(string panel)
    {
        switch (panel)
        {
            case NormalPanel: SetX(normalInfoPanel, 10); break;
            case GreedPanel: SetX(greedInfoPanel, 10); break;
            default: SetX(confirmPanel, -20); break;
        }
    }

    /// <summary>Opens an absolute http or https link with the system's handler; anything else is refused.</summary>
    public void OpenTextLink(string link)
    {
        if (World.OpenLink(link)) return;
        // Without a link opener (no browser, no xdg-open) the press would otherwise do nothing at all.
        World.Log.Info($"link could not be opened: {link}");
        Notice.Show(World, "about.linkFailed", link);
    }

    public void ShowAbout()
    {
        if (aboutPanel == null) return;
        aboutPanel.transform.LocalPosition = new Vector3(0, 0, aboutPanel.transform.LocalPosition.Z);
        PanelView.Sync(aboutPanel);
    }

    public void HideAbout()
    {
        if (aboutPanel == null) return;
        aboutPanel.transform.LocalPosition = new Vector3(0, -150, aboutPanel.transform.LocalPosition.Z);
        PanelView.Sync(aboutPanel);
    }

    public void AskQuit() => SetX(quitPanel, 0);

    public void HideQuit() => SetX(quitPanel, 20);

    public void MoreGames() => AdManager.Instance?.ShowMoreGames();

    /// <summary>Starts loading a screen once; a second press while it loads does nothing.</summary>
    private bool Leave(string scene)
    {
        if (leaving) return false;
        leaving = true;
        SceneNames.Load(World, scene, background: true);
        return true;
    }

    private static void SetX(GameObject? panel, float x)
    {
        if (panel == null) return;
        var p = panel.transform.LocalPosition;
        panel.transform.LocalPosition = new Vector3(x, p.Y, p.Z);
        PanelView.Sync(panel);
    }

    private static void Set(ItemHandle? item, int value)
    {
        if (item != null) item.quantity = value;
    }
}
