using GetawayGrid.Engine;

namespace GetawayGrid.Game.Platform;

/// <summary>Scene names and loading with a safe fallback for screens this build does not have.</summary>
public static class SceneNames
{
    public const string Loader = "LoaderScene";
    public const string Start = "StartScene";
    public const string NormalLevelSelect = "NormalLevelSelectScene";
    public const string GreedLevelSelect = "GreedLevelSelectScene";
    public const string NormalGame = "NormalGameScene";
    public const string GreedGame = "GreedGameScene";

    /// <summary>
    /// Loads a scene; a scene this build lacks is reported in the log and the main menu is
    /// loaded instead, so a button never leads nowhere.
    /// </summary>
    public static void Load(World world, string name, bool background = false)
    {
        if (!world.Scenes.Exists(name))
        {
            world.Log.Info($"scene \"{name}\" is not available; returning to \"{Start}\"");
            name = Start;
        }
        if (background) world.Scenes.LoadSceneAsync(name);
        else world.Scenes.LoadScene(name);
    }
}
