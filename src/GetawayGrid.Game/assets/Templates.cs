using GetawayGrid.Engine;

namespace GetawayGrid.Game.Assets;

/// <summary>Registers the object templates behind every resource path the game loads.</summary>
public static class Templates
{
    public static void Register(Content content)
    {
        CarModels.Register(content);
        EnemyTemplates.Register(content);
        ChopperModel.Register(content);
        CoinModel.Register(content);
        Themes.DressingTemplates.Register(content);
    }
}
