using GetawayGrid.Engine;

namespace GetawayGrid.Game.Presentation;

/// <summary>Turns its object about the vertical axis: the helicopter's main rotor.</summary>
public sealed class RotorSpin : FrameAnimation
{
    /// <summary>Degrees per second.</summary>
    public float speed = 900f;

    private float _angle;

    protected override void Animate(float deltaTime)
    {
        _angle = MathUtil.Wrap(_angle + speed * deltaTime, 360f);
        transform.LocalRotation = MathUtil.Yaw(_angle);
    }
}
