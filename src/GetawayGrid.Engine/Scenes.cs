namespace GetawayGrid.Engine;

/// <summary>A scene load that finishes a few frames after it was asked for.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, int frames)
    {
        SceneName = name;
        FramesLeft = frames;
    }

    public string SceneName { get; }
    internal int FramesLeft;
    public bool isDone { get; internal set; }
    public float progress => isDone ? 1f : 0.9f;
}

/// <summary>
/// Loads scenes by name. A plain load replaces the scene at the end of the current frame; a
/// background load does so a few frames later. Objects kept across loads stay; all others go.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load takes before the new scene becomes active.</summary>
    public const int BackgroundFrames = 3;

    private readonly World _world;
    private string? _pending;
    private readonly List<SceneLoad> _background = new();

    internal SceneManager(World world) => _world = world;

    /// <summary>Name of the scene that is active now ("" before the first load).</summary>
    public string ActiveScene { get; private set; } = "";

    /// <summary>Number of scene loads completed; lets tests wait for one.</summary>
    public int LoadCount { get; private set; }

    public bool Exists(string name) => _world.Content.HasScene(name);

    /// <summary>Asks for a plain load at the end of this frame. False (and a log line) for an unknown scene.</summary>
    public bool LoadScene(string name)
    {
        if (!Exists(name))
        {
            _world.Log.Error($"scene not found: \"{name}\"");
            return false;
        }
        _pending = name;
        return true;
    }

    /// <summary>Starts a background load; null (and a log line) for an unknown scene.</summary>
    public SceneLoad? LoadSceneAsync(string name)
    {
        if (!Exists(name))
        {
            _world.Log.Error($"scene not found: \"{name}\"");
            return null;
        }
        var op = new SceneLoad(name, BackgroundFrames);
        _background.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once, outside any frame (hosts and tests start with this).</summary>
    public void LoadImmediately(string name)
    {
        if (!Exists(name)) throw new ArgumentException($"No scene named \"{name}\".", nameof(name));
        _world.Enter(() => Replace(name));
    }

    internal void EndOfFrame()
    {
        string? next = _pending;
        _pending = null;
        if (_background.Count > 0)
        {
            foreach (var op in _background.ToArray())
            {
                if (--op.FramesLeft > 0) continue;
                _background.Remove(op);
                op.isDone = true;
                next ??= op.SceneName;
            }
        }
        if (next != null) Replace(next);
    }

    private void Replace(string name)
    {
        foreach (var go in _world.Objects.ToArray())
        {
            if (go.IsDestroyed || go.transform.Parent != null) continue;
            if (!go.KeepAcrossLoads) _world.DestroyNow(go);
        }
        ActiveScene = name;
        _world.Log.Info("scene: " + name);
        var build = _world.Content.GetScene(name)!;
        using (_world.DeferAwake()) build(_world);
        LoadCount++;
    }
}
