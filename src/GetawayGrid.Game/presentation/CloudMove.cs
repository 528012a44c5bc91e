using GetawayGrid.Engine;
using GetawayGrid.Game.Map;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// A cloud drifting back and forth across the map, a little each frame, turning round when it
/// passes two units either side of the middle. Its shadow, a child on the ground, drifts with it.
/// </summary>
public sealed class CloudMove : Component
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
        FrameGroup<CloudMove>.Of(World).Join(this);
    }

    public override void Update()
    {
        var sky = FrameGroup<CloudMove>.Of(World);
        if (!sky.Leads(this)) return;
        foreach (var cloud in sky.Members)
            if (cloud.IsLive) cloud.Drift();
    }

    protected override void OnLiveChanging() => FrameGroup<CloudMove>.Of(World).Changed();

    private void Drift()
    {
        x += sp;
        var p = transform.Position;
        transform.Position = new System.Numerics.Vector3(x, p.Y, p.Z);
        if (x > Reach || x < -Reach) sp = -sp;
    }
}
