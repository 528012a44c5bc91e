using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Map;

/// <summary>
/// One of a sector's 3x3 tiles ("Node-x-y"): what the tile shows (road stub, crossing or
/// ground) and whether a removed bridge ends here. Data only: the map's view draws all tiles
/// as merged meshes.
/// </summary>
public sealed class NodeManager : Component
{
    public int nodeX;
    public int nodeY;
    public string sectorType = "";
    public string nodeType = NodeTypes.Empty;
    public bool isBridge = true;
    public int levelType;

    public override void Start()
    {
        transform.LocalScale = Vector3.One;
        transform.LocalPosition = new Vector3(nodeX - 1, 0, nodeY - 1);
    }
}
