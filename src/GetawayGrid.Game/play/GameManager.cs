using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game.Ads;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Progress;
using GetawayGrid.Game.Routes;

namespace GetawayGrid.Game.Play;

/// <summary>
/// The rules of one level, on "Game Manager": the tick counter every actor polls, the fuel
/// budget, the win and the loss, the points paid at a win, the greed difficulty rise and the
/// saves. What the player sees of them is <see cref="LevelPanels"/>'s; the buttons of those
/// panels call the operations here.
/// </summary>
public sealed class GameManager : Component
{
    public const string ObjectName = "Game Manager";

    /// <summary>Normal points a watched rewarded video pays.</summary>
    public const int RewardPoints = 150;

    /// <summary>Points a picked-up coin pays (times the multiplier in a greed run).</summary>
    public const int CoinPoints = 250;

    public int gameTime;
    public bool inProgress;
    public int maxFuel;
    public int fuel;
    public string nextLevel = "";
    public int multiplier = 1;
    public int coins;
    public int coinGet;
    public bool greed;
    private bool win;
    private bool lose;
    public LevelPanels? panels;
    public int totalPoint;
    public int coinPoint;
    private ItemHandle? pointsItem, greedPointsItem;
    private ItemHandle? fuelItem, greedEnemyItem, greedBridgeItem, greedSpecItem, greedChopperItem;
    private ItemHandle? level2Item, level3Item, level4Item;
    public PlayerController? playerC;
    /// <summary>The coins of the level: how many found room on the map decides what "all coins" means for a star.</summary>
    public CoinManager? coinM;
    public MapManager? mapM;
    public Pathfinding? pathf;
    private LevelManager? levelM;
    private LevelDescription? level;
    private JsonLocalPersistence? localPersistence;

    private readonly List<PadMove> moves = new();

    /// <summary>The moves made in this level, in order (a replayed undo's included).</summary>
    public IReadOnlyList<PadMove> Moves => moves;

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
        // A launcher level with no budget of its own: the route exists only now.
        else if (level is { Fuel: null } && pathf != null) maxFuel = (int)(pathf.longest.Count * 1.5f);

        inProgress = true;

        (pointsItem, greedPointsItem, fuelItem, greedEnemyItem, greedBridgeItem, greedSpecItem, greedChopperItem, level2Item, level3Item, level4Item) =
            ItemCatalogue.RunHandles(World.Inventory);

        coinGet = 0;
        fuel = greed && fuelItem != null ? fuelItem.quantity : maxFuel;
        panels?.Begin(greed, fuel, maxFuel);
        Log.Info($"level start: {LevelName} {mapM?.mapX}x{mapM?.mapY} theme {mapM?.levelType} seed {level?.Start.Seed ?? World.Random.Seed}");
    }

    /// <summary>The level button's name for the log, or "scene" for a level started without one.</summary>
    public string LevelName => level is { Name.Length: > 0 } l ? l.Name : "scene";

    /// <summary>The level as the game started it (its button's name, its type), or null before the scene handed it over.</summary>
    public LevelDescription? Level => level;

    /// <summary>The car is about to make <paramref name="move"/>; kept so that the level can be played again up to any move.</summary>
    public void Record(PadMove move) => moves.Add(move);

    /// <summary>The same maze can be started again: a normal level (a greed run is played once).</summary>
    public bool CanRetry => !greed && level != null;

    /// <summary>
    /// The last move can be taken back: a normal level with a move made and not won (its
    /// points are paid), nor still being replayed.
    /// </summary>
    public bool CanUndo => !greed && !win && level != null && moves.Count > 0 && !World.CatchingUp;

    /// <summary>Starts the level again on the same maze, with the same enemies, helicopters and coins.</summary>
    public void Retry()
    {
        if (!CanRetry) return;
        Log.Info($"level retried: {LevelName} after {moves.Count} moves");
        LevelDescription.StartNextFrom(World, level!.Start);
        Restart();
    }

    /// <summary>Takes the last move back: the level is made again and every move but the last played on it.</summary>
    public void Undo()
    {
        if (!CanUndo) return;
        Log.Info($"move undone: {LevelName} {moves[^1]} at tick {gameTime}");
        LevelDescription.StartNextFrom(World, level!.Start);
        MoveReplay.Request(World, moves.Take(moves.Count - 1));
        // From here until the replay has played its last move, frames are only worked through.
        World.CatchingUp = true;
        panels?.ShowLoading();
        // No interstitial: an undo stays inside the level.
        SceneNames.Load(World, SceneNames.NormalGame);
    }

    /// <summary>One tick: the player's car calls it once per move.</summary>
    public void NextTick()
    {
        if (inProgress) gameTime++;
        fuel--;
        panels?.ShowFuel(fuel, maxFuel);
        if (fuel < 0)
        {
            GameOver();
            PlayScene.PlaySound(World, "lose");
        }
    }

    /// <summary>The level is lost. Once the level has ended (won or lost) it does nothing.</summary>
    public void GameOver()
    {
        // A level ends once: an enemy that reaches a car which has already won (or already lost)
        // must not take the win back, nor reset the greed run the win has just saved.
        if (LevelOver) return;
        Log.Info("game over");
        Log.Info($"level lost: {LevelName} {(fuel < 0 ? "fuel" : "caught")} fuel {Math.Max(fuel, 0)} ticks {gameTime}");
        StopCar();
        panels?.ShowLoss();
        lose = true;
        RecordLoss();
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
        panels?.ShowWin();
        win = true;
        Points();
        Log.Info($"level won: {LevelName} fuel {fuel} ticks {gameTime} points {(greed ? coinPoint + CoinBonus(coinGet) : totalPoint + coinPoint)}");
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
            // The daily maze leads to no next level.
            if (nextLevel.Length > 0) World.Preferences.SetInt(nextLevel, 1);
            RecordBest();
        }
        Save();
    }

    /// <summary>Totals kept beside the levels' bests.</summary>
    public const string PointsEarnedTotal = "pointsEarned", CoinsTotal = "coinsPicked";

    /// <summary>
    /// Stars of a win: one for the win, one for every coin on the map picked up (a map with no
    /// coin counts as all picked), one for a third of the fuel budget or more left.
    /// </summary>
    public static int Stars(int coinsPicked, int coinsOnMap, int fuelLeft, int budget) =>
        1 + (coinsPicked >= coinsOnMap ? 1 : 0) + (fuelLeft * 3 >= budget ? 1 : 0);

    /// <summary>The stars this level's end earns if it is a win, counted against the coins the map really laid.</summary>
    public int WinStars => Stars(coinGet, Math.Max(0, coins - (coinM?.NotLaid ?? 0)), fuel, maxFuel);

    private void RecordBest()
    {
        // Only a level of the map has a place to show its best.
        if (level is not { Name.Length: > 0 }) return;
        var points = totalPoint + coinPoint;
        World.Results.Record(level.Name, new(points, Math.Max(1, moves.Count), coinGet, WinStars, 1),
            [(PointsEarnedTotal, points), (CoinsTotal, coinGet)]);
        Log.Info($"best of {level.Name}: {World.Results.Best(level.Name)}");
    }

    /// <summary>A lost try still counts: one more try, and its coins if they beat the best.</summary>
    private void RecordLoss()
    {
        if (level is not { Name.Length: > 0 } || greed) return;
        World.Results.Record(level.Name, new(0, 0, coinGet, 0, 1));
    }

    private void StopCar()
    {
        if (playerC != null) playerC.stop = true;
        inProgress = false;
        playerC?.ButtonFalse();
    }

    public void Points()
    {
        totalPoint = fuel * multiplier;
        coinPoint = greed ? multiplier * coinGet * CoinPoints : coinGet * CoinPoints;
        var bonus = CoinBonus(coinGet);
        panels?.ShowPoints(fuel, multiplier, totalPoint, coins != 0, coinGet, coinPoint, greed, bonus);
        panels?.ShowStars(WinStars);
        if (greed)
        {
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

    /// <summary>
    /// The campaign level a normal win leads on to, when the map would open it now (its key is
    /// stored by the win, its region bought); null in greed mode or without a carrier.
    /// </summary>
    public CampaignLevel? NextCampaignLevel =>
        greed || levelM.IsNullOrDestroyed() ? null
        : Campaign.Levels.FirstOrDefault(l => l.Button == nextLevel
            && (l.Region == 1 || (World.Inventory.FindItem("level" + l.Region)?.quantity ?? 0) != 0));

    /// <summary>Plays the next campaign level as its own button on the map would: through the carrier.</summary>
    public void PlayNextLevel()
    {
        if (NextCampaignLevel is not { } next) return;
        var button = World.CreateObject(next.Button).AddComponent<LevelSelect>();
        next.Configure(button);
        button.levelM = levelM;
        button.loadingPanel = panels?.loadingPanel;
        button.LevelButton();
    }

    public void ReturnToMap() => Leave(greed ? SceneNames.GreedLevelSelect : SceneNames.NormalLevelSelect);

    public void ReturnToMenu() => Leave(SceneNames.Start);

    public void Restart()
    {
        panels?.ShowLoading();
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
        if (LevelOver) return;
        panels?.OpenPause();
    }

    public void Resume() => panels?.ClosePause();

    public void ShowHints() => panels?.ShowHints();

    public void ShowCC() => panels?.ShowCameraHelp();

    public void ShowRewardedVideo() => AdManager.Instance?.ShowRewarded();

    /// <summary>The rewarded video was watched: 150 normal points, in greed mode too.</summary>
    public void GetReward()
    {
        Add(pointsItem ?? World.Inventory.FindCurrency(ItemCatalogue.Coin), RewardPoints);
        Save();
        panels?.SetReward(false);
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
}
