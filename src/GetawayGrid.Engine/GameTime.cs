namespace GetawayGrid.Engine;

/// <summary>Game time, owned by the world and advanced only by the host's frames.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Seconds since the world started, advanced once per frame.</summary>
    public double time { get; internal set; }

    /// <summary>Length of the current frame in seconds (after the clamp).</summary>
    public float deltaTime { get; internal set; }

    public float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Longest frame the loop accepts; a stall beyond it does not turn into a burst of fixed steps.</summary>
    public float maximumDeltaTime { get; set; } = 0.1f;

    public long frameCount { get; internal set; }

    public long fixedStepCount { get; internal set; }

    /// <summary>True while fixed-step handlers run.</summary>
    public bool inFixedTimeStep { get; internal set; }
}
