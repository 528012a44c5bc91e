using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Game.Presentation;

/// <summary>
/// The view-range slider of the options page: three steps stored under "FOV". The map and the
/// car read the setting when a level starts, so a change shows with the next level.
/// </summary>
public sealed class FovControl : Component
{
    public Slider? fovSlider;
    public int sliderValue;
    public int fov;

    /// <summary>Puts a view-range control on <paramref name="panel"/> with its slider wired to it.</summary>
    public static FovControl AddTo(GameObject panel, Slider slider)
    {
        using (panel.World.DeferAwake())
        {
            var c = panel.AddComponent<FovControl>();
            c.fovSlider = slider;
            slider.onValueChanged.AddListener(_ => c.FOVController());
            return c;
        }
    }

    public override void Start()
    {
        sliderValue = World.Preferences.IntWithDefault(PrefKeys.Fov, 0);
        // Showing the stored setting is not a change of it.
        fovSlider?.SetValueWithoutNotify(sliderValue);
        fov = sliderValue is >= 0 and <= 2 ? 2 * sliderValue + 3 : 3;
    }

    public void FOVController()
    {
        if (fovSlider == null) return;
        sliderValue = (int)fovSlider.value;
        fov = Map.ViewRange.FromSetting(sliderValue);
        World.Preferences.SetInt(PrefKeys.Fov, sliderValue);
    }
}
