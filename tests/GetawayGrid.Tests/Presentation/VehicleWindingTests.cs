using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game;
using GetawayGrid.Tests.Map;

namespace GetawayGrid.Tests.Presentation;

/// <summary>
/// Vehicles are drawn one-sided too: a face turned away from the eye is skipped, so none may be
/// seen from its back by the camera over the map, whichever way the vehicle is heading.
/// </summary>
public class VehicleWindingTests
{
    public static TheoryData<string> VehiclePaths() =>
    [
        "Prefab/Car 1", "Prefab/Car 2", "Prefab/Car 3", "Prefab/Car 4", "Prefab/EnemyBike", "Prefab/SpecBike",
        "Prefab/EnemyCar", "Prefab/SpecCar", "Prefab/EnemyTruck", "Prefab/SpecTruck", "Prefab/Chopper",
    ];

    /// <summary>What a vehicle's template draws: its body and its lamps, placed.</summary>
    private static List<MeshRenderer> Renderers(HeadlessHost host, string path)
    {
        var go = host.World.Enter(() => host.World.Instantiate(path))!;
        var renderers = new List<MeshRenderer>();
        go.GetComponentsInChildren(renderers, includeInactive: true);
        renderers.RemoveAll(r => r.mesh is not { TriangleCount: > 0 });
        return renderers;
    }

    [Theory]
    [MemberData(nameof(VehiclePaths))]
    public void No_face_of_a_vehicle_or_its_lamps_is_seen_from_behind_near_or_from_afar(string path)
    {
        using var host = PresentationHost.Create(seed: 7);
        var renderers = Renderers(host, path);
        Assert.NotEmpty(renderers);
        foreach (var distant in new[] { false, true })
        {
            var meshes = renderers.Select(r => (r, mesh: distant ? r.mesh!.Distant ?? r.mesh! : r.mesh!)).ToList();
            Assert.All(meshes, m => Assert.True(m.mesh.OneSided, m.mesh.name));
            // The body and the lamps on it hide each other: check them together, as placed.
            var placed = meshes.Select(m => new MeshBuilder(m.mesh.name).Append(m.mesh, m.r.transform.WorldMatrix).Build());
            var seenFromBehind = FacesSeenFromBehind.In(placed);
            Assert.True(seenFromBehind.Count == 0, $"{path} {(distant ? "from afar" : "near")}: {seenFromBehind.Count} faces seen from behind, e.g. {string.Join("; ", seenFromBehind.Take(3))}");
        }
    }

    [Theory]
    [MemberData(nameof(VehiclePaths))]
    public void A_vehicle_seen_from_afar_keeps_its_size_and_colours_with_fewer_faces(string path)
    {
        using var host = PresentationHost.Create(seed: 7);
        var withWheels = Renderers(host, path).Where(r => r.mesh!.Distant != null).ToList();
        // The helicopter has no wheels and no distant copy.
        if (path.EndsWith("Chopper")) { Assert.Empty(withWheels); return; }
        var body = Assert.Single(withWheels).mesh!;
        var far = body.Distant!;
        Assert.InRange(far.TriangleCount, 1, body.TriangleCount * 3 / 4);
        var (min, max) = body.Bounds();
        var (farMin, farMax) = far.Bounds();
        Assert.True(Vector3.Distance(min, farMin) < 0.02f * (max - min).Length() && Vector3.Distance(max, farMax) < 0.02f * (max - min).Length(),
            $"{body.name}: {min}..{max} near, {farMin}..{farMax} from afar");
        Assert.Subset(body.Colors.ToHashSet(), far.Colors.ToHashSet());
    }
}
