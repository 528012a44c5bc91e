using GetawayGrid.Engine;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Game.Play;

/// <summary>Tells the player on the loss panel why the level was lost (the tank ran dry, or an enemy car got them) and what the level's tries add up to.</summary>
public sealed class LoseReason : Component
{
    /// <summary>Keys of the two reasons in the string tables.</summary>
    public const string OutOfFuel = "lose.fuel";
    public const string Caught = "lose.caught";
    public const string TitleOutOfFuel = "lose.titleFuel", TitleCaught = "lose.title";

    public GameManager? gameM;
    /// <summary>The panel's title: a crash and an empty tank are named differently.</summary>
    public Text? title;
    public Text? label;
    /// <summary>How many tries the level has taken and the most coins of one: a loss still counts for something.</summary>
    public Text? record;

    private bool shown;

    public override void Update()
    {
        gameM ??= PlayScene.Game(World);
        if (shown || gameM == null || label == null || !gameM.Lost) return;
        shown = true;
        var outOfFuel = gameM.fuel < 0;
        Strings.Bind(label, outOfFuel ? OutOfFuel : Caught);
        if (title != null) Strings.Bind(title, outOfFuel ? TitleOutOfFuel : TitleCaught);
        if (record == null) return;
        if (gameM.Level is { Name.Length: > 0 } level && !gameM.greed && World.Results.Best(level.Name) is { Tries: > 0 } best)
            Strings.Bind(record, "lose.record", best.Tries, best.Coins);
        else record.text = "";
    }
}
