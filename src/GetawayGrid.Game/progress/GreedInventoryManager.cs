using GetawayGrid.Engine;

namespace GetawayGrid.Game.Progress;

/// <summary>
/// The greed shop on the level-select screen's "InventoryManager" object. For now it only
/// holds the tank size that the level carrier follows in a greed run; the shop fills in the
/// rest (cars, fuel, unlocks, labels) later.
/// </summary>
public sealed class GreedInventoryManager : Component
{
    public int maxFuel = 50;
}
