using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Progress;
using GetawayGrid.Game.Scenes;
using GetawayGrid.Game.Assets;

namespace GetawayGrid.Game;

/// <summary>Everything the game brings to the engine: its scenes, its templates and its item catalogue.</summary>
public static class GameContent
{
    public static Content Create()
    {
        var content = new Content
        {
            FirstScene = SceneNames.Loader,
            Catalogue = ItemCatalogue.BuildDefinitions(),
        };
        content.AddScene(SceneNames.Loader, LoaderScene.Build);
        content.AddScene(SceneNames.Start, StartScene.Build);
        content.AddScene(SceneNames.NormalLevelSelect, LevelSelectScene.BuildNormal);
        content.AddScene(SceneNames.GreedLevelSelect, LevelSelectScene.BuildGreed);
        content.AddScene(SceneNames.NormalGame, NormalGameScene.Build);
        content.AddScene(ModelGallery.SceneName, ModelGallery.Build);
        Templates.Register(content);
        return content;
    }
}
