using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// A move key pressed for a way the car cannot take now: its greyed button on the pad darkens
/// and gives a short shake, so the press is seen to have been heard and the road to be
/// closed, instead of nothing happening at all.
/// </summary>
public sealed class PadRefusal : Component
{
    public const float Seconds = 0.35f;
    // Darker than a greyed button, and no colour of the pad, so the flash reads as "closed", never as the road opening.
    public static readonly Color Flash = new(0.2f, 0.21f, 0.25f, 0.85f);

    private Button? shown;
    private Color restColour;
    private Vector3 restAt;
    private double since;

    /// <summary>The button that is flashing, if any.</summary>
    public Button? Shown => shown;

    public void Refuse(Button b)
    {
        End();
        (shown, restColour, restAt, since) = (b, b.disabledColor, b.transform.LocalPosition, Time.time);
        b.disabledColor = Flash;
        Wake();
    }

    public override void Update()
    {
        // Nothing flashes between refusals, which are rare: the next one wakes it.
        if (shown == null)
        {
            Rest();
            return;
        }
        var t = (float)(Time.time - since);
        // Taken back as soon as the button is offered again, so an open road never looks red.
        if (t >= Seconds || shown.interactable)
        {
            End();
            return;
        }
        var shake = Accessibility.ReducedMotion(World) ? 0f : MathF.Sin(t * 70f) * 5f * (1 - t / Seconds);
        shown.transform.LocalPosition = restAt + new Vector3(shake, 0, 0);
    }

    private void End()
    {
        if (shown == null) return;
        shown.disabledColor = restColour;
        shown.transform.LocalPosition = restAt;
        shown = null;
    }
}
