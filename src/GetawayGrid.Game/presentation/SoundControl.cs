using GetawayGrid.Engine;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// The two volume sliders of the options panel: music and effects. Moving a slider changes the
/// audio manager's sources at once and stores the volume.
/// </summary>
public sealed class SoundControl : Component
{
    public const float FirstVolume = 0.5f;

    public Slider? volumeSlider;
    public Slider? volumeSlider2;
    private float sliderValue;
    private float sliderValue2;

    /// <summary>
    /// Puts a sound control on <paramref name="panel"/> with its sliders wired to it, as scene
    /// data would have it; the sliders then show the stored volumes once the panel comes into being.
    /// </summary>
    public static SoundControl AddTo(GameObject panel, Slider music, Slider effects)
    {
        using (panel.World.DeferAwake())
        {
            var c = panel.AddComponent<SoundControl>();
            c.volumeSlider = music;
            c.volumeSlider2 = effects;
            music.onValueChanged.AddListener(_ => c.VolumeController());
            effects.onValueChanged.AddListener(_ => c.VolumeController2());
            return c;
        }
    }

    public override void Awake()
    {
        var prefs = World.Preferences;
        if (!prefs.HasKey(PrefKeys.MusicVolume) || !prefs.HasKey(PrefKeys.SoundFxVolume))
        {
            prefs.SetFloat(PrefKeys.MusicVolume, FirstVolume);
            prefs.SetFloat(PrefKeys.SoundFxVolume, FirstVolume);
        }
        sliderValue = prefs.GetFloat(PrefKeys.MusicVolume);
        sliderValue2 = prefs.GetFloat(PrefKeys.SoundFxVolume);
        if (volumeSlider != null) volumeSlider.value = sliderValue;
        if (volumeSlider2 != null) volumeSlider2.value = sliderValue2;
    }

    /// <summary>Shows the stored volumes again, after another control changed them.</summary>
    public void Refresh()
    {
        var prefs = World.Preferences;
        if (!prefs.HasKey(PrefKeys.MusicVolume)) return;
        sliderValue = prefs.GetFloat(PrefKeys.MusicVolume);
        sliderValue2 = prefs.GetFloat(PrefKeys.SoundFxVolume);
        volumeSlider?.SetValueWithoutNotify(sliderValue);
        volumeSlider2?.SetValueWithoutNotify(sliderValue2);
    }

    public void VolumeController()
    {
        if (volumeSlider == null) return;
        sliderValue = volumeSlider.value;
        if (FindComponent<AudioManager>() is { } audio)
        {
            audio.masterVolume = sliderValue;
            audio.VolumeChange();
        }
        World.Preferences.SetFloat(PrefKeys.MusicVolume, sliderValue);
    }

    public void VolumeController2()
    {
        if (volumeSlider2 == null) return;
        sliderValue2 = volumeSlider2.value;
        if (FindComponent<AudioManager>() is { } audio)
        {
            audio.soundVolume = sliderValue2;
            audio.VolumeChange2();
        }
        World.Preferences.SetFloat(PrefKeys.SoundFxVolume, sliderValue2);
    }
}
