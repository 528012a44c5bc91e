namespace GetawayGrid.Engine;

/// <summary>
/// Everything a game brings to the engine: its scenes and its object templates, both defined
/// in code and looked up by name or resource path.
/// </summary>
public sealed class Content
{
    private readonly Dictionary<string, Action<World>> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<World, GameObject>> _templates = new(StringComparer.Ordinal);

    /// <summary>Scene that the host opens first when no other is asked for.</summary>
    public string? FirstScene { get; set; }

    public IEnumerable<string> SceneNames => _scenes.Keys;

    /// <summary>The items of the inventory store and their starting quantities.</summary>
    public IReadOnlyList<Storage.ItemDefinition> Catalogue { get; set; } = Array.Empty<Storage.ItemDefinition>();

    public IEnumerable<string> TemplatePaths => _templates.Keys;

    /// <summary>Registers a scene: <paramref name="build"/> creates its objects and sets their fields.</summary>
    public void AddScene(string name, Action<World> build) => _scenes[name] = build;

    /// <summary>Registers an object template; <paramref name="build"/> returns the root of a new hierarchy.</summary>
    public void AddTemplate(string resourcePath, Func<World, GameObject> build) => _templates[resourcePath] = build;

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    public bool HasTemplate(string path) => _templates.ContainsKey(path);

    internal Action<World>? GetScene(string name) => _scenes.GetValueOrDefault(name);

    internal Func<World, GameObject>? GetTemplate(string path) => _templates.GetValueOrDefault(path);
}
