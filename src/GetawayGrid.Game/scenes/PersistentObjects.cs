using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Ads;
using GetawayGrid.Game.Presentation;

namespace GetawayGrid.Game.Scenes;

/// <summary>
/// Objects the whole run needs (the ad facade's "Loader", the audio manager, the banner that
/// says when progress cannot be saved). The loader
/// scene makes them; a scene started directly from the launcher makes them too, so every
/// scene finds them whichever scene the run began with. Each builder does nothing when its
/// object already exists.
/// </summary>
public static class PersistentObjects
{
    public static void Ensure(World w)
    {
        Accessibility.Apply(w);
        // Fields are set before the creation handlers run, as scene data would be.
        using var _ = w.DeferAwake();
        if (w.Find(AdManager.ObjectName) == null)
        {
            var loader = w.CreateObject(AdManager.ObjectName);
            loader.AddComponent<AdManager>();
        }
        if (w.FindComponentOfType<AudioManager>() == null)
        {
            var audio = w.CreateObject(AudioManager.ObjectName);
            var manager = audio.AddComponent<AudioManager>();
            manager.sounds = SoundTable.Create();
        }
        if (w.Find(SaveProblemBanner.ObjectName) == null) SaveProblemBannerObject(w);
        Progress.DemoDriver.Ensure(w);
    }

    private static void SaveProblemBannerObject(World w)
    {
        // Above every screen's own canvases, so it shows over menus, levels and panels alike.
        var canvas = Ui.Canvas(w, SaveProblemBanner.ObjectName, sortOrder: 1000);
        var banner = canvas.AddComponent<SaveProblemBanner>();
        var panel = Ui.Panel(canvas, "Save Problem Panel", new Vector2(1200, 68), new Vector2(0, -120), new Color(0.5f, 0.13f, 0.1f, 0.94f), anchor: new Vector2(0.5f, 1), radius: 14);
        // Clicks go through to whatever lies below: the banner only informs.
        panel.GetComponent<Image>()!.raycastTarget = false;
        banner.panel = panel;
        banner.label = Ui.Value(panel, "Save Problem Text", "", new Vector2(1170, 66), Vector2.Zero, fontSize: 21);
        panel.SetActive(false);
    }
}
