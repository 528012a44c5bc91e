/*
 * Builds the prefabs and models and checks what the play code and the renderer rely on: tags,
 * components, colliders, named child objects, separate lamp materials, mesh sizes and facing. Most
 * tests make templates by path through Make inside a running game scene and gather what they draw
 * through Renderers. The others look at meshes straight from the model classes, or build models by
 * hand in a plain scene. Sharing is tested in both directions: a mesh is shared within a world but
 * not between worlds, while lamp materials are not shared even between two enemies of one kind.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Game.Assets;
using GetawayGrid.Game.Routes;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Tests.Presentation;

public sealed class TemplateTests
{
    /// <summary>A running game scene, so the play components on the templates find their partners.</summary>
    private static HeadlessHost GameScene()
    {
        var host = PresentationHost.Create(seed: 7);
        host.Load(SceneNames.NormalGame);
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Turns a null result into an exception naming the path, so a missing template is reported
    /// here and not as a null reference later in a test.
    /// </summary>
    private static GameObject Make(HeadlessHost host, string path) =>
        host.World.Enter(() => host.World.Instantiate(path)) ?? throw new InvalidOperationException("no template " + path);

    private static List<MeshRenderer> Renderers(GameObject go)
    {
        var list = new List<MeshRenderer>();
        // Inactive children are included, so parts that start switched off still count towards the
        // draw calls.
        go.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    [Fact]
    public void Every_path_the_play_loads_has_a_template_that_builds_and_draws_in_a_few_calls()
    {
        var expected = new[] { "Prefab/Car 1", "Prefab/Car 2", "Prefab/Car 3", "Prefab/Car 4", "Prefab/EnemyBike", "Prefab/SpecBike",
            "Prefab/EnemyCar", "Prefab/SpecCar", "Prefab/EnemyTruck", "Prefab/SpecTruck", "Prefab/EnemyCube", "Prefab/Chopper", "Prefab/Coin" };
        var content = GameContent.Create();
        // Asks the content alone, before a world exists, so a missing registration is told apart
        // from a template that fails while being built.
        Assert.All(expected, p => Assert.True(content.HasTemplate(p), p));

        using var host = GameScene();
        foreach (var path in expected)
        {
            var go = Make(host, path);
            var renderers = Renderers(go);
            Assert.True(renderers.Count <= 9, $"{path}: {renderers.Count} draw calls");
            // Works both ways: the cube must draw nothing and every other path must draw
            // something. Without it, an empty list would pass the limit above and the check below.
            Assert.Equal(path == "Prefab/EnemyCube", renderers.Count == 0);
            Assert.All(renderers, r => Assert.True(r.mesh!.TriangleCount > 0, path));
        }
    }

    [Theory]
    [InlineData("Prefab/EnemyCar")]
    [InlineData("Prefab/Village/3")]
    public void Each_world_draws_a_template_through_a_mesh_of_its_own_with_the_same_shape(string path)
    {
        using var a = GameScene();
        using var b = GameScene();
        var inA = Renderers(Make(a, path))[0].mesh!;
        var inB = Renderers(Make(b, path))[0].mesh!;

        // One mesh per world, however many objects show it; never one across worlds, whose
        // renderers each keep their own upload in it.
        Assert.Same(inA, Renderers(Make(a, path))[0].mesh);
        Assert.NotSame(inA, inB);
        Assert.True(inA.TriangleCount > 0);
        // Compares contents element by element, unlike the identity checks above: two separate
        // meshes must still hold equal data in the same order.
        Assert.Equal(inA.Vertices, inB.Vertices);
        Assert.Equal(inA.Colors, inB.Colors);
        Assert.Equal(inA.Indices, inB.Indices);
        Assert.Equal(inA.OneSided, inB.OneSided);
    }

    [Theory]
    [InlineData("Prefab/EnemyBike", 0, false)]
    [InlineData("Prefab/SpecBike", 0, true)]
    [InlineData("Prefab/EnemyCar", 1, false)]
    [InlineData("Prefab/SpecCar", 1, true)]
    [InlineData("Prefab/EnemyTruck", 2, false)]
    [InlineData("Prefab/SpecTruck", 2, true)]
    public void An_enemy_carries_its_components_its_collider_and_the_lamps_its_kind_needs(string path, int kind, bool special)
    {
        using var host = GameScene();
        var root = Make(host, path);
        // A second enemy of the same template, used below to show that lighting a lamp on one does
        // not light it on the other.
        var twin = Make(host, path);

        Assert.Equal("Enemy", root.tag);
        Assert.NotNull(root.GetComponent<EnemyController>());
        Assert.NotNull(root.GetComponent<EnemyPathFind>());
        var box = Assert.Single(root.GetComponents<Collider>()) as BoxCollider;
        Assert.NotNull(box);
        Assert.Equal(EnemyTemplates.ColliderSize, box!.size);
        Assert.Equal(Vector3.Zero, box.center);

        var model = root.transform.GetChild(0);
        Assert.Equal(new Vector3(0, -4.2f, 0), model.LocalPosition);
        // The lamps add up by kind: a bike needs 2, a car 4 and a truck 6, and a special one 2
        // more, so Prefab/SpecTruck needs 8. They are found by name directly below the model, so
        // renaming or regrouping them breaks this lookup.
        var needed = new List<string> { "Right1", "Left1" };
        if (kind >= 1) needed.AddRange(["Right2", "Left2"]);
        if (kind >= 2) needed.AddRange(["Right3", "Left3"]);
        if (special) needed.AddRange(["SirenLeft", "SirenRight"]);
        var materials = new HashSet<Material>();
        foreach (var lamp in needed)
        {
            var r = model.Find(lamp)?.gameObject.GetComponent<MeshRenderer>();
            Assert.True(r != null, $"{path} lacks {lamp}");
            Assert.False(r!.material.Lit);
            // Add returns false for a material already in the set, so two lamps of one enemy that
            // share a material fail here.
            Assert.True(materials.Add(r.material), $"{lamp} shares its material");
            Assert.NotSame(r.material, twin.transform.GetChild(0).Find(lamp)!.gameObject.GetComponent<MeshRenderer>()!.material);
        }
        // The body stays dark where the car lights one lamp.
        var body = model.gameObject.GetComponent<MeshRenderer>()!;
        Assert.DoesNotContain(body.material, materials);
        if (!special) return;
        // The siren's two lenses differ in shape, not only in colour: bars on the left, a block on the right.
        var left = model.Find("SirenLeft")!.gameObject.GetComponent<MeshRenderer>()!.mesh!;
        var right = model.Find("SirenRight")!.gameObject.GetComponent<MeshRenderer>()!.mesh!;
        // Each bar on the left has as many triangles as the single block on the right.
        Assert.Equal(EnemyModels.SirenBarCount * right.TriangleCount, left.TriangleCount);
        // The bars stand across the lens's long side, so each reads as a bar and not as a sliver.
        var scale = model.Find("SirenLeft")!.LocalScale;
        // The bars together must span a box of 1 by 1 by 1, because the object's LocalScale then
        // stretches that box to the size of the lens.
        var (min, max) = left.Bounds();
        Assert.True(Vector3.Distance(Vector3.One, max - min) < 0.001f, $"the bars fill {max - min}, not the lens");
        // Bars set in a row give more distinct coordinates along the row than across it: three
        // separate boxes would give 6 against 2. Rounding merges values that differ only by float
        // error. The row must run along x exactly when the lens is longer in x than in z.
        Assert.Equal(scale.X > scale.Z, left.Vertices.Select(v => MathF.Round(v.X, 3)).Distinct().Count() > left.Vertices.Select(v => MathF.Round(v.Z, 3)).Distinct().Count());
    }

    [Fact]
    public void The_coin_is_picked_up_by_a_tagged_collider_below_its_root_and_the_twin_is_bare()
    {
        using var host = GameScene();
        var coin = Make(host, "Prefab/Coin");
        Assert.Empty(coin.GetComponents<Collider>());
        Assert.NotEqual("Coin", coin.tag);
        var trigger = coin.transform.Find("Coin Trigger")!.gameObject;
        Assert.Equal("Coin", trigger.tag);
        Assert.Equal(new Vector3(1.5f, 12f, 1.5f), Assert.IsType<BoxCollider>(Assert.Single(trigger.GetComponents<Collider>())).size);

        var cube = Make(host, "Prefab/EnemyCube");
        // Compares the whole component list, so a renderer or collider added to the cube fails as
        // well.
        Assert.Equal([typeof(EnemyChecker)], cube.Components.Select(c => c.GetType()));
        Assert.Equal(0, cube.transform.ChildCount);
    }

    [Fact]
    public void The_helicopter_has_no_collider_and_its_rotor_turns_while_the_coin_spins()
    {
        using var host = PresentationHost.Create();
        host.Load(PresentationHost.Plain);
        var (rotor, coin) = host.World.Enter(() =>
        {
            var heli = ChopperModel.Create(host.World);
            var c = CoinModel.AddModel(host.World, host.World.CreateObject("Coin").transform);
            var colliders = new List<Collider>();
            heli.GetComponentsInChildren(colliders);
            Assert.Empty(colliders);
            return (heli.transform.Find("Rotor")!, c.transform);
        });
        // One frame runs before the starting rotations are read, so the later difference comes
        // from the five frames of turning and not from set-up.
        host.Step();
        var r0 = rotor.LocalRotation;
        var c0 = coin.LocalRotation;
        host.Step(5);
        Assert.False(MathUtil.Approximately(r0, rotor.LocalRotation));
        Assert.False(MathUtil.Approximately(c0, coin.LocalRotation));
        Assert.NotNull(rotor.gameObject.GetComponent<RotorSpin>());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_shop_car_is_modelled_nose_forward_on_its_wheels_at_the_size_the_car_expects(int number)
    {
        var (min, max) = CarModels.Mesh(number).Bounds();
        // The lowest point lies at y 0, so a car placed at ground height stands on its wheels; the
        // z check below keeps its middle within half a unit of the origin.
        Assert.InRange(min.Y, -0.01f, 0.01f);
        Assert.InRange(max.Z - min.Z, 9.5f, 11f);
        Assert.InRange(max.X - min.X, 4.5f, 5.6f);
        Assert.InRange(max.Y, 2.5f, 4.5f);
        Assert.InRange((max.Z + min.Z) / 2, -0.5f, 0.5f);
        // The bounds cannot tell front from back, so the mean position of the headlight vertices
        // shows that the nose points to plus z.
        Assert.True(MeanZ(CarModels.Mesh(number), ModelKit.HeadLight) > 1f);
    }

    /// <summary>Where the vertices of one colour lie along z: headlights show which way a model faces.</summary>
    private static float MeanZ(Mesh m, Color c) =>
        Enumerable.Range(0, m.Vertices.Count).Where(i => m.Colors[i] == c).Average(i => m.Vertices[i].Z);

    [Fact]
    public void Enemies_face_plus_z_like_the_cars_and_the_helicopter_flies_nose_first_along_minus_z()
    {
        // Covers six bodies, each kind both plain and special. MeanZ averages over matching
        // vertices and throws when there are none, so a body without headlights fails too.
        for (var kind = 0; kind < 3; kind++)
        foreach (var special in new[] { false, true })
            Assert.True(MeanZ(EnemyModels.BodyMesh(kind, special), ModelKit.HeadLight) > 0.3f, $"kind {kind}");
        // The glass serves as the mark of the front here, and its mean must lie on the minus side,
        // opposite to the road vehicles.
        Assert.True(MeanZ(ChopperModel.BodyMesh(), ModelKit.Glass) < -0.3f);
    }
}
