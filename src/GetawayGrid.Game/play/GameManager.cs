using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game.Ads;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Progress;
using GetawayGrid.Game.Routes;

namespace GetawayGrid.Game.Play;

/// <summary>
/// Runs one level on "Game Manager": the tick counter every actor polls, the fuel budget and
/// its gauge, the win and the loss, the points paid at a win, the greed difficulty rise, the
/// level's panels, the buttons that leave the level and the rewarded-video button.
/// </summary>
public sealed class GameManager : Component
{
    public const string ObjectName = "Game Manager";

    /// <summary>Normal points a watched rewarded video pays.</summary>
    public const int RewardPoints = 150;

    /// <summary>Where a sliding end-of-level panel comes to rest.</summary>
    public static readonly Vector3 PanelRest = new(0, 100, 0);

    public int gameTime;
    public bool inProgress;
    public int maxFuel;
    public int fuel;
    public Slider? fuelSlider;
    /// <summary>The greed win panel's "next level" button; the scene binds it, nothing here reads it.</summary>
    public Button? next;
    public string nextLevel = "";
    public int multiplier = 1;
    public int coins;
    public int coinGet;
    public bool greed;
    private bool win;
    private bool lose;
    public GameObject? pausePanel, winPanel, greedWinPanel, losePanel, loadingPanel, cameraControlPanel, hintsPanel;
    public Button? restartButton, returnMapButton, returnMenuButton, restartButton2, returnMapButton2, returnMenuButton2;
    public Button? rewardButton;
    public Text? fuelLeft, multi, totalPointText;
    public GameObject? coinPanel;
    public Text? coinGetText, coinPointsText;
    public Text? greedCoin, greedMulti, greedTotal, greedBonus;
    public int totalPoint;
    public int coinPoint;
    private ItemHandle? pointsItem, greedPointsItem;
    private ItemHandle? fuelItem, greedEnemyItem, greedBridgeItem, greedSpecItem, greedChopperItem;
    private ItemHandle? level2Item, level3Item, level4Item;
    public PlayerController? playerC;
    public MapManager? mapM;
    public Pathfinding? pathf;
    private LevelManager? levelM;
    private LevelDescription? level;
    private JsonLocalPersistence? localPersistence;

    public static readonly Color GaugeGreen = new(0, 1, 0);
    public static readonly Color GaugeYellow = new(1, 0.92156863f, 0.015686275f);
    public static readonly Color GaugeRed = new(1, 0, 0);

    public bool Won => win;
    public bool Lost => lose;

    /// <summary>The level has been won or lost; nothing can end it a second time.</summary>
    public bool LevelOver => win || lose;

    /// <summary>The carrier the level came from, if there was one.</summary>
    public LevelManager? LevelM => levelM;

    /// <summary>
    /// Hands the controller its level (the scene calls it as it builds). The scene's own level
    /// (or the launcher's) is in place at once, where a tool or test may still adjust it before
    /// the first frame; a level from a carrier replaces the scene's at the first frame, together
    /// with the budget from the longest route.
    /// </summary>
    public void Use(LevelDescription description, LevelDescription sceneLevel)
    {
        level = description;
        Take(description.Source == LevelSource.Carrier ? sceneLevel : description);
    }

    private void Take(LevelDescription description)
    {
        levelM = description.Carrier;
        nextLevel = description.NextLevel;
        multiplier = description.Multiplier;
        coins = description.Coins;
        greed = description.Greed;
        if (description.Fuel is { } budget) maxFuel = budget;
        else if (pathf != null) maxFuel = (int)(pathf.longest.Count * 1.5f);
    }

    public override void Awake()
    {
        localPersistence = Stores.SetUp(World);
    }

    public override void Start()
    {
        World.TargetFrameRate = 60;
        playerC ??= PlayScene.Player(World);
        mapM ??= PlayScene.Map(World);
        pathf ??= Find("Pathfinder")?.GetComponent<Pathfinding>();
        if (level is { Source: LevelSource.Carrier }) Take(level);

        inProgress = true;
        ShowCC();
        if (rewardButton != null)
        {
            rewardButton.enabled = true;
            rewardButton.interactable = true;
        }

        var inv = World.Inventory;
        pointsItem = inv.FindCurrency(ItemCatalogue.Coin);
        greedPointsItem = inv.FindCurrency(ItemCatalogue.GreedCoin);
        fuelItem = inv.FindItem(ItemCatalogue.GreedFuel);
        greedEnemyItem = inv.FindItem(ItemCatalogue.GreedEnemy);
        greedBridgeItem = inv.FindItem(ItemCatalogue.GreedBridge);
        greedSpecItem = inv.FindItem(ItemCatalogue.GreedSpec);
        greedChopperItem = inv.FindItem(ItemCatalogue.GreedChopper);
        level2Item = inv.FindItem(ItemCatalogue.GreedLevel2);
        level3Item = inv.FindItem(ItemCatalogue.GreedLevel3);
        level4Item = inv.FindItem(ItemCatalogue.GreedLevel4);

        coinGet = 0;
        if (fuelSlider != null) fuelSlider.maxValue = maxFuel;
        fuel = greed && fuelItem != null ? fuelItem.quantity : maxFuel;
        UpdateFuelSlider();
        pausePanel?.SetActive(false);
        winPanel?.SetActive(false);
        losePanel?.SetActive(false);

        if (greed)
        {
            foreach (var b in LeaveButtons())
                if (b != null) b.interactable = false;
        }
    }

    private IEnumerable<Button?> LeaveButtons()
    {
        yield return restartButton;
        yield return returnMapButton;
        yield return returnMenuButton;
        yield return restartButton2;
        yield return returnMapButton2;
        yield return returnMenuButton2;
    }

    public override void Update()
    {
        // An open pause panel takes Escape itself (it closes), so this only ever opens it.
        if (Input.GetKeyDown(Key.Escape) && pausePanel is { activeSelf: false }) Pause();

        if (PlayScene.Ads(World) is { adButton: true } && rewardButton != null)
        {
            rewardButton.enabled = false;
            rewardButton.interactable = false;
        }

        if (win) Slide(greed ? greedWinPanel : winPanel);
        if (lose) Slide(losePanel);
    }

    private static void Slide(GameObject? panel)
    {
        if (panel == null) return;
        var lp = panel.transform.LocalPosition;
        if (!MathUtil.Approximately(lp, PanelRest)) panel.transform.LocalPosition = MathUtil.Lerp(lp, PanelRest, 0.1f);
    }

    /// <summary>One tick: the player's car calls it once per move.</summary>
    public void NextTick()
    {
        if (inProgress) gameTime++;
        fuel--;
        UpdateFuelSlider();
        if (fuel < 0)
        {
            GameOver();
            PlayScene.PlaySound(World, "lose");
        }
    }

    private void UpdateFuelSlider()
    {
        if (fuelSlider == null) return;
        fuelSlider.value = fuel;
        fuelSlider.fillColor = GaugeColour(fuel, maxFuel);
    }

    /// <summary>Green above two thirds of the budget, yellow above one third, red below (thirds by integer division).</summary>
    public static Color GaugeColour(int fuel, int maxFuel)
    {
        if (fuel > maxFuel / 3 && fuel > 2 * maxFuel / 3) return GaugeGreen;
        if (fuel > maxFuel / 3) return GaugeYellow;
        return GaugeRed;
    }

    /// <summary>The level is lost. Once the level has ended (won or lost) it does nothing.</summary>
    public void GameOver()
    {
        // A level ends once: an enemy that reaches a car which has already won (or already lost)
        // must not take the win back, nor reset the greed run the win has just saved.
        if (LevelOver) return;
        Log.Info("game over");
        StopCar();
        losePanel?.SetActive(true);
        lose = true;
        if (greed)
        {
            Set(fuelItem, 50);
            Set(greedEnemyItem, 1);
            Set(greedBridgeItem, 5);
            Set(level2Item, 0);
            Set(level3Item, 0);
            Set(level4Item, 0);
            Set(greedPointsItem, 0);
        }
        Save();
    }

    /// <summary>The level is won. Once the level has ended (won or lost) it does nothing.</summary>
    public void winLevel()
    {
        if (LevelOver) return;
        Log.Info("you win");
        PlayScene.PlaySound(World, "Win");
        StopCar();
        winPanel?.SetActive(true);
        win = true;
        Points();
        if (greed)
        {
            // Without a carrier there is no run whose difficulty or fuel could travel on.
            if (levelM != null)
            {
                GreedLevelUp(levelM.mapType);
                Set(fuelItem, fuel);
            }
            else
            {
                Log.Info("greed win without a level carrier: greed run left as it was");
            }
        }
        else
        {
            World.Preferences.SetInt(nextLevel, 1);
        }
        Save();
    }

    private void StopCar()
    {
        if (playerC != null) playerC.stop = true;
        inProgress = false;
        playerC?.ButtonFalse();
    }

    public void Points()
    {
        coinPanel?.SetActive(coins != 0);
        SetText(fuelLeft, fuel.ToString());
        SetText(multi, multiplier.ToString());
        totalPoint = fuel * multiplier;
        SetText(totalPointText, totalPoint.ToString());
        SetText(coinGetText, coinGet.ToString());
        coinPoint = greed ? multiplier * coinGet * 250 : coinGet * 250;
        SetText(coinPointsText, coinPoint.ToString());
        var bonus = CoinBonus(coinGet);
        if (greed)
        {
            SetText(greedCoin, coinGet.ToString());
            SetText(greedMulti, (multiplier * 250).ToString());
            SetText(greedTotal, coinPoint.ToString());
            SetText(greedBonus, bonus.ToString());
            Add(greedPointsItem, coinPoint);
            Add(greedPointsItem, bonus);
        }
        else
        {
            Add(pointsItem, totalPoint);
            Add(pointsItem, coinPoint);
        }
    }

    /// <summary>0 for no coin or one, 50 for two, 150 for three, 300 for four.</summary>
    public static int CoinBonus(int coinCount) => coinCount * (coinCount - 1) * 50 / 2;

    private void GreedLevelUp(int type)
    {
        var prefs = World.Preferences;
        var a = prefs.IntWithDefault(PrefKeys.GreedUp, 0);
        var l = levelM!;
        var bridgeRise = a % 2 == 0;
        switch (type)
        {
            case 0: Raise(l, bridgeRise, 6, 5, 4); break;
            case 1: Raise(l, bridgeRise, 100, 10, 10); break;
            case 2: Raise(l, bridgeRise, 200, 20, 20); break;
            case 3: Raise(l, bridgeRise, 300, 30, 30); break;
            case 4: Raise(l, bridgeRise, int.MaxValue, 40, int.MaxValue); break;
        }
        prefs.SetInt(PrefKeys.GreedUp, a + 1);
        if (l.enemyCount >= 10) l.specCount = (l.enemyCount - 5) % 5;
        if (l.enemyCount >= 21) l.chopper = (l.enemyCount - 10) % 10;
        Set(greedEnemyItem, l.enemyCount);
        Set(greedBridgeItem, l.bridge);
        Set(greedSpecItem, l.specCount);
        Set(greedChopperItem, l.chopper);
    }

    private static void Raise(LevelManager l, bool bridgeRise, int limit, int step, int cap)
    {
        if (bridgeRise)
        {
            if (l.bridge <= limit) l.bridge += step;
        }
        else if (l.enemyCount < cap)
        {
            l.enemyCount++;
        }
    }

    public void ReturnToMap() => Leave(greed ? SceneNames.GreedLevelSelect : SceneNames.NormalLevelSelect);

    public void ReturnToMenu() => Leave(SceneNames.Start);

    public void Restart()
    {
        if (loadingPanel != null) loadingPanel.transform.LocalPosition = Vector3.Zero;
        Leave(SceneNames.NormalGame);
    }

    private void Leave(string scene)
    {
        SceneNames.Load(World, scene);
        AdManager.Instance?.ShowInterstitial();
    }

    /// <summary>Opens the pause panel; not over an ended level, whose end panel has its own ways out.</summary>
    public void Pause()
    {
        if (LevelOver || pausePanel == null) return;
        pausePanel.SetActive(true);
        pausePanel.transform.LocalPosition = Vector3.Zero;
    }

    public void Resume() => pausePanel?.SetActive(false);

    public void ShowHints()
    {
        hintsPanel?.SetActive(true);
        cameraControlPanel?.SetActive(false);
    }

    public void ShowCC()
    {
        hintsPanel?.SetActive(false);
        cameraControlPanel?.SetActive(true);
    }

    public void ShowRewardedVideo() => AdManager.Instance?.ShowRewarded();

    /// <summary>The rewarded video was watched: 150 normal points, in greed mode too.</summary>
    public void GetReward()
    {
        Add(pointsItem ?? World.Inventory.FindCurrency(ItemCatalogue.Coin), RewardPoints);
        Save();
        if (rewardButton != null)
        {
            rewardButton.enabled = false;
            rewardButton.interactable = false;
        }
    }

    private void Save()
    {
        if (localPersistence != null) World.Inventory.Save(localPersistence);
    }

    private static void Set(ItemHandle? item, int value)
    {
        if (item != null) item.quantity = value;
    }

    private static void Add(ItemHandle? item, int amount) => item?.Add(amount);

    private static void SetText(Text? t, string s)
    {
        if (t != null) t.text = s;
    }
}
