using GetawayGrid.Engine;

namespace GetawayGrid.Game;

/// <summary>Switches the launcher can turn on in a world before its first scene loads.</summary>
public static class GameHooks
{
    /// <summary>
    /// Lets the computer drive the player's car in every game scene of this world; in a window
    /// it plans on a worker, so that no frame waits for a plan.
    /// </summary>
    public static void EnableAutoPlay(World world, bool planOnWorker = false) =>
        world.SetSingleton(typeof(GameHooks), planOnWorker ? "autoplay-worker" : "autoplay");

    public static bool AutoPlayEnabled(World world) => world.GetSingleton<string>(typeof(GameHooks)) is "autoplay" or "autoplay-worker" or "demo" or "demo-paced";

    /// <summary>Whether the computer plans on a worker (in a window), so that no frame waits for a plan.</summary>
    public static bool AutoPlayOnWorker(World world) => world.GetSingleton<string>(typeof(GameHooks)) is "autoplay-worker" or "demo-paced";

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
