using GetawayGrid.Engine;

namespace GetawayGrid.Game.Map;

/// <summary>
/// The numbers a level is generated from, as the level buttons hold them and the carriers take
/// them over into the game scene. Each holder adds what is its own (the mode, the car, the
/// loading panel); the game scene reads them once, into its <see cref="LevelDescription"/>.
/// </summary>
public abstract class LevelParameters : Component
{
    public int mapType;
    public int mapX;
    public int mapY;
    public int bridge;
    public int enemyCount;
    public int specCount;
    public int pathRank;
    public int coin;
    public int chopper;
    public string nextLevel = "";
    public int multiplier;
    public int fuel;

    /// <summary>Hands every parameter to another holder.</summary>
    public void CopyTo(LevelParameters target)
    {
        target.mapType = mapType;
        target.mapX = mapX;
        target.mapY = mapY;
        target.bridge = bridge;
        target.enemyCount = enemyCount;
        target.specCount = specCount;
        target.pathRank = pathRank;
        target.coin = coin;
        target.chopper = chopper;
        target.nextLevel = nextLevel;
        target.multiplier = multiplier;
        target.fuel = fuel;
    }
}
