using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game.Platform;

namespace GetawayGrid.Game.Progress;

/// <summary>
/// The lock of a level button: playable exactly when the preference named after the button
/// holds 1 (a normal win stores it). A button in a region behind an unlock also waits for
/// that unlock, which the shop may sell while the screen is open.
/// </summary>
public sealed class ButtonManager : Component
{
    public Button? levelButton;

    /// <summary>Item id of the region's unlock ("level2" to "level4"), or "" for the open region.</summary>
    public string unlockItem = "";

    /// <summary>Greed buttons open with their region alone: a greed win stores no key.</summary>
    public bool needsKey = true;

    private bool keyOpen;
    private ItemHandle? unlock;

    /// <summary>The level's key holds 1.</summary>
    public bool KeyOpen => keyOpen;

    public override void Start()
    {
        levelButton ??= GetComponent<Button>();
        keyOpen = !needsKey || World.Preferences.IntWithDefault(gameObject.name, 0) == 1;
        if (unlockItem.Length > 0) unlock = World.Inventory.FindItem(unlockItem);
        Apply();
    }

    public override void Update() => Apply();

    private void Apply()
    {
        if (levelButton == null) return;
        levelButton.interactable = keyOpen && (unlockItem.Length == 0 || (unlock?.quantity ?? 0) != 0);
    }
}
