using GetawayGrid.Engine;

namespace GetawayGrid.Game.Scenes;

/// <summary>
/// Objects the whole run needs (the ad facade's "Loader", the audio manager). The loader
/// scene makes them; a scene started directly from the launcher makes them too, so every
/// scene finds them whichever scene the run began with. Each builder does nothing when its
/// object already exists.
/// </summary>
public static class PersistentObjects
{
    public static void Ensure(World w)
    {
    }
}
