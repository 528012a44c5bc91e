using GetawayGrid.Engine;

namespace GetawayGrid.Game.Map;

/// <summary>
/// The large meshes of levels that have gone (the merged scenery, the roads), by name, kept by
/// the world for the levels after: a level's come to megabytes, on the large-object heap, and
/// making them new each time had every level start clear and fault in fresh memory and leave
/// as much behind as garbage. A mesh is given back only once nothing draws it.
/// </summary>
internal sealed class KeptMeshes
{
    private readonly Dictionary<string, Stack<Mesh>> free = new(StringComparer.Ordinal);

    public static KeptMeshes Of(World w)
    {
        var kept = w.GetSingleton<KeptMeshes>(typeof(KeptMeshes));
        if (kept == null) w.SetSingleton(typeof(KeptMeshes), kept = new KeptMeshes());
        return kept;
    }

    /// <summary>A kept mesh of that name (its contents stale, to be written over whole), else a new one.</summary>
    public Mesh Take(string name) => free.TryGetValue(name, out var s) && s.TryPop(out var m) ? m : new Mesh(name);

    /// <summary>Keeps the mesh of a renderer that has been destroyed; any other is left alone.</summary>
    public void Give(MeshRenderer? r)
    {
        if (r is { IsDestroyed: true, mesh: { } mesh }) Give(mesh);
    }

    /// <summary>Keeps a mesh that no renderer draws (a plainer copy another mesh names).</summary>
    public void Give(Mesh mesh)
    {
        if (!free.TryGetValue(mesh.name, out var s)) free[mesh.name] = s = new Stack<Mesh>();
        s.Push(mesh);
    }
}
