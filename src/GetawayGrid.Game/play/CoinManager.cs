using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Game.Play;

/// <summary>
/// Lays the level's coins at its first frame, each far from the player's car, from the end
/// sector and from the coin laid just before it; in greed mode every coin picked up is replaced.
/// Picking a coin up is the player's car's business.
/// </summary>
public sealed class CoinManager : Component
{
    public const string TemplatePath = "Prefab/Coin";

    public MapManager? mapM;
    public GameManager? gameM;
    public PlayerController? playerC;
    public List<GameObject> sectors = new();
    public List<GameObject> sectorsCoin = new();
    private int minE;
    private int minP;
    private int minC;
    public int coin;
    /// <summary>The sector of the coin laid last (every placement updates it).</summary>
    public GameObject? firstCoin;
    public int coinsBefore;
    public bool greedMode
    {
        get;
        set
        {
            field = value;
            Wake();
        }
    }

    /// <summary>Coins laid so far in this level, the replacements included.</summary>
    public List<GameObject> Placed { get; } = new();

    /// <summary>Coins of this level that found no sector far enough away, the replacements included.</summary>
    public int NotLaid { get; private set; }

    private bool toldNotLaid;

    public override void Start()
    {
        mapM ??= PlayScene.Map(World);
        gameM ??= PlayScene.Game(World);
        playerC ??= PlayScene.Player(World);
        if (mapM == null) return;
        sectors = mapM.sectors;
        minE = minP = minC = mapM.mapX - 1;
        for (var coinNumber = 0; coinNumber < coin; coinNumber++) CreateCoin(coinNumber);
        TellNotLaid();
    }

    public override void Update()
    {
        if (gameM == null) return;
        // A normal level lays its coins once; only a greed run lays one again for each picked up.
        if (!greedMode)
        {
            coinsBefore = gameM.coinGet;
            Rest();
            return;
        }
        if (coinsBefore < gameM.coinGet)
        {
            CreateCoin(1);
            TellNotLaid();
        }
        coinsBefore = gameM.coinGet;
    }

    // Many coins on a small map may find no room at all: one line per level, not one per coin.
    private void TellNotLaid()
    {
        if (NotLaid == 0 || toldNotLaid) return;
        toldNotLaid = true;
        Log.Info($"coins: {NotLaid} not laid, no sector far enough from the car, the end and the last coin");
    }

    /// <summary>Lays one coin; 0 is the level's first coin, which need not keep away from another coin.</summary>
    public void CreateCoin(int coinNumber)
    {
        if (mapM == null) return;
        sectorsCoin = new List<GameObject>();
        var px = playerC?.currentX ?? 0;
        var py = playerC?.currentY ?? 0;
        var ex = mapM.endSectorNo;
        var ey = mapM.mapY - 1;
        var last = coinNumber != 0 ? firstCoin?.GetComponent<SectorManager>() : null;
        foreach (var s in sectors)
        {
            var sm = s.GetComponent<SectorManager>();
            if (sm == null) continue;
            var dP = Math.Abs(px - sm.sectorX) + Math.Abs(py - sm.sectorY);
            var dE = Math.Abs(ex - sm.sectorX) + Math.Abs(ey - sm.sectorY);
            if (dP < minP || dE < minE) continue;
            if (coinNumber != 0 && last != null && Math.Abs(last.sectorX - sm.sectorX) + Math.Abs(last.sectorY - sm.sectorY) < minC) continue;
            sectorsCoin.Add(s);
        }
        if (sectorsCoin.Count == 0)
        {
            NotLaid++;
            return;
        }
        var chosen = sectorsCoin[Random.Range(0, sectorsCoin.Count)];
        firstCoin = chosen;
        var go = World.Instantiate(TemplatePath);
        if (go == null) return;
        go.transform.SetParent(chosen.transform, false);
        go.transform.LocalPosition = Vector3.Zero;
        Placed.Add(go);
    }
}
