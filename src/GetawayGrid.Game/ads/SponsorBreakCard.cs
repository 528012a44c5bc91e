using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Scenes;

namespace GetawayGrid.Game.Ads;

/// <summary>
/// The sponsor-break card: it slides in over a dimmed screen, shows a little car driving for
/// coins and a gameplay tip, counts down in game time, and only then offers to close with the
/// reward. Closing early pays nothing. While it is up the player's keys and pointer stay off
/// the game; a pause of the app stops the countdown.
/// </summary>
public sealed class SponsorBreakCard : Component
{
    public const string ObjectName = "Sponsor Break";
    public const float CountdownSeconds = 5f;
    public const float SlideSeconds = 0.35f;

    /// <summary>Where the card rests, and where it slides in from.</summary>
    public static readonly Vector3 CardRest = new(0, 10, 0);
    public static readonly Vector3 CardStart = new(0, -760, 0);

    public GameObject? card;
    public Slider? countdownBar;
    public Text? countdownText;
    public Button? skipButton, claimButton;
    public GameObject? road;
    public Image? car, coin;
    public readonly List<Image> dashes = new();

    private Action<bool>? onClosed;
    private float age;
    private float watched;
    private bool closed;
    private string shownKey = SponsorBreakTexts.SecondsLeft;
    private int shownSeconds = (int)CountdownSeconds;

    /// <summary>Stops the countdown while the app is in the background.</summary>
    public bool Paused { get; set; }

    /// <summary>Seconds of the countdown gone by.</summary>
    public float Watched => watched;

    public bool Ready => watched >= CountdownSeconds;

    /// <summary>Opens a card in the current scene; <paramref name="onClosed"/> hears whether it was watched to the end.</summary>
    public static SponsorBreakCard Open(World w, string tip, Action<bool> onClosed)
    {
        using var _ = w.DeferAwake();
        var canvas = Ui.Canvas(w, ObjectName, sortOrder: 100);
        var view = canvas.AddComponent<SponsorBreakCard>();
        view.onClosed = onClosed;
        Build(view, canvas, tip);
        return view;
    }

    private static readonly Color Dim = new(0.01f, 0.02f, 0.05f, 0.72f);
    private static readonly Color CardColor = new(0.09f, 0.11f, 0.18f, 0.98f);
    private static readonly Color Soft = new(0.8f, 0.85f, 0.95f, 0.8f);
    private static readonly Color Asphalt = Color.FromHex(0x3b4150);
    private static readonly Color Lane = new(0.95f, 0.95f, 0.9f, 0.85f);
    private static readonly Color CarRed = Color.FromHex(0xd64545);
    private static readonly Color Gold = Color.FromHex(0xf2b233);

    private const float RoadWidth = 560;
    private const float DashSpacing = 80;
    private const float DashSpeed = 180;

    private static void Build(SponsorBreakCard view, GameObject canvas, string tip)
    {
        // The backdrop takes every press, so nothing under the card can be clicked or dragged.
        Ui.Panel(canvas, "Sponsor Backdrop", new Vector2(4000, 4000), Vector2.Zero, Dim, radius: 0);
        var card = Ui.Panel(canvas, "Sponsor Card", new Vector2(660, 420), Vector2.Zero, CardColor, radius: 22);
        var frame = card.GetComponent<Image>()!;
        frame.outlineColor = Gold.WithAlpha(0.85f);
        frame.outlineWidth = 3;
        card.transform.LocalPosition = CardStart;
        card.AddComponent<FocusScope>().onCancel.AddListener(view.Close);
        view.card = card;

        Ui.Label(card, "Sponsor Title", SponsorBreakTexts.Title, new Vector2(600, 48), new Vector2(0, 176), 36f, Ui.Accent);
        Ui.Label(card, "Sponsor Subtitle", SponsorBreakTexts.Subtitle, new Vector2(600, 28), new Vector2(0, 140), 18f, Soft, args: [GameManager.RewardPoints]);

        var road = Ui.Panel(card, "Sponsor Road", new Vector2(RoadWidth, 64), new Vector2(0, 84), Asphalt, radius: 10);
        view.road = road;
        for (var i = 0; i * DashSpacing < RoadWidth + DashSpacing; i++)
        {
            var dash = Ui.Panel(road, "Lane " + i, new Vector2(36, 5), Vector2.Zero, Lane, radius: 2);
            dash.GetComponent<Image>()!.raycastTarget = false;
            view.dashes.Add(dash.GetComponent<Image>()!);
        }
        view.coin = Ui.Panel(road, "Sponsor Coin", new Vector2(24, 24), new Vector2(200, 0), Gold, radius: 12).GetComponent<Image>();
        view.car = Ui.Panel(road, "Sponsor Car", new Vector2(64, 30), new Vector2(-150, 0), CarRed, radius: 8).GetComponent<Image>();
        Ui.Panel(view.car!.gameObject, "Windscreen", new Vector2(14, 22), new Vector2(12, 0), new Color(0.7f, 0.85f, 1f, 0.9f), radius: 4);
        Ui.Panel(view.car.gameObject, "Headlight", new Vector2(6, 24), new Vector2(30, 0), new Color(1f, 0.95f, 0.7f), radius: 2);

        Ui.Label(card, "Tip Caption", SponsorBreakTexts.TipCaption, new Vector2(600, 28), new Vector2(0, 28), 20f, Ui.Accent);
        Ui.Label(card, "Tip Text", tip, new Vector2(620, 64), new Vector2(0, -16), 21f);

        var bar = Ui.Slider(card, "Countdown Bar", new Vector2(480, 14), new Vector2(0, -74), 0, CountdownSeconds, false);
        bar.interactable = false;
        bar.showHandle = false;
        bar.fillColor = Gold;
        bar.SetValueWithoutNotify(0);
        view.countdownBar = bar;
        view.countdownText = Ui.Label(card, "Countdown Text", SponsorBreakTexts.SecondsLeft, new Vector2(480, 28), new Vector2(0, -102), 19f, Soft, args: [(int)CountdownSeconds]);

        view.skipButton = Ui.Button(card, "Skip Button", SponsorBreakTexts.Skip, new Vector2(200, 46), new Vector2(0, -160), view.Close, 18f);
        view.skipButton.normalColor = new Color(0.3f, 0.33f, 0.4f);
        view.skipButton.hoverColor = new Color(0.38f, 0.41f, 0.5f);
        view.skipButton.pressedColor = new Color(0.24f, 0.26f, 0.32f);

        view.claimButton = Ui.Button(card, "Claim Button", SponsorBreakTexts.Claim, new Vector2(280, 56), new Vector2(0, -160), view.Close, 24f);
        Strings.Bind(view.claimButton.Label!, SponsorBreakTexts.Claim, GameManager.RewardPoints);
        view.claimButton.normalColor = Color.FromHex(0xb7791f);
        view.claimButton.hoverColor = Color.FromHex(0xd69e2e);
        view.claimButton.pressedColor = Color.FromHex(0x975a16);
        view.claimButton.gameObject.SetActive(false);
    }

    public override void Awake() => InputHolds.Hold(World, this);

    public override void Update()
    {
        var dt = Paused ? 0f : Time.deltaTime;
        age += dt;
        if (!Ready)
        {
            watched = Math.Min(CountdownSeconds, watched + dt);
            if (Ready) OfferClaim();
        }
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
        {
            // The keyboard focus takes these keys when it is shown; without it they still claim.
            Close();
            return;
        }
        Animate();
    }

    private void OfferClaim()
    {
        skipButton?.gameObject.SetActive(false);
        claimButton?.gameObject.SetActive(true);
        Log.Info(SponsorBreakSdk.LogPrefix + "reward ready");
    }

    private void Animate()
    {
        if (card != null)
        {
            var k = Math.Clamp(age / SlideSeconds, 0f, 1f);
            var ease = 1f - (1f - k) * (1f - k) * (1f - k);
            card.transform.LocalPosition = Vector3.Lerp(CardStart, CardRest, ease);
        }
        // The road scrolls under the car; a coin comes down the lane and is taken at the car.
        var scroll = age * DashSpeed % DashSpacing;
        for (var i = 0; i < dashes.Count; i++)
        {
            var x = -RoadWidth / 2 + 18 + i * DashSpacing - scroll;
            dashes[i].transform.LocalPosition = new Vector3(x, 0, 0);
            // Nothing clips a widget to its parent: a dash past the road's ends is simply not drawn.
            dashes[i].enabled = MathF.Abs(x) <= RoadWidth / 2 - 24;
        }
        if (coin != null)
        {
            const float from = RoadWidth / 2 - 20, to = -120;
            var x = from - age * DashSpeed % (from - to);
            coin.transform.LocalPosition = new Vector3(x, 0, 0);
        }
        if (car != null) car.transform.LocalPosition = new Vector3(-150, MathF.Sin(age * 9f) * 1.5f, 0);
        if (countdownBar != null) countdownBar.SetValueWithoutNotify(watched);
        if (countdownText != null)
        {
            var seconds = (int)MathF.Ceiling(CountdownSeconds - watched);
            var shown = Ready ? SponsorBreakTexts.Ready : Paused ? SponsorBreakTexts.Paused : SponsorBreakTexts.SecondsLeft;
            // Bound afresh only when the text changes, so a language switch re-labels it too.
            if (shown != shownKey || seconds != shownSeconds)
            {
                shownKey = shown;
                shownSeconds = seconds;
                Strings.Bind(countdownText, shown, seconds);
            }
        }
    }

    /// <summary>Closes the card: after the countdown that is the claim, before it an early close that pays nothing.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        InputHolds.Release(World, this);
        Destroy(gameObject);
        onClosed?.Invoke(Ready);
    }

    // A scene load can take the card away before it is closed: that is an early close.
    public override void OnDestroy()
    {
        if (closed) return;
        closed = true;
        InputHolds.Release(World, this);
        onClosed?.Invoke(false);
    }
}
