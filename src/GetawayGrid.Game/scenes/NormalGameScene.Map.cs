using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using PathFinder = GetawayGrid.Game.Pathfinding.Pathfinding;

namespace GetawayGrid.Game.Scenes;

public static partial class NormalGameScene
{
    // The level played when the scene starts without a level carrier (straight from the launcher).
    public const int SceneMapX = 6;
    public const int SceneMapY = 8;
    public const int SceneBridges = 12;
    public const int ScenePathRank = 1;
    public const int SceneEnemies = 4;
    public const int SceneSpecialEnemies = 1;
    public const int SceneChoppers = 1;
    public const int SceneLevelType = 1;

    static partial void BuildMap(World w)
    {
        // The path finder exists before the map, which asks it for the longest route at creation.
        var pathfinder = w.CreateObject("Pathfinder");
        pathfinder.AddComponent<PathFinder>().rank = ScenePathRank;

        var map = w.CreateObject("Map");
        var mapM = map.AddComponent<MapManager>();
        mapM.mapX = SceneMapX;
        mapM.mapY = SceneMapY;
        mapM.bridgeNo = SceneBridges;
        mapM.enemyCount = SceneEnemies;
        mapM.specialEnemyCount = SceneSpecialEnemies;
        mapM.chopperCount = SceneChoppers;
        mapM.levelType = SceneLevelType;
        mapM.midY = 0f;
        map.AddComponent<MapView>();
        map.AddComponent<MapDevOverlay>();

        var cam = w.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.farClip = 140f;
        camera.backgroundColor = Color.FromHex(0x9cc9e8);
        // Behind the bottom rows, looking up the map, until the start places it exactly.
        cam.transform.LocalPosition = new Vector3(0, 6.5f, -10f);
        cam.transform.LocalRotation = MathUtil.Euler(50, 0, 0);
        cam.AddComponent<MapCameraStart>();

        var light = w.CreateObject("Directional Light");
        var sun = light.AddComponent<DirectionalLight>();
        sun.ambient = new Color(0.5f, 0.52f, 0.58f);
        light.transform.LocalRotation = MathUtil.Euler(55, -35, 0);
    }
}
