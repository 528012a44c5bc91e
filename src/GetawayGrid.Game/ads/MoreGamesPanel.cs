/*
 * Builds a modal panel of buttons over the current scene, one for each listed mode whose scene
 * exists in this build. Open lays out the whole panel and hands it back; Awake takes an input hold
 * under the panel's own identity, and Close or OnDestroy gives it back. A mode button closes the
 * panel first and then loads its scene.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Scenes;

namespace GetawayGrid.Game.Ads;

/// <summary>
/// The desktop's answer to the publisher's offer of more games: a small panel of this game's
/// own modes, each opening its screen. Nothing is downloaded and nothing leaves the game.
/// </summary>
public sealed class MoreGamesPanel : Component
{
    public const string ObjectName = "More Games";

    private static readonly Color Dim = new(0.01f, 0.02f, 0.05f, 0.6f);

    /// <summary>The scenes the panel's mode buttons open, in order.</summary>
    public readonly List<string> modes = new();

    public static MoreGamesPanel Open(World w)
    {
        // Awake waits until this scope ends, so the input hold is taken once the panel is fully
        // built.
        using var _ = w.DeferAwake();
        var canvas = Ui.Canvas(w, ObjectName, sortOrder: 100);
        var panel = canvas.AddComponent<MoreGamesPanel>();
        Ui.Panel(canvas, "More Games Backdrop", new Vector2(4000, 4000), Vector2.Zero, Dim, radius: 0);

        var offered = SponsorBreakTexts.Modes.Where(m => w.Scenes.Exists(m.scene)).ToList();
        // Counting at least one row leaves room for the "none" label. Two modes give 190 + 2 * 96
        // = 382, so top is 191, the buttons sit at y 49 and -47, and Close at -151.
        var height = 190 + Math.Max(1, offered.Count) * 96;
        var box = Ui.Panel(canvas, "More Games Box", new Vector2(520, height), Vector2.Zero);
        box.AddComponent<FocusScope>().onCancel.AddListener(panel.Close);
        var top = height / 2f;
        Ui.Label(box, "More Games Title", SponsorBreakTexts.MoreGamesTitle, new Vector2(480, 48), new Vector2(0, top - 44), 34f, Ui.Accent);
        Ui.Label(box, "More Games Subtitle", SponsorBreakTexts.MoreGamesSubtitle, new Vector2(480, 26), new Vector2(0, top - 80), 18f);
        if (offered.Count == 0)
            Ui.Label(box, "More Games None", SponsorBreakTexts.MoreGamesNone, new Vector2(480, 40), new Vector2(0, top - 142), 22f);
        for (var i = 0; i < offered.Count; i++)
        {
            // Declared inside the loop, so each button's handler captures its own scene.
            var (title, blurb, scene, colour) = offered[i];
            var y = top - 142 - i * 96;
            var b = Ui.Button(box, "Mode " + scene, "", new Vector2(440, 80), new Vector2(0, y), () => panel.OpenMode(scene));
            StartScene.Tint(b, Color.FromHex(colour));
            Ui.Label(b.gameObject, "Mode Title", title, new Vector2(420, 34), new Vector2(0, 14), 26f);
            Ui.Label(b.gameObject, "Mode Blurb", blurb, new Vector2(420, 24), new Vector2(0, -20), 16f, new Color(0.85f, 0.9f, 1f, 0.85f));
            panel.modes.Add(scene);
        }
        Ui.Button(box, "More Games Close", SponsorBreakTexts.Close, new Vector2(180, 48), new Vector2(0, -top + 40), panel.Close, 22f);
        return panel;
    }

    public override void Awake() => InputHolds.Hold(World, this);

    private void OpenMode(string scene)
    {
        Close();
        SceneNames.Load(World, scene);
    }

    public void Close()
    {
        InputHolds.Release(World, this);
        Destroy(gameObject);
    }

    /// <summary>
    /// Covers a panel destroyed without Close, such as by a scene load; after Close it releases a
    /// second time.
    /// </summary>
    public override void OnDestroy() => InputHolds.Release(World, this);
}
