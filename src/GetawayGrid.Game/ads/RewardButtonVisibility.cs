using GetawayGrid.Engine;
using GetawayGrid.Game.Play;

namespace GetawayGrid.Game.Ads;

/// <summary>
/// Shows the level's reward button only while it can be used: the level controller turns it on
/// and off, and it is hidden as well when no rewarded video would be shown (the sponsor cards
/// turned off), so the player never meets a button that does nothing. It sits on the HUD, after
/// the level controller, and so sees the controller's decisions of the same frame.
/// </summary>
public sealed class RewardButtonVisibility : Component
{
    public Button? rewardButton;
    private AdManager? ads;

    public override void Update()
    {
        if (rewardButton == null) return;
        if (ads.IsNullOrDestroyed() || ads!.gameObject.IsPendingDestroy) ads = PlayScene.Ads(World);
        var offered = rewardButton.enabled && ads is { RewardedOffered: true };
        rewardButton.gameObject.SetActive(offered);
    }
}
