using GetawayGrid.Engine;

namespace GetawayGrid.Game.Play;

/// <summary>The number beside the fuel gauge: fuel left out of the level's budget, in the gauge's colour.</summary>
public sealed class FuelReadout : Component
{
    public GameManager? gameM;
    public Text? label;
    /// <summary>Shown while the tank is empty and the level goes on: the next move loses.</summary>
    public GameObject? warning;

    private int shownFuel = int.MinValue;
    private int shownMax = int.MinValue;

    public override void Update()
    {
        gameM ??= PlayScene.Game(World);
        if (gameM == null || label == null) return;
        var empty = gameM.fuel == 0 && !gameM.LevelOver;
        if (warning != null && warning.activeSelf != empty) warning.SetActive(empty);
        if (gameM.fuel == shownFuel && gameM.maxFuel == shownMax) return;
        shownFuel = gameM.fuel;
        shownMax = gameM.maxFuel;
        label.text = Math.Max(0, shownFuel) + " / " + shownMax;
        label.color = Presentation.Accessibility.ColourBlind(World) ? LevelPanels.SafeGaugeColour(shownFuel, shownMax) : LevelPanels.GaugeColour(shownFuel, shownMax);
    }
}
