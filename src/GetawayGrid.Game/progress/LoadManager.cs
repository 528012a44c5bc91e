using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;

namespace GetawayGrid.Game.Progress;

/// <summary>The loader scene's only job: open the main menu at its first frame.</summary>
public sealed class LoadManager : Component
{
    public override void Start() => SceneNames.Load(World, SceneNames.Start);
}
