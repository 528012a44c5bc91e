using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Play;

/// <summary>The HUD line naming the level (its number and type, or the greed run's type) and the points of its mode.</summary>
public sealed class LevelBadge : Component
{
    public GameManager? gameM;
    public Text? label;
    private ItemHandle? points;
    private int shown = int.MinValue;

    public override void Start()
    {
        if (gameM == null) return;
        points = gameM.greed ? World.Inventory.FindCurrency(ItemCatalogue.GreedCoin) : World.Inventory.FindCurrency(ItemCatalogue.Coin);
        if (points != null) points.Changed += Wake;
    }

    // The handle outlives the level.
    public override void OnDestroy()
    {
        if (points != null) points.Changed -= Wake;
    }

    public override void Update()
    {
        if (gameM == null || label == null) return;
        var now = points?.quantity ?? 0;
        if (now == shown)
        {
            // The points change rarely, and their handle says when.
            if (points != null) Rest();
            return;
        }
        shown = now;
        Show(gameM, now);
    }

    // Apart from the look above, which runs every frame: the closure captures this method's
    // locals, and a method that captures allocates their holder on every call.
    private void Show(GameManager gameM, int now)
    {
        var type = "type." + (gameM.Level?.LevelType ?? 0);
        var greed = gameM.greed;
        var number = Campaign.Levels.FirstOrDefault(l => l.Button == gameM.Level?.Name)?.Number;
        Strings.Compose(label, () =>
        {
            var where = greed ? Strings.Get(World, "select.greedButton", Strings.Get(World, type))
                : number is { } n ? Strings.Get(World, "hud.levelNumber", n, Strings.Get(World, type))
                : Strings.Get(World, type);
            return Strings.Get(World, greed ? "hud.levelGreed" : "hud.levelNormal", where, now);
        });
    }
}
