using GetawayGrid.Engine;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// The settings panel: language, interface size, the colour-blind palette, reduced motion, and
/// a key for each action of a level. A key button waits for the next key and binds it, or
/// says why it cannot (Escape gives up the wait).
/// </summary>
public sealed class SettingsControl : Component, IKeyboardCapture
{
    public GameObject? panel;
    public Slider? uiScaleSlider;
    public Text? message;
    /// <summary>The language buttons: the one in use is drawn in the chosen colour.</summary>
    public readonly List<(Language language, Button button)> languageButtons = new();
    /// <summary>The on/off switches and whether each is on now.</summary>
    public readonly List<(Button button, Func<bool> isOn)> switches = new();
    public static readonly Color ChosenColour = Color.FromHex(0x2f855a);
    private Language? marked;
    private bool? shownFullscreen;
    private readonly Dictionary<Button, (Color normal, Color hover)> plain = new();

    /// <summary>The action whose key is being chosen, if any.</summary>
    public GameAction? waiting { get; private set; }

    public void Open()
    {
        if (panel == null) return;
        if (uiScaleSlider != null) uiScaleSlider.SetValueWithoutNotify(Accessibility.UiScalePercent(World) / 10f);
        Show("");
        RefreshVolumes();
        MarkLanguage();
        MarkFullscreen();
        MarkSwitches();
        panel.SetActive(true);
    }

    public void Close()
    {
        if (waiting != null) { StopWaiting(); return; }
        panel?.SetActive(false);
        RefreshVolumes();
    }

    // The options page has volume sliders of its own: each shows what the other set.
    private void RefreshVolumes()
    {
        foreach (var sound in World.FindComponentsOfType<SoundControl>()) sound.Refresh();
    }

    public void SetLanguage(Language l) => Strings.SetLanguage(World, l);

    public void SetUiScale(float tens) => Accessibility.SetUiScale(World, (int)MathF.Round(tens) * 10);

    public void Toggle(string prefKey)
    {
        World.Preferences.SetInt(prefKey, World.Preferences.GetInt(prefKey) != 0 ? 0 : 1);
        MarkSwitches();
        Strings.Relabel(World);
    }

    /// <summary>Asks the window for what F11 does, and keeps the choice for the next start.</summary>
    public void ToggleFullscreen()
    {
        World.Fullscreen = !World.Fullscreen;
        World.Preferences.SetInt(PrefKeys.WindowFullscreen, World.Fullscreen ? 1 : 0);
        shownFullscreen = World.Fullscreen;
        MarkSwitches();
        Strings.Relabel(World);
    }

    /// <summary>The next key pressed goes to this action.</summary>
    public void Rebind(GameAction action)
    {
        waiting = action;
        World.KeyboardCapture = this;
        Show("");
        Strings.Relabel(World);
    }

    public string KeyLabel(GameAction a) => waiting == a ? Strings.Get(World, "keys.waiting") : KeyBindings.Of(World)[a].ToString();

    public void ResetKeys()
    {
        KeyBindings.Of(World).ResetAll(World.Preferences);
        Strings.Relabel(World);
    }

    public override void Start() => shownFullscreen = World.Fullscreen;

    public override void Update()
    {
        if (waiting != null && panel is not { activeInHierarchy: true }) StopWaiting();
        MarkLanguage();
        MarkFullscreen();
        // Its marks are seen only on the panel, and the panel's opening marks them afresh.
        if (waiting == null && panel is { activeInHierarchy: false }) RestUntilActive(panel);
    }

    // F11 changes it too, also while the panel is open.
    private void MarkFullscreen()
    {
        if (shownFullscreen == World.Fullscreen) return;
        shownFullscreen = World.Fullscreen;
        MarkSwitches();
        Strings.Relabel(World);
    }

    private void MarkLanguage()
    {
        var now = Strings.Current(World);
        if (marked == now) return;
        foreach (var (language, b) in languageButtons) Mark(b, language == now);
        marked = now;
    }

    /// <summary>A switch that is on wears the chosen colour, as the language in use does.</summary>
    private void MarkSwitches()
    {
        foreach (var (b, isOn) in switches) Mark(b, isOn());
    }

    private void Mark(Button b, bool chosen)
    {
        if (!plain.ContainsKey(b)) plain[b] = (b.normalColor, b.hoverColor);
        b.normalColor = chosen ? ChosenColour : plain[b].normal;
        b.hoverColor = chosen ? Color.Lerp(ChosenColour, Color.White, 0.2f) : plain[b].hover;
    }

    /// <summary>While a key is awaited every key comes here first; Escape or a click gives up the wait.</summary>
    public void TakeKeys(Input input)
    {
        if (waiting is not { } action) { StopWaiting(); return; }
        if (input.PointerDown || input.GetKeyDown(Key.Escape)) { StopWaiting(); return; }
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k == Key.None || KeyBindings.IsModifier(k) || !input.GetKeyDown(k)) continue;
            var chord = new KeyChord(k, shift);
            if (KeyBindings.Of(World).TryBind(action, chord, World.Preferences, out var why, out var holder))
                Show(Strings.Get(World, "keys.bound", Strings.Get(World, "action." + action), chord));
            else
                Show(Strings.Get(World, why, chord, holder is { } h ? Strings.Get(World, "action." + h) : ""));
            StopWaiting();
            return;
        }
    }

    private void StopWaiting()
    {
        waiting = null;
        if (World.KeyboardCapture == this) World.KeyboardCapture = null;
        Strings.Relabel(World);
    }

    private void Show(string text)
    {
        if (message != null) Strings.Compose(message, () => text);
    }

    public override void OnDestroy()
    {
        if (World.KeyboardCapture == this) World.KeyboardCapture = null;
    }
}
