using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;

namespace GetawayGrid.Game.Map;

/// <summary>A greed level button: hands all its parameters to the greed carrier and opens the greed game scene.</summary>
public sealed class GreedLevelSelect : LevelParameters
{
    public GameObject? loadingPanel;
    public GreedLevelManager? levelM;

    private bool loading;

    public override void Start()
    {
        levelM = GreedLevelManager.Lookup(World);
    }

    public void LevelButton()
    {
        if (loading) return;
        loading = true;
        if (loadingPanel != null) loadingPanel.transform.LocalPosition = Vector3.Zero;
        if (levelM.IsNullOrDestroyed() || levelM!.gameObject.IsPendingDestroy) levelM = GreedLevelManager.Lookup(World);
        if (levelM != null) CopyTo(levelM);
        // This build may lack the greed game scene; the loader then falls back to the main menu.
        SceneNames.Load(World, SceneNames.GreedGame, background: true);
    }
}
