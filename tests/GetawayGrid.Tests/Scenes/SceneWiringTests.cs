using System.Reflection;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;
using GetawayGrid.Tests.Play;

namespace GetawayGrid.Tests.Scenes;

/// <summary>
/// Every scene builder hands its components the objects they work with. Once a scene is built
/// (creation handlers run, no frame yet), every public field of a component that refers to a
/// scene object or component must be set, but for the fields the game fills as it plays.
/// </summary>
public class SceneWiringTests
{
    // Fields that hold what play finds or makes later, and the map's two buttons that nothing reads.
    private static readonly HashSet<string> FilledInPlay =
    [
        $"{nameof(MapManager)}.{nameof(MapManager.Next)}",
        $"{nameof(MapManager)}.{nameof(MapManager.Reset)}",
        $"{nameof(CoinManager)}.{nameof(CoinManager.firstCoin)}",
        $"{nameof(MapManager)}.{nameof(MapManager.enemyLast)}",
        .. new[] { "front", "front2", "back", "back2", "left", "left2", "right", "right2" }.Select(b => $"{nameof(PlayerController)}.{b}Sec"),
    ];

    public static TheoryData<string> Scenes => new(PlayLevel.Content.SceneNames);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_reference_a_component_needs_at_its_first_frame_is_set_when_the_scene_is_built(string scene)
    {
        using var host = new HeadlessHost(PlayLevel.Content, 5);
        host.Load(scene);
        var missing = new List<string>();
        foreach (var go in host.World.Objects)
        {
            foreach (var c in go.Components)
            {
                foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                {
                    if (!typeof(Component).IsAssignableFrom(f.FieldType) && f.FieldType != typeof(GameObject)) continue;
                    var key = $"{c.GetType().Name}.{f.Name}";
                    if (f.GetValue(c) == null && !FilledInPlay.Contains(key)) missing.Add($"{key} on \"{go.name}\"");
                }
            }
        }
        Assert.True(missing.Count == 0, $"{scene}: not wired: {string.Join(", ", missing.Distinct())}");
    }

    [Fact]
    public void The_game_scene_hands_the_map_and_the_controller_to_each_other_and_to_the_cars()
    {
        using var host = new HeadlessHost(PlayLevel.Content, 5);
        host.Load("NormalGameScene");
        var map = host.Get<MapManager>("Map");
        var gm = host.Get<GameManager>(GameManager.ObjectName);
        var car = host.Get<PlayerController>(PlayerController.ObjectName);
        Assert.Same(map, map.pathf!.mapM);
        Assert.Same(map.pathf, gm.pathf);
        Assert.Same(map, gm.mapM);
        Assert.Same(car, gm.playerC);
        Assert.Same(gm, car.gameM);
        Assert.Same(map, car.mapM);
        Assert.All(car.Buttons(), Assert.NotNull);
        // Generation has run at creation: the route the fuel budget comes from is there.
        Assert.NotEmpty(map.path);
    }
}
