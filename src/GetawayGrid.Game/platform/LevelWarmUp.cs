using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Game.Platform;

/// <summary>
/// Starts one small level of every theme, without a window, in a world of its own and a folder
/// of its own, while the player is still in the menus. The first level a player opens after
/// launch then finds its code compiled and its models built (their shapes are made once and
/// shown by every world) instead of paying for both in the frames that open it.
/// </summary>
public sealed class LevelWarmUp
{
    private readonly Thread _thread;
    private volatile bool _stopping;

    private LevelWarmUp(Content content, Action<string> log)
    {
        var dir = Path.Combine(Path.GetTempPath(), "getaway-grid-warm-up-" + Guid.NewGuid().ToString("N"));
        _thread = new Thread(() => Run(content, dir, log, () => _stopping)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "level warm-up" };
    }

    /// <summary>Runs it on a thread of its own; nothing waits for it.</summary>
    public static LevelWarmUp Start(Content content, Action<string> log)
    {
        var warmUp = new LevelWarmUp(content, log);
        warmUp._thread.Start();
        return warmUp;
    }

    /// <summary>Lets the level it is on finish and waits for it to remove its folder (the game is closing).</summary>
    public void Stop()
    {
        _stopping = true;
        _thread.Join(TimeSpan.FromSeconds(5));
    }

    /// <param name="dir">The levels' own data folder, removed afterwards: never the player's.</param>
    /// <param name="stopping">Asked before each level; true ends the warm-up there.</param>
    public static void Run(Content content, string dir, Action<string> log, Func<bool>? stopping = null)
    {
        try
        {
            for (var type = 0; type < LevelDressing.All.Count && stopping?.Invoke() != true; type++)
            {
                using var host = new HeadlessHost(content, seed: type, new DataPaths(dir), throwOnHandlerException: true);
                new LevelOverride(6, 8, Enemies: 6, Specials: 2, Helicopters: 1, Coins: 2) { LevelType = type }.Use(host.World);
                host.Load(SceneNames.NormalGame);
                host.Step(2);
            }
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
