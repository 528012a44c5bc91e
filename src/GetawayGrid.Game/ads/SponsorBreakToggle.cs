using GetawayGrid.Engine;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Game.Ads;

/// <summary>
/// The options page's switch for the sponsor-break cards: it shows and flips the stored
/// setting. With the cards off the levels hide their reward button.
/// </summary>
public sealed class SponsorBreakToggle : Component
{
    public const string On = "options.sponsorOn";
    public const string Off = "options.sponsorOff";

    public Button? button;

    /// <summary>Puts the switch on <paramref name="panel"/> with its button wired to it.</summary>
    public static SponsorBreakToggle AddTo(GameObject panel, Button button)
    {
        using (panel.World.DeferAwake())
        {
            var c = panel.AddComponent<SponsorBreakToggle>();
            c.button = button;
            button.onClick.AddListener(c.Toggle);
            return c;
        }
    }

    public override void Start() => Show();

    public void Toggle()
    {
        SponsorBreakSdk.SetCardsOn(World, !SponsorBreakSdk.CardsOn(World));
        Show();
    }

    private void Show()
    {
        if (button?.Label is { } label) Strings.Bind(label, SponsorBreakSdk.CardsOn(World) ? On : Off);
    }
}
