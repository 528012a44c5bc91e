using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Presentation;

/// <summary>Spins a coin about the vertical axis and lets it bob gently above the road.</summary>
public sealed class CoinSpin : FrameAnimation
{
    /// <summary>Degrees per second.</summary>
    public float speed = 120f;
    public float bobHeight = 0.08f;
    /// <summary>Bobs per second.</summary>
    public float bobRate = 0.8f;

    private float _angle;
    private float _phase;
    private Vector3 _rest;

    public override void Awake() => _rest = transform.LocalPosition;

    protected override void Animate(float deltaTime)
    {
        _angle = MathUtil.Wrap(_angle + speed * deltaTime, 360f);
        _phase = MathUtil.Wrap(_phase + bobRate * deltaTime, 1f);
        transform.LocalRotation = MathUtil.Yaw(_angle);
        transform.LocalPosition = _rest + new Vector3(0, bobHeight * MathF.Sin(_phase * MathF.Tau), 0);
    }
}
