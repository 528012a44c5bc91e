using GetawayGrid.Engine;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// The objects of one kind of small animation that runs on every frame (clouds, rotors, coins),
/// moved by the frame handler of the first live one among them: a handler call costs more than
/// turning a rotor, so one call a frame does the work of all. Each member is moved exactly as
/// its own handler would move it; the others rest until a member comes or goes.
/// </summary>
public sealed class FrameGroup<T> where T : Component
{
    private readonly List<T> members = new();

    /// <summary>This world's group of <typeparamref name="T"/>.</summary>
    public static FrameGroup<T> Of(World world)
    {
        var g = world.Slot<FrameGroup<T>>();
        if (g == null) world.SetSlot(g = new FrameGroup<T>());
        return g;
    }

    /// <summary>Joins at its first frame, so that nothing is moved before it has started.</summary>
    public void Join(T member) => members.Add(member);

    /// <summary>
    /// Whether <paramref name="member"/> moves the group this frame: the first live member does,
    /// every other one rests until <see cref="Changed"/>.
    /// </summary>
    public bool Leads(T member)
    {
        // Members of levels gone are let go of here: the group outlives the scene.
        if (members.Count > 0 && members[0].IsDestroyed) members.RemoveAll(static m => m.IsDestroyed);
        foreach (var m in members)
        {
            if (!m.IsLive) continue;
            if (m == member) return true;
            break;
        }
        member.Rest();
        return false;
    }

    /// <summary>The members, in the order they started; only the live ones are to be moved.</summary>
    public List<T> Members => members;

    /// <summary>A member may come live or go: every one looks again which of them leads.</summary>
    public void Changed()
    {
        foreach (var m in members) m.Wake();
    }
}
