using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Scenes;

namespace GetawayGrid.Game.Presentation;

/// <summary>A short line over the bottom of the screen that goes away by itself (where a screenshot went).</summary>
public sealed class Notice : Component
{
    public const string ObjectName = "Notice";
    public const float Seconds = 4f;

    public Text? label;
    private double until;

    public static void Show(World world, string key, params object?[] args)
    {
        // The scene's notice is kept and shown again, hidden or not, rather than looked for
        // among every object of the map (a chase can start every few ticks).
        var notice = world.GetSingleton<Notice>(typeof(Notice));
        if (notice.IsNullOrDestroyed() || notice!.gameObject.IsPendingDestroy) notice = world.FindComponentOfType<Notice>();
        if (notice == null)
        {
            var canvas = Ui.Canvas(world, ObjectName, sortOrder: 100);
            var band = Ui.Panel(canvas, "Notice Band", new Vector2(1100, 44), new Vector2(0, 40), new Color(0.05f, 0.06f, 0.1f, 0.85f), new Vector2(0.5f, 0), 12);
            band.GetComponent<Image>()!.raycastTarget = false;
            notice = canvas.AddComponent<Notice>();
            notice.label = Ui.Label(band, "Notice Text", key, new Vector2(1080, 40), Vector2.Zero, 18f);
        }
        world.SetSingleton(typeof(Notice), notice);
        if (notice.label != null) Strings.Bind(notice.label, key, args);
        notice.gameObject.SetActive(true);
        notice.until = world.Time.time + Seconds;
    }

    public override void Update()
    {
        if (World.Time.time > until) gameObject.SetActive(false);
    }
}
