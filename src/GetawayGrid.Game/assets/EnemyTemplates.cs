using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Routes;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Game.Assets;

/// <summary>
/// The six enemy templates (bike, car and truck, each ordinary or special) and the look-ahead
/// twin "Prefab/EnemyCube". An enemy's root carries the car's components and its collider;
/// its first child is the model, hung 4.2 below the root so that a lone enemy (whose root
/// settles 4.2 above its sector) drives on the road and enemies stacked in one sector ride
/// visibly on top of each other.
/// </summary>
public static class EnemyTemplates
{
    public const string EnemyTag = "Enemy";
    public const string CubePath = "Prefab/EnemyCube";

    /// <summary>Model offset under the root: the height at which a lone enemy settles, downward.</summary>
    public static readonly Vector3 ModelOffset = new(0, -4.2f, 0);

    /// <summary>
    /// 0.8 wide and deep: cars in one sector or crossing head-on overlap, while cars that stay a
    /// sector apart never do, not even when one turns out of a sector as the other drives in and
    /// their glides pass diagonally about 1.25 apart. 24 tall, so the heights of cars (the player
    /// at 1, enemies at 4.2 and stacked 0.5 apart) never keep them apart.
    /// </summary>
    public static readonly Vector3 ColliderSize = new(0.8f, 24f, 0.8f);

    public static readonly IReadOnlyList<(string path, int kind, bool special)> All =
    [
        ("Prefab/EnemyBike", 0, false), ("Prefab/SpecBike", 0, true),
        ("Prefab/EnemyCar", 1, false), ("Prefab/SpecCar", 1, true),
        ("Prefab/EnemyTruck", 2, false), ("Prefab/SpecTruck", 2, true),
    ];

    public static void Register(Content content)
    {
        foreach (var (path, kind, special) in All)
        {
            var name = path["Prefab/".Length..];
            content.AddTemplate(path, w => Create(w, name, kind, special));
        }
        content.AddTemplate(CubePath, CreateCube);
    }

    public static GameObject Create(World w, string name, int kind, bool special)
    {
        var root = w.CreateObject(name);
        root.tag = EnemyTag;
        var model = EnemyModels.Create(w, kind, special, root.transform);
        model.transform.LocalPosition = ModelOffset;

        var car = root.AddComponent<EnemyController>();
        car.type = kind;
        car.specialType = special;
        root.AddComponent<EnemyPathFind>();
        var box = root.AddComponent<BoxCollider>();
        box.size = ColliderSize;
        return root;
    }

    /// <summary>The twin is never seen and touches nothing: no model, no collider.</summary>
    public static GameObject CreateCube(World w)
    {
        var root = w.CreateObject("EnemyCube");
        root.AddComponent<EnemyChecker>();
        return root;
    }
}
