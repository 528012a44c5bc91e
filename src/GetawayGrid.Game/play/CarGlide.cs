using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Play;

/// <summary>
/// How a car, ours or an enemy, eases into its sector and heading: a fifth of the way each fixed
/// step, and it counts as moving until within a fifth of a unit of its place. Every car takes
/// this step every fixed step, so it asks for no root and no second cosine.
/// </summary>
public static class CarGlide
{
    /// <summary>A fifth of the way each step, for the place and the heading alike.</summary>
    public const float Rate = 0.2f;

    // A car closer to its place than a fifth of a unit has arrived, as far as waiting goes:
    // squared, so that the test needs no root and says exactly what the root would.
    private static readonly float MovingSquared = MathUtil.SquareOfLimit(0.2f);

    /// <summary>One step of the car on <paramref name="tr"/> toward <paramref name="place"/> and <paramref name="heading"/> (local values); whether it is still moving.</summary>
    public static bool Step(TurnSteps turns, Transform tr, Vector3 place, Quaternion heading)
    {
        var lp = tr.LocalPosition;
        var moving = false;
        if (!MathUtil.Approximately(lp, place))
        {
            tr.LocalPosition = MathUtil.GlideStep(lp, place, Rate, out var leftSquared);
            moving = !(leftSquared < MovingSquared);
        }
        if (turns.Toward(tr.LocalRotation, heading, Rate, out var turned)) tr.LocalRotation = turned;
        return moving;
    }
}
