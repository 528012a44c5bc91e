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

    [Theory]
    [MemberData(nameof(VehiclePaths))]
    public void No_face_of_a_vehicle_or_its_lamps_is_seen_from_behind(string path)
    {
        using var host = PresentationHost.Create(seed: 7);
        var go = host.World.Enter(() => host.World.Instantiate(path))!;
        var renderers = new List<MeshRenderer>();
        go.GetComponentsInChildren(renderers, includeInactive: true);
        renderers.RemoveAll(r => r.mesh is not { TriangleCount: > 0 });
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.True(r.mesh!.OneSided, r.mesh.name));

        // The body and the lamps on it hide each other: check them together, as placed.
        var placed = renderers.Select(r =>
        {
            var m = new MeshBuilder(r.mesh!.name);
            m.Append(r.mesh, r.transform.WorldMatrix);
            return m.Build();
        });
        var seenFromBehind = FacesSeenFromBehind.In(placed);
        Assert.True(seenFromBehind.Count == 0, $"{path}: {seenFromBehind.Count} faces seen from behind, e.g. {string.Join("; ", seenFromBehind.Take(3))}");
    }
}
