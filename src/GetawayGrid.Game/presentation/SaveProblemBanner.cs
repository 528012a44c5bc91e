using GetawayGrid.Engine;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// Tells the player, once per run, that progress cannot be saved, and where it was to go: a
/// banner over every screen that lets every click through and leaves by itself, so the game
/// goes on as before. The log already holds why.
/// </summary>
public sealed class SaveProblemBanner : Component
{
    public const string ObjectName = "Save Problem Banner";
    public const float ShowSeconds = 12f;

    public GameObject? panel;
    public Text? label;

    private bool shown;
    private double hideAt;

    public override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        World.SaveHealth.FirstFailure += Wake;
    }

    public override void OnDestroy() => World.SaveHealth.FirstFailure -= Wake;

    public override void Update()
    {
        if (!shown && World.SaveHealth.FailedFolder is { } folder)
        {
            shown = true;
            hideAt = World.Time.time + ShowSeconds;
            if (label != null) Strings.Bind(label, "save.cannotSave", folder);
            panel?.SetActive(true);
            World.Log.Info($"told the player that progress cannot be saved in {folder}");
        }
        else if (shown && panel is { activeSelf: true } && World.Time.time >= hideAt)
            panel.SetActive(false);
        // Nothing to tell until a write fails, and nothing more once it has been told.
        if (!shown || panel is not { activeSelf: true }) Rest();
    }
}
