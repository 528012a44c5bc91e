using GetawayGrid.Engine;
using GetawayGrid.Game.Ads;
using GetawayGrid.Game.Presentation;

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
        // Fields are set before the creation handlers run, as scene data would be.
        using var _ = w.DeferAwake();
        if (w.Find(AdManager.ObjectName) == null)
        {
            var loader = w.CreateObject(AdManager.ObjectName);
            loader.AddComponent<AdManager>();
        }
        if (w.FindComponentOfType<AudioManager>() == null)
        {
            var audio = w.CreateObject(AudioManager.ObjectName);
            var manager = audio.AddComponent<AudioManager>();
            manager.sounds = SoundTable.Create();
        }
    }
}
