using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Tests.Engine;

public class MeshTests
{
    [Fact]
    public void A_mesh_asked_to_fill_later_is_built_once_by_the_last_fill_asked_for_when_it_is_read()
    {
        var mesh = new Mesh("marks");
        var built = new List<string>();
        void Fill(string which, int quads)
        {
            built.Add(which);
            var b = new MeshBuilder(mesh);
            for (var i = 0; i < quads; i++) b.AddQuad(new(i, 0, 0), new(i, 0, 1), new(i + 1, 0, 1), new(i + 1, 0, 0), Color.White);
            b.Build();
        }
        Fill("first", 3);
        var version = mesh.Version;

        mesh.FillWhenRead(() => Fill("second", 2));
        mesh.FillWhenRead(() => Fill("third", 1));
        Assert.Equal(["first"], built);
        // Any read builds it: the renderer asks for the version, a test for the triangles.
        Assert.Equal(2, mesh.TriangleCount);
        Assert.Equal(["first", "third"], built);
        Assert.Equal(version + 1, mesh.Version);
        Assert.Equal(4, mesh.Vertices.Count);
        Assert.Equal(["first", "third"], built);
    }
}
