using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Game.Platform;

/// <summary>
/// Starts one small level, without a window, in a world of its own and a folder of its own,
/// while the player is still in the menus. The first level a player opens after launch then
/// finds its code compiled and, when it is of the theme warmed, its models built (their shapes
/// are made once and shown by every world) instead of paying for both in the frames that open
/// it. One theme only: each costs about a mebibyte of shapes held from then on.
/// </summary>
public sealed class LevelWarmUp
{
    private readonly Thread _thread;
    private volatile bool _stopping;

    private LevelWarmUp(Content content, int levelType, Action<string> log)
    {
        var dir = Path.Combine(Path.GetTempPath(), "getaway-grid-warm-up-" + Guid.NewGuid().ToString("N"));
        _thread = new Thread(() => Run(content, levelType, dir, log, () => _stopping)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "level warm-up" };
    }

    /// <summary>Runs it on a thread of its own; nothing waits for it.</summary>
    public static LevelWarmUp Start(Content content, int levelType, Action<string> log)
    {
        var warmUp = new LevelWarmUp(content, levelType, log);
        warmUp._thread.Start();
        return warmUp;
    }

    /// <summary>Its level is done and its folder removed; what it made is garbage now, but for the shapes.</summary>
    public bool Done => !_thread.IsAlive;

    /// <summary>Lets its level finish and waits for it to remove its folder (the game is closing).</summary>
    public void Stop()
    {
        _stopping = true;
        _thread.Join(TimeSpan.FromSeconds(5));
    }

    /// <param name="dir">The level's own data folder, removed afterwards: never the player's.</param>
    /// <param name="stopping">Asked before the level starts; true ends the warm-up there.</param>
    public static void Run(Content content, int levelType, string dir, Action<string> log, Func<bool>? stopping = null)
    {
        try
        {
            if (stopping?.Invoke() == true) return;
            using var host = new HeadlessHost(content, seed: levelType, new DataPaths(dir), throwOnHandlerException: true);
            new LevelOverride(6, 8, Enemies: 6, Specials: 2, Helicopters: 1, Coins: 2) { LevelType = levelType }.Use(host.World);
            host.Load(SceneNames.NormalGame);
            host.Step(2);
        }
        catch (Exception e)
        {
            // Only a head start is lost; the level itself will say what is wrong when it opens.
            log("level warm-up stopped: " + e.Message);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
