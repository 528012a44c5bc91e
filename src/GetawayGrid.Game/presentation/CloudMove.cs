using GetawayGrid.Engine;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// A cloud drifting back and forth across the map, a little each frame, turning round when it
/// passes two units either side of the middle. Its shadow, a child on the ground, drifts with it.
/// </summary>
public sealed class CloudMove : FrameAnimation
{
    public const float Reach = 2f;

    private float x;
    private float sp;

    /// <summary>Its draws come after everything play draws at the level's first frame.</summary>
    public override int StartOrder => NodeManager.DressingStartOrder;

    public float X => x;
    public float Speed => sp;

    public override void Start()
    {
        x = Random.Range(-2, 2);
        sp = Random.Range(0.01f, 0.02f);
        if (Random.Range(0, 2) == 1) sp = -sp;
        base.Start();
    }

    // The speed is per frame, whatever the frame's length.
    protected override void Animate(float deltaTime)
    {
        x += sp;
        var p = transform.Position;
        transform.Position = new System.Numerics.Vector3(x, p.Y, p.Z);
        if (x > Reach || x < -Reach) sp = -sp;
    }
}
