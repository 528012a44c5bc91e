using GetawayGrid.Engine;

namespace GetawayGrid.Game.Play;

/// <summary>Tells the player on the loss panel why the level was lost: the tank ran dry, or an enemy car got them.</summary>
public sealed class LoseReason : Component
{
    public const string OutOfFuel = "燃油耗尽了！下次规划更短的路线。";
    public const string Caught = "被敌车截住了！留意转向灯和警笛。";

    public GameManager? gameM;
    public Text? label;

    private bool shown;

    public override void Update()
    {
        gameM ??= PlayScene.Game(World);
        if (shown || gameM == null || label == null || !gameM.Lost) return;
        shown = true;
        label.text = gameM.fuel < 0 ? OutOfFuel : Caught;
    }
}
