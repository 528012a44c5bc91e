using GetawayGrid.Engine;
using GetawayGrid.Game.Ads;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Game.Play;

/// <summary>
/// The game scene's well-known objects ("Map", "Game Manager", "Player", the ad facade on
/// "Loader", the audio manager), looked up by name or type, but remembered
/// for the rest of the scene: every enemy car, twin and tick would otherwise walk all the
/// map's objects to find the same few again. A remembered object that has gone (a scene load,
/// a destroyed copy) is looked up afresh.
/// </summary>
public static class PlayScene
{
    private sealed class Cache
    {
        public int load = -1;
        public MapManager? map;
        public GameManager? game;
        public PlayerController? player;
        public AdManager? ads;
        public AudioManager? audio;
    }

    private static Cache For(World w)
    {
        var c = w.Slot<Cache>();
        if (c == null)
        {
            c = new Cache();
            w.SetSlot(c);
        }
        if (c.load != w.Scenes.LoadCount)
        {
            c.load = w.Scenes.LoadCount;
            c.map = null;
            c.game = null;
            c.player = null;
        }
        return c;
    }

    private static bool Gone(Component? c) => c == null || c.IsDestroyed || c.gameObject.IsDestroyed || c.gameObject.IsPendingDestroy;

    public static MapManager? Map(World w)
    {
        var c = For(w);
        if (Gone(c.map)) c.map = w.Find("Map")?.GetComponent<MapManager>();
        return c.map;
    }

    public static GameManager? Game(World w)
    {
        var c = For(w);
        if (Gone(c.game)) c.game = w.Find(GameManager.ObjectName)?.GetComponent<GameManager>();
        return c.game;
    }

    public static PlayerController? Player(World w)
    {
        var c = For(w);
        if (Gone(c.player)) c.player = w.Find(PlayerController.ObjectName)?.GetComponent<PlayerController>();
        return c.player;
    }

    /// <summary>The ad facade on the persistent "Loader".</summary>
    public static AdManager? Ads(World w)
    {
        var c = For(w);
        if (Gone(c.ads)) c.ads = w.Find("Loader")?.GetComponent<AdManager>();
        return c.ads;
    }

    public static AudioManager? Audio(World w)
    {
        var c = For(w);
        if (Gone(c.audio)) c.audio = w.FindComponentOfType<AudioManager>();
        return c.audio;
    }

    /// <summary>Plays a sound effect by name through the audio manager, if the run has one.</summary>
    public static void PlaySound(World w, string name)
    {
        // A replay's moves were heard the first time.
        if (!w.CatchingUp) Audio(w)?.PlaySound(name);
    }
}
