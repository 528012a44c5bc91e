using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;

namespace GetawayGrid.Game.Map;

/// <summary>A level button: hands its level's parameters to the carrier and opens the game scene.</summary>
public sealed class LevelSelect : LevelParameters
{
    public bool greed;
    public GameObject? loadingPanel;
    public LevelManager? levelM;

    private bool loading;

    public override void Start()
    {
        levelM = LevelManager.Lookup(World);
    }

    public void LevelButton()
    {
        // A second click while the scene loads would load it twice and generate a second map.
        if (loading) return;
        loading = true;
        if (loadingPanel != null) loadingPanel.transform.LocalPosition = Vector3.Zero;
        Presentation.PanelView.Sync(loadingPanel);
        if (levelM.IsNullOrDestroyed() || levelM!.gameObject.IsPendingDestroy) levelM = LevelManager.Lookup(World);
        if (levelM != null)
        {
            // Every level is played on the grid its button names, whatever its type or enemies.
            levelM.mapType = mapType;
            levelM.mapX = mapX;
            levelM.mapY = mapY;
            levelM.coin = coin;
            levelM.levelName = gameObject.name;
            if (greed)
            {
                levelM.greed = true;
            }
            else
            {
                levelM.bridge = bridge;
                levelM.enemyCount = enemyCount;
                levelM.specCount = specCount;
                levelM.pathRank = pathRank;
                levelM.chopper = chopper;
                levelM.nextLevel = nextLevel;
            }
            levelM.multiplier = multiplier;
        }
        // The button's fuel stays here: a normal level's budget comes from its longest route,
        // a greed level's from the carrier.
        SceneNames.Load(World, SceneNames.NormalGame, background: true);
    }
}
