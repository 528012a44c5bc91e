using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Map;

/// <summary>
/// One of a sector's 3x3 tiles ("Node-x-y"): what the tile shows (road stub, crossing or
/// ground) and whether a removed bridge ends here. At its first frame it dresses itself from
/// the templates of its level type: its tile, a tree on the map's border, a building in the
/// block below-right of its sector, a roadblock where a link was removed, and the tunnel on
/// the end sector's way out. The map's batcher merges what it places for drawing.
/// </summary>
public sealed class NodeManager : Component
{
    /// <summary>Dressing draws from the shared random source, so it starts after everything play sets up.</summary>
    public const int DressingStartOrder = 1000;

    /// <summary>The scale of the tile, tree and tunnel templates, which are modelled larger than a tile.</summary>
    public const float TemplateScale = 0.205f;

    public int nodeX;
    public int nodeY;
    public string sectorType = "";
    public string nodeType = NodeTypes.Empty;
    public bool isBridge = true;
    public int levelType;

    public override int StartOrder => DressingStartOrder;

    public override void Start()
    {
        transform.LocalScale = Vector3.One;
        transform.LocalPosition = new Vector3(nodeX - 1, 0, nodeY - 1);
        GetNodeSprite(nodeType);
        if (nodeType == "E" && OnMapBorder()) SetNodeObject();
        if (nodeX == 2 && nodeY == 0 && sectorType is "L" or "M" or "UL" or "U") SetNodeMainObject();
        if (!isBridge) SetNodeBridgeObject(nodeX, nodeY);
        if (sectorType is "U" or "UL" or "UR" && nodeY == 2 && nodeType != "E")
        {
            var tunnel = Place(LevelDressing.TunnelPath);
            if (tunnel != null) Settle(tunnel, Vector3.Zero, TemplateScale);
        }
    }

    private bool OnMapBorder() =>
        (nodeX == 0 && sectorType is "L" or "UL" or "DL")
        || (nodeX == 2 && sectorType is "R" or "UR" or "DR")
        || (nodeY == 2 && sectorType is "U" or "UL" or "UR")
        || (nodeY == 0 && sectorType is "D" or "DL" or "DR");

    /// <summary>The bottom row's outer tiles, between the camera and the cars of that row.</summary>
    private bool OnNearEdge() => nodeY == 0 && sectorType is "D" or "DL" or "DR";

    /// <summary>-1 on the map's left side, +1 on its right, else 0.</summary>
    private int Side() =>
        nodeX == 0 && sectorType is "L" or "UL" or "DL" ? -1
        : nodeX == 2 && sectorType is "R" or "UR" or "DR" ? 1
        : 0;

    public void GetNodeSprite(string type)
    {
        var d = LevelDressing.For(levelType);
        var path = type switch
        {
            "E" => d.Empty,
            "U" or "D" or "L" or "R" => d.Stub,
            _ => d.Centre,
        };
        var tile = World.Instantiate(path);
        if (tile == null) return;
        if (type is "L" or "R") tile.transform.Rotation = MathUtil.Euler(0, 90, 0);
        tile.transform.SetParent(transform, true);
        Settle(tile, Vector3.Zero, TemplateScale);
    }

    /// <summary>
    /// How much smaller the trees along the map's edge nearest the camera stand: the camera looks
    /// down at the bottom row over them, and full-sized crowns there hide the cars driving it.
    /// </summary>
    public const float NearEdgeTreeScale = 0.45f;

    /// <summary>
    /// How far, in tiles, the trees along the map's sides stand out past their tiles: a car
    /// stopped at a row's end reaches most of the way into the side tile, and a crown in the
    /// middle of that tile (or of the one below it, nearer the camera) would stand in its nose or tail.
    /// </summary>
    public const float SideTreeShift = 0.5f;

    /// <summary>A tree, turned at random; on the edge nearest the camera, a low one; on the sides, set out.</summary>
    public void SetNodeObject()
    {
        var tree = Place(LevelDressing.TreeFolder + Pick(LevelDressing.For(levelType).Trees));
        if (tree == null) return;
        Settle(tree, new Vector3(Side() * SideTreeShift, 0, 0), OnNearEdge() ? TemplateScale * NearEdgeTreeScale : TemplateScale);
        tree.transform.Rotation = MathUtil.Euler(0, Random.Range(0, 180), 0);
    }

    /// <summary>A building in the middle of the block between this sector, its right neighbour and the two below.</summary>
    public void SetNodeMainObject()
    {
        var d = LevelDressing.For(levelType);
        var building = Place(d.Folder + Pick(d.Buildings));
        if (building == null) return;
        building.transform.Rotation = MathUtil.Euler(0, 90 * Random.Range(0, 4), 0);
        Settle(building, new Vector3(0.5f, 0, -0.5f), 1f);
    }

    /// <summary>A roadblock facing the crossing whose link was removed on this side.</summary>
    public void SetNodeBridgeObject(int x, int y)
    {
        var d = LevelDressing.For(levelType);
        var block = Place(d.Folder + Pick(d.Roadblocks));
        if (block == null) return;
        block.transform.Rotation = MathUtil.Euler(0, RoadblockYaw(x, y), 0);
        Settle(block, Vector3.Zero, 1f);
    }

    /// <summary>Left stub 90, bottom stub 0, top stub 180, right stub 270 degrees.</summary>
    public static float RoadblockYaw(int x, int y) => x switch
    {
        0 => 90,
        1 => y == 0 ? 0 : 180,
        _ => 270,
    };

    private int Pick((int min, int max) range) => range.min == range.max ? range.min : Random.Range(range.min, range.max + 1);

    private GameObject? Place(string path)
    {
        var go = World.Instantiate(path);
        go?.transform.SetParent(transform, true);
        return go;
    }

    private static void Settle(GameObject go, Vector3 localPosition, float scale)
    {
        go.transform.LocalPosition = localPosition;
        go.transform.LocalScale = new Vector3(scale, scale, scale);
    }
}
