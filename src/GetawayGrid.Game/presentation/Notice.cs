using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Scenes;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// A short line that goes away by itself (a chase starting, where a screenshot went). Its band
/// fits the line and sits low in the middle of the screen, raised as far as it takes to cover no
/// button or slider (and, where it can, no panel).
/// </summary>
public sealed class Notice : Component
{
    public const string ObjectName = "Notice";
    public const float Seconds = 4f;
    public const float FontSize = 18f;
    public const float BandHeight = 44f;
    /// <summary>The lowest place of the band's centre, in canvas units above the screen's bottom.</summary>
    public const float Lowest = 40f;

    public Text? label;
    public GameObject? band;
    public ClearOfControls? clear;
    private double until;
    private (int w, int h, float ui) sizedFor;

    public static void Show(World world, string key, params object?[] args)
    {
        // The scene's notice is kept and shown again, hidden or not, rather than looked for
        // among every object of the map (a chase can start every few ticks).
        var notice = world.GetSingleton<Notice>(typeof(Notice));
        if (notice.IsNullOrDestroyed() || notice!.gameObject.IsPendingDestroy) notice = world.FindComponentOfType<Notice>();
        if (notice == null)
        {
            var canvas = Ui.Canvas(world, ObjectName, sortOrder: 100);
            var band = Ui.Panel(canvas, "Notice Band", new Vector2(1100, BandHeight), new Vector2(0, Lowest), new Color(0.05f, 0.06f, 0.1f, 0.85f), new Vector2(0.5f, 0), 12);
            band.GetComponent<Image>()!.raycastTarget = false;
            notice = canvas.AddComponent<Notice>();
            notice.band = band;
            notice.clear = band.AddComponent<ClearOfControls>();
            notice.clear.preferred = new Vector2(0, Lowest);
            notice.label = Ui.Label(band, "Notice Text", key, new Vector2(1080, 40), Vector2.Zero, FontSize);
        }
        world.SetSingleton(typeof(Notice), notice);
        var up = notice.gameObject.activeSelf;
        var was = notice.label?.text;
        if (notice.label != null) Strings.Bind(notice.label, key, args);
        notice.gameObject.SetActive(true);
        notice.until = world.Time.time + Seconds;
        notice.Wake();
        // The same line shown again while it is up stays where the player is reading it, as it
        // does while it shows (a chase can start again every few ticks, and finding a place lays
        // out every widget on screen); a new line, or one shown afresh, finds its place.
        if (!up || notice.label?.text != was) notice.Place();
    }

    public override void Update()
    {
        if (World.Time.time > until)
        {
            gameObject.SetActive(false);
            return;
        }
        // A window resized, or the interface made larger, while the line is up.
        if (sizedFor != (Input.ScreenWidth, Input.ScreenHeight, World.UiScale)) Place();
        // Nothing else changes while it is up: it is woken to go, or to fit a new screen.
        WakeAfter(until);
        RestUntilScreenChanges();
    }

    /// <summary>Sizes the band to its line and sets it where it covers no control.</summary>
    public void Place()
    {
        if (band == null || label == null || clear == null) return;
        var (w, h) = (Math.Max(1, Input.ScreenWidth), Math.Max(1, Input.ScreenHeight));
        sizedFor = (w, h, World.UiScale);
        var canvas = GetComponent<Canvas>();
        if (canvas == null) return;
        var room = w / UiLayout.ScreenScale(canvas, w, h);
        var width = Math.Min(WidthFor(label.text), room - 16);
        band.GetComponent<Widget>()!.size = new Vector2(width, BandHeight);
        label.size = new Vector2(width - 20, 40);
        clear.Place();
    }

    /// <summary>A band wide enough for the line: Chinese characters are about square, Latin ones about half as wide.</summary>
    public static float WidthFor(string text)
    {
        var units = 0f;
        foreach (var c in text) units += c >= 0x2e80 ? 1f : 0.58f;
        return Math.Clamp(units * FontSize + 48, 240, 1100);
    }
}
