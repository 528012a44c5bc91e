using GetawayGrid.Engine;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// A small animation of one object that runs on every frame (a drifting cloud, a turning rotor,
/// a spinning coin). A handler call costs more than turning a rotor, so the frame handler of the
/// first live one moves every live one of the world, of whatever kind, each exactly as its own
/// handler would; the others rest until one of them comes or goes.
/// </summary>
public abstract class FrameAnimation : Component
{
    private sealed class Group
    {
        public readonly List<FrameAnimation> Members = new();
    }

    /// <summary>One frame's step of this object's animation.</summary>
    protected abstract void Animate(float deltaTime);

    // Joins at its first frame, so that nothing is moved before it has started.
    public override void Start() => GroupOf(World).Members.Add(this);

    public override void Update()
    {
        var members = GroupOf(World).Members;
        // Members of levels gone are let go of here: the group outlives the scene.
        if (members[0].IsDestroyed) members.RemoveAll(static m => m.IsDestroyed);
        foreach (var m in members)
        {
            if (!m.IsLive) continue;
            if (m != this) break;
            var dt = Time.deltaTime;
            foreach (var each in members)
                if (each.IsLive) each.Animate(dt);
            return;
        }
        Rest();
    }

    // A member may come live or go: every one looks again which of them leads.
    protected override void OnLiveChanging()
    {
        foreach (var m in GroupOf(World).Members) m.Wake();
    }

    private static Group GroupOf(World world)
    {
        var g = world.Slot<Group>();
        if (g == null) world.SetSlot(g = new Group());
        return g;
    }
}
