using GetawayGrid.Engine;

namespace GetawayGrid.Game.Presentation;

/// <summary>Turns its object about the vertical axis: the helicopter's main rotor.</summary>
public sealed class RotorSpin : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 900f;

    private float _angle;

    public override void Start() => FrameGroup<RotorSpin>.Of(World).Join(this);

    public override void Update()
    {
        var rotors = FrameGroup<RotorSpin>.Of(World);
        if (!rotors.Leads(this)) return;
        var dt = Time.deltaTime;
        // Rotors that took off together stand at the same angle: one turn worked out serves them all.
        var (angle, turn) = (float.NaN, System.Numerics.Quaternion.Identity);
        foreach (var rotor in rotors.Members)
        {
            if (!rotor.IsLive) continue;
            rotor._angle = MathUtil.Wrap(rotor._angle + rotor.speed * dt, 360f);
            if (rotor._angle != angle) (angle, turn) = (rotor._angle, MathUtil.Yaw(rotor._angle));
            rotor.transform.LocalRotation = turn;
        }
    }

    protected override void OnLiveChanging() => FrameGroup<RotorSpin>.Of(World).Changed();
}
