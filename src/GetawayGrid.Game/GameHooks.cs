using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Switches the launcher can turn on in a world before its first scene loads.</summary>
public static class GameHooks
{
    /// <summary>Lets the computer drive the player's car in every game scene of this world.</summary>
    public static void EnableAutoPlay(World world) => world.SetSingleton(typeof(GameHooks), "autoplay");

    public static bool AutoPlayEnabled(World world) => world.GetSingleton<string>(typeof(GameHooks)) == "autoplay";
}
