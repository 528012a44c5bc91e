using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// A short sideways shake of the line that says why a press did nothing (not enough points,
/// a full tank) with a soft refusal sound, so the press is seen to have been heard.
/// </summary>
public sealed class Nudge : Component
{
    public const float Seconds = 0.35f;
    public const string Sound = "refused";

    private Transform? shaking;
    private Vector3 restAt;
    private double since;

    /// <summary>The widget shaking now, if any.</summary>
    public Transform? Shaking => shaking;

    public static void Refuse(World w, GameObject? line)
    {
        if (line == null) return;
        var n = line.GetComponent<Nudge>() ?? line.AddComponent<Nudge>();
        n.Begin(line.transform);
        Play.PlayScene.PlaySound(w, Sound);
    }

    private void Begin(Transform t)
    {
        End();
        (shaking, restAt, since) = (t, t.LocalPosition, Time.time);
    }

    public override void Update()
    {
        if (shaking == null) return;
        var t = (float)(Time.time - since);
        if (t >= Seconds)
        {
            End();
            return;
        }
        var shake = Accessibility.ReducedMotion(World) ? 0f : MathF.Sin(t * 70f) * 6f * (1 - t / Seconds);
        shaking.LocalPosition = restAt + new Vector3(shake, 0, 0);
    }

    private void End()
    {
        if (shaking == null) return;
        shaking.LocalPosition = restAt;
        shaking = null;
    }
}
