using GetawayGrid.Engine;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Scenes;

/// <summary>The first scene of the app: it only hands over to the main menu.</summary>
public static class LoaderScene
{
    public static void Build(World w)
    {
        var loader = w.CreateObject("Load Manager");
        loader.AddComponent<LoadManager>();
        PersistentObjects.Ensure(w);
    }
}
