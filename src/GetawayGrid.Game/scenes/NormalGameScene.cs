using GetawayGrid.Engine;

namespace GetawayGrid.Game.Scenes;

/// <summary>
/// The game scene of both modes. Its objects come in two groups: the map (the generated
/// maze, the path finder, the camera and light) and the play (level controller, cars, HUD).
/// </summary>
public static partial class NormalGameScene
{
    public static void Build(World w)
    {
        PersistentObjects.Ensure(w);
        BuildMap(w);
        BuildPlay(w);
    }

    static partial void BuildMap(World w);

    static partial void BuildPlay(World w);
}
