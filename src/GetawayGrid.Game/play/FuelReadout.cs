using GetawayGrid.Engine;

namespace GetawayGrid.Game.Play;

/// <summary>The number beside the fuel gauge: fuel left out of the level's budget, in the gauge's colour.</summary>
public sealed class FuelReadout : Component
{
    public GameManager? gameM;
    public Text? label;

    private int shownFuel = int.MinValue;
    private int shownMax = int.MinValue;

    public override void Update()
    {
        gameM ??= PlayScene.Game(World);
        if (gameM == null || label == null) return;
        if (gameM.fuel == shownFuel && gameM.maxFuel == shownMax) return;
        shownFuel = gameM.fuel;
        shownMax = gameM.maxFuel;
        label.text = Math.Max(0, shownFuel) + " / " + shownMax;
        label.color = Presentation.Accessibility.ColourBlind(World) ? LevelPanels.SafeGaugeColour(shownFuel, shownMax) : LevelPanels.GaugeColour(shownFuel, shownMax);
    }
}
