using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Progress;
using GetawayGrid.Game.Scenes;
using GetawayGrid.Game.Assets;

namespace GetawayGrid.Game;

/// <summary>Everything the game brings to the engine: its scenes, its templates and its item catalogue.</summary>
public static class GameContent
{
    private static readonly (string name, Action<World> build)[] SceneBuilders =
    [
        (SceneNames.Loader, LoaderScene.Build),
        (SceneNames.Start, StartScene.Build),
        (SceneNames.NormalLevelSelect, LevelSelectScene.BuildNormal),
        (SceneNames.GreedLevelSelect, LevelSelectScene.BuildGreed),
        (SceneNames.NormalGame, NormalGameScene.Build),
        (ModelGallery.SceneName, ModelGallery.Build),
    ];

    /// <summary>The scenes' names, known without making the content (which takes a while).</summary>
    public static IReadOnlyList<string> Scenes { get; } = Array.ConvertAll(SceneBuilders, s => s.name);

    public static Content Create()
    {
        var content = new Content
        {
            FirstScene = SceneNames.Loader,
            Catalogue = ItemCatalogue.BuildDefinitions(),
        };
        foreach (var (name, build) in SceneBuilders) content.AddScene(name, build);
        Templates.Register(content);
        return content;
    }
}
