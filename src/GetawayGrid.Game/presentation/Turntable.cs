using GetawayGrid.Engine;

namespace GetawayGrid.Game.Presentation;

/// <summary>Turns its object slowly about the vertical axis (the cars on show in the shop).</summary>
public sealed class Turntable : Component
{
    public float degreesPerSecond = 30f;
    private float angle;

    public override void Start() => angle = MathUtil.YawOf(transform.LocalRotation);

    public override void Update()
    {
        angle = MathUtil.Wrap(angle + degreesPerSecond * Time.deltaTime, 360f);
        transform.LocalRotation = MathUtil.Yaw(angle);
    }
}
