/*
 * Tests for when a mesh builds its lists, when it drops them and what it still answers afterwards.
 * A fill or a distant copy is handed over as a callback that runs only when something needs it,
 * and each test watches a list or counter to see when that happens. Quads go in through a
 * MeshBuilder, each adding four vertices and two triangles, so expected counts follow from the
 * number of quads.
 */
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

        // Only the last request is kept: the third replaces the second before any read. Had both
        // run, the list would hold three names.
        mesh.FillWhenRead(() => Fill("second", 2));
        mesh.FillWhenRead(() => Fill("third", 1));
        Assert.Equal(["first"], built);
        // Any read builds it: the renderer asks for the version, a test for the triangles.
        Assert.Equal(2, mesh.TriangleCount);
        Assert.Equal(["first", "third"], built);
        // Two requests but one build, so the version rises by one.
        Assert.Equal(version + 1, mesh.Version);
        Assert.Equal(4, mesh.Vertices.Count);
        Assert.Equal(["first", "third"], built);
    }

    private static Mesh Strip(int quads, string name = "strip")
    {
        var b = new MeshBuilder(name);
        for (var i = 0; i < quads; i++) b.AddQuad(new(i, 0, 0), new(i, 0, 1), new(i + 1, 0, 1), new(i + 1, 0, 0), Color.White);
        return b.Build();
    }

    [Fact]
    public void A_mesh_only_drawn_lets_its_lists_go_keeping_its_counts_and_version_after_making_its_far_copy_from_them()
    {
        var mesh = Strip(3);
        mesh.OnlyDrawn = true;
        var made = 0;
        // The copy's size comes from the vertex list when the callback runs: 12 / 4 = 3 quads,
        // hence 6 triangles. Run after the lists were emptied, it would give 0 / 4 = 0 quads.
        mesh.DistantWhenRead(() => { made++; return Strip(mesh.Vertices.Count / 4, "far"); });
        Assert.Null(mesh.DistantIfMade);
        var version = mesh.Version;

        mesh.ReleaseData();
        Assert.True(mesh.Released);
        Assert.Empty(mesh.Vertices);
        Assert.Empty(mesh.Indices);
        Assert.Equal((6, 12, version), (mesh.TriangleCount, mesh.VertexCount, mesh.Version));
        // Made from the lists before they went, and once.
        Assert.Equal(1, made);
        Assert.Equal(6, mesh.DistantIfMade!.TriangleCount);
        Assert.Same(mesh.DistantIfMade, mesh.Distant);
        Assert.Equal(1, made);

        // Filled again, it holds what it was given.
        var b = new MeshBuilder(mesh);
        b.AddQuad(new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0), Color.White);
        b.Build();
        Assert.False(mesh.Released);
        Assert.Equal((2, 4, version + 1), (mesh.TriangleCount, mesh.VertexCount, mesh.Version));
    }

    [Fact]
    public void A_mesh_others_may_read_keeps_its_lists()
    {
        var mesh = Strip(2);
        var shared = mesh.Share();
        // Release is asked of both the mesh and its share, and neither lets go: two quads still
        // show 8 vertices each.
        mesh.ReleaseData();
        shared.ReleaseData();
        Assert.False(mesh.Released || shared.Released);
        Assert.Equal(8, mesh.Vertices.Count);
        Assert.Equal(8, shared.Vertices.Count);
    }
}
