using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Tests.Progress;

public class LevelMapSpacingTests
{
    public static TheoryData<string, int, int> Views => new()
    {
        { SceneNames.NormalLevelSelect, 800, 600 },
        { SceneNames.NormalLevelSelect, 1280, 720 },
        { SceneNames.NormalLevelSelect, 1920, 1080 },
        { SceneNames.GreedLevelSelect, 800, 600 },
        { SceneNames.GreedLevelSelect, 1280, 720 },
        { SceneNames.GreedLevelSelect, 1920, 1080 },
    };

    /// <summary>
    /// Travels the whole map and, at every depth, looks at the buttons a player could press on
    /// it: the levels and the regions' unlocks, below the top bar. None may lie over another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void No_map_button_lies_over_another_anywhere_along_the_map(string scene, int width, int height)
    {
        using var s = Screens.OpenAt(scene, width, height);
        var drag = s.World.FindComponentOfType<LevelCameraDrag>()!;
        var faults = new List<string>();
        for (var z = LevelCameraDrag.NearLimit; z >= drag.FarLimit; z -= 1.5f)
        {
            var p = s.Camera.transform.Position;
            s.Camera.transform.Position = new Vector3(p.X, p.Y, z);
            s.Host.Step(2);
            var placed = UiLayout.Layout(s.World, width, height);
            var bar = placed.Single(q => q.Widget.gameObject.name == "Top Band").Rect;
            var barBottom = bar.Y + bar.Height;
            var buttons = MapButtons(placed)
                .Select(q => (name: q.Widget.gameObject.name, r: Below(q.Rect, barBottom)))
                .Where(q => q.r.Height > 0 && q.r.Y < height)
                .ToList();
            for (var i = 0; i < buttons.Count; i++)
            for (var j = i + 1; j < buttons.Count; j++)
                if (Overlap(buttons[i].r, buttons[j].r))
                    faults.Add($"z {z}: {buttons[i].name} {buttons[i].r} over {buttons[j].name} {buttons[j].r}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(12)));
    }

    /// <summary>
    /// The map as it opens: the help band in the bottom corner stands clear of every button
    /// in view, with a few pixels of room, so neither reads as part of the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Views))]
    public void The_help_band_keeps_clear_of_the_map_buttons_as_the_map_opens(string scene, int width, int height)
    {
        using var s = Screens.OpenAt(scene, width, height);
        var placed = UiLayout.Layout(s.World, width, height);
        var band = Grown(placed.Single(q => q.Widget.gameObject.name == "Help Band").Rect, 4);
        var touching = MapButtons(placed)
            .Where(q => Overlap(q.Rect, band))
            .Select(q => $"{q.Widget.gameObject.name} {q.Rect} meets the help band {band}")
            .ToList();
        Assert.True(touching.Count == 0, string.Join("\n", touching));
    }

    /// <summary>The buttons a player could press on the map itself: the levels and the regions' unlocks.</summary>
    private static IEnumerable<PlacedWidget> MapButtons(List<PlacedWidget> placed) =>
        placed.Where(q => q.Widget is Button && q.Widget.gameObject.activeInHierarchy &&
                          (q.Widget.GetComponent<LevelSelect>() != null || q.Widget.gameObject.name.StartsWith("Unlock ")));

    private static ScreenRect Grown(ScreenRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static ScreenRect Below(ScreenRect r, float top)
    {
        var y = Math.Max(r.Y, top);
        return new ScreenRect(r.X, y, r.Width, r.Y + r.Height - y);
    }

    // A pixel's touch is not an overlap.
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width - 1 && b.X < a.X + a.Width - 1 && a.Y < b.Y + b.Height - 1 && b.Y < a.Y + a.Height - 1;

    [Fact]
    public void The_best_points_under_the_levels_keep_11_px_in_the_smallest_window()
    {
        using var s = new Screens();
        for (var i = 1; i <= 20; i++) s.World.Results.Record("Level " + i, new LevelBest(264, 10, 1, 2, 1));
        s.Host.Input.ScreenWidth = 800;
        s.Host.Input.ScreenHeight = 600;
        s.Open(SceneNames.NormalLevelSelect);
        s.Host.Step(3);
        var shown = UiLayout.Layout(s.World, 800, 600).Where(q => q.Widget.gameObject.name == "Best Points").ToList();
        Assert.NotEmpty(shown);
        Assert.All(shown, q => Assert.True(((Text)q.Widget).fontSize * q.Scale >= 11f - 0.01f, $"drawn at {((Text)q.Widget).fontSize * q.Scale:F1} px"));
    }
}
