/*
 * Builds the settings panel as a tree of widgets on its own canvas and wires them to one
 * SettingsControl. Build makes the control first, because the buttons, sliders and Escape take its
 * methods as handlers, then fills the display column and the key column, and at the end hands over
 * the panel and switches it off. Text that depends on a setting is given to Strings.Compose as a
 * function, so it can be worked out again after a change. A screen passes the control that Build
 * returns to AddOpener, whose button opens the panel.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Scenes;

/// <summary>
/// The settings panel over any screen: display and accessibility on the left, the keys of a
/// level on the right. <see cref="AddOpener"/> puts the button that opens it on a screen.
/// </summary>
public static class SettingsPanel
{
    /// <summary>
    /// Names the dimmed panel that is switched on and off, not the canvas above it, which stays
    /// active.
    /// </summary>
    public const string ObjectName = "Settings Panel";
    private static readonly Color Note = new(0.75f, 0.8f, 0.9f);

    public static SettingsControl Build(World w)
    {
        // Order 30 puts it above the main menu's canvases at 0 and 10, and below the save problem
        // banner at 1000.
        var canvas = Ui.Canvas(w, "Settings Canvas", sortOrder: 30);
        var control = canvas.AddComponent<SettingsControl>();
        var panel = Ui.Panel(canvas, ObjectName, new Vector2(4000, 4000), Vector2.Zero, new Color(0, 0, 0, 0.6f), radius: 0);
        panel.AddComponent<FocusScope>().onCancel.AddListener(control.Close);
        var box = Ui.Panel(panel, "Settings Box", new Vector2(1180, 660), Vector2.Zero, new Color(0.08f, 0.1f, 0.16f, 1f));
        Ui.Label(box, "Settings Title", "settings.title", new Vector2(500, 50), new Vector2(-300, 290), 34f, Ui.Accent);

        // Left: language, size, volumes, palette, motion.
        var left = Ui.Group(box, "Display", new Vector2(540, 560), new Vector2(-300, -10));
        Caption(left, "Language", "settings.language", 210);
        control.languageButtons.Add((Language.Chinese, Ui.Button(left, "Chinese Button", "lang.zh", new Vector2(140, 48), new Vector2(80, 210), () => control.SetLanguage(Language.Chinese), 22f)));
        control.languageButtons.Add((Language.English, Ui.Button(left, "English Button", "lang.en", new Vector2(140, 48), new Vector2(230, 210), () => control.SetLanguage(Language.English), 22f)));

        Caption(left, "UI Scale", "settings.uiScale", 152);
        // The slider moves in whole steps of ten percent: the bounds are divided by 10, so a bound
        // of 150 would become step 15.
        var scale = SliderRow(left, "UI Scale Slider", 152, Accessibility.MinUiScale / 10, Accessibility.MaxUiScale / 10, true);
        scale.onValueChanged.AddListener(control.SetUiScale);
        var scaleValue = Ui.Value(left, "UI Scale Value", "", new Vector2(80, 30), new Vector2(262, 152), 20f);
        Strings.Compose(scaleValue, () => Strings.Get(w, "settings.uiScaleValue", Accessibility.UiScalePercent(w)));
        // Added after SetUiScale because the text reads the percent from Accessibility, not from
        // the slider, so the new scale has to be stored first. The LocalizedText it looks up comes
        // from the Compose call above.
        scale.onValueChanged.AddListener(_ => scaleValue.gameObject.GetComponent<LocalizedText>()!.Refresh());
        control.uiScaleSlider = scale;

        // The volumes here too, so a level can be made quieter without leaving it.
        Caption(left, "Music", "options.music", 94);
        var music = SliderRow(left, "Music Volume Slider", 94, 0, 1, false);
        Caption(left, "Effects", "options.effects", 36);
        var effects = SliderRow(left, "Effects Volume Slider", 36, 0, 1, false);
        SoundControl.AddTo(left, music, effects);

        Toggle(left, control, "Colour Blind", "settings.colourBlind", () => control.Toggle(PrefKeys.ColourBlind), () => w.Preferences.GetInt(PrefKeys.ColourBlind) != 0, -22);
        Toggle(left, control, "Reduced Motion", "settings.reducedMotion", () => control.Toggle(PrefKeys.ReducedMotion), () => w.Preferences.GetInt(PrefKeys.ReducedMotion) != 0, -80);
        // The same switch as F11, for a player who does not know the key.
        Toggle(left, control, "Fullscreen", "settings.fullscreen", control.ToggleFullscreen, () => w.Fullscreen, -138);

        control.message = Ui.Value(left, "Settings Message", "", new Vector2(520, 48), new Vector2(0, -194), 18f, Ui.Accent);
        Ui.Button(left, "Reset Keys Button", "settings.resetKeys", new Vector2(240, 50), new Vector2(-120, -250), control.ResetKeys, 22f);
        Ui.Button(left, "Settings Close Button", "settings.close", new Vector2(200, 50), new Vector2(150, -250), control.Close, 24f);

        // Right: one row per action.
        var right = Ui.Group(box, "Keys", new Vector2(520, 600), new Vector2(290, -10));
        // On the line of the panel's own title.
        Ui.Label(right, "Keys Title", "settings.keys", new Vector2(500, 40), new Vector2(0, 300), 26f, Ui.Accent);
        // A new GameAction gets its row here by itself, but needs an "action." text in the string
        // tables and room in the column. Rows start at 240 and go down by 36, so the fourteenth
        // sits at -228 and a fifteenth, at -264, would cover the note at -266.
        var actions = Enum.GetValues<GameAction>();
        for (var i = 0; i < actions.Length; i++)
        {
            // The two lambdas below capture this copy. Capturing i instead would leave them all
            // with its value after the loop.
            var action = actions[i];
            var y = 240 - i * 36f;
            Ui.Label(right, "Key Caption " + action, "action." + action, new Vector2(260, 34), new Vector2(-110, y), 18f, align: TextAlign.Left);
            // An empty label makes Ui.Button add no text of its own; the child made next shows the
            // bound key.
            var key = Ui.Button(right, "Key " + action, "", new Vector2(200, 34), new Vector2(140, y), () => control.Rebind(action));
            var label = Ui.Value(key.gameObject, "Text", "", new Vector2(200, 34), Vector2.Zero, 18f);
            Strings.Compose(label, () => control.KeyLabel(action));
        }
        // The window's own keys are taken before any of these, so they are only said here. Both
        // lines keep 11 px in the smallest window.
        foreach (var (name, key, y) in new[] { ("Keys Note", "settings.keysNote", -266f), ("Window Keys Note", "settings.windowKeys", -290f) })
            Ui.Label(right, name, key, new Vector2(500, 24), new Vector2(0, y), 15f, Note).minPixelsPerUnit = 11f / 15f;

        control.panel = panel;
        panel.SetActive(false);
        return control;
    }

    /// <summary>A button that opens the panel, placed on a screen.</summary>
    public static Button AddOpener(GameObject parent, SettingsControl control, Vector2 size, Vector2 position, float fontSize = 22f, Vector2? anchor = null) =>
        Ui.Button(parent, "Settings Button", "settings.open", size, position, control.Open, fontSize, anchor);

    private static Slider SliderRow(GameObject parent, string name, float y, float min, float max, bool whole)
    {
        var slider = Ui.Slider(parent, name, new Vector2(220, 26), new Vector2(110, y), min, max, whole);
        slider.fillColor = Ui.Accent;
        return slider;
    }

    private static void Caption(GameObject parent, string name, string key, float y) =>
        Ui.Label(parent, name + " Caption", key, new Vector2(240, 40), new Vector2(-145, y), 22f, align: TextAlign.Left);

    /// <summary>
    /// Builds one on/off row. The flip action and isOn must concern the same setting, since the
    /// text comes from isOn alone. Clicking only runs flip; the button and isOn go into the
    /// control's switches, so the control can reach both after a change.
    /// </summary>
    private static void Toggle(GameObject parent, SettingsControl control, string name, string key, Action flip, Func<bool> isOn, float y)
    {
        Caption(parent, name, key, y);
        var w = parent.World;
        var b = Ui.Button(parent, name + " Toggle", "", new Vector2(140, 44), new Vector2(150, y), flip);
        var label = Ui.Value(b.gameObject, "Text", "", new Vector2(140, 44), Vector2.Zero, 22f);
        Strings.Compose(label, () => Strings.Get(w, isOn() ? "settings.on" : "settings.off"));
        control.switches.Add((b, isOn));
    }
}
