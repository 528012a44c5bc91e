using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Engine.Storage;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Tests.Progress;

public class LevelMapSpacingTests
{
    /// <summary>
    /// Travels the whole map and, at every depth, looks at the buttons a player could press on
    /// it: the levels and the regions' unlocks, below the top bar. None may lie over another.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.NormalLevelSelect, 800, 600)]
    [InlineData(SceneNames.NormalLevelSelect, 1280, 720)]
    [InlineData(SceneNames.NormalLevelSelect, 1920, 1080)]
    [InlineData(SceneNames.GreedLevelSelect, 800, 600)]
    [InlineData(SceneNames.GreedLevelSelect, 1280, 720)]
    public void No_map_button_lies_over_another_anywhere_along_the_map(string scene, int width, int height)
    {
        using var s = new Screens();
        s.Host.Input.ScreenWidth = width;
        s.Host.Input.ScreenHeight = height;
        s.Open(scene);
        s.Host.Step(2);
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
            var buttons = placed
                .Where(q => q.Widget is Button && q.Widget.gameObject.activeInHierarchy &&
                            (q.Widget.GetComponent<LevelSelect>() != null || q.Widget.gameObject.name.StartsWith("Unlock ")))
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
