using GetawayGrid.Engine;

namespace GetawayGrid.Game.Presentation;

/// <summary>Shows on the map whether a level can be played: a bright pad when open, a grey pad behind a barrier when locked.</summary>
public sealed class LevelMarker : Component
{
    public static readonly Color OpenColor = Color.FromHex(0xf2b233);
    public static readonly Color LockedColor = Color.FromHex(0x8a8f98);

    public Button? button;
    public GameObject? barrier;
    public MeshRenderer? pad;

    public override void Update()
    {
        if (button == null) return;
        var open = button.interactable;
        if (barrier != null && barrier.activeSelf == open) barrier.SetActive(!open);
        if (pad != null) pad.material.color = open ? OpenColor : LockedColor;
    }
}
