using GetawayGrid.Engine;

namespace GetawayGrid.Game.Map;

/// <summary>The shape of a bridge record's first three entries, for tools that tag a link in a scene; play never reads it.</summary>
public sealed class BridgeManager : Component
{
    public string type = "";
    public string sector1 = "";
    public string sector2 = "";
}
