using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Switches the launcher can turn on in a world before its first scene loads.</summary>
public static class GameHooks
{
    /// <summary>Lets the computer drive the player's car in every game scene of this world.</summary>
    public static void EnableAutoPlay(World world) => world.SetSingleton(typeof(GameHooks), "autoplay");

    public static bool AutoPlayEnabled(World world) => world.GetSingleton<string>(typeof(GameHooks)) is "autoplay" or "demo" or "demo-paced";

    /// <summary>Lets the computer go round the campaign through the menus as well, paced for watching or not.</summary>
    public static void EnableDemo(World world, bool paced) => world.SetSingleton(typeof(GameHooks), paced ? "demo-paced" : "demo");

    /// <summary>Null when the run is no demo; otherwise whether it is paced for watching.</summary>
    public static bool? Demo(World world) => world.GetSingleton<string>(typeof(GameHooks)) switch
    {
        "demo" => false,
        "demo-paced" => true,
        _ => null,
    };
}
