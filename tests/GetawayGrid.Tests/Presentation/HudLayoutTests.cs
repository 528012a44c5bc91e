/*
 * Measures where widgets land on screen in a running level and checks the line breaking of
 * TextWrap. The layout tests start a level, bring it to the state of interest, then set window
 * size and UiScale, step the host and read the rectangles from UiLayout.Layout. OnHud picks out
 * the widgets that belong to the HUD, and Check appends a message to a shared list for a fault it
 * finds. The list is asserted empty only after the loops, so one failing run names many faulty
 * sizes at once.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Tests.Play;

namespace GetawayGrid.Tests.Presentation;

public class HudLayoutTests
{
    /// <summary>
    /// Nine sizes from 800x600 up to 3840x2160, with a very wide one and a portrait one among them.
    /// Crossed with the five scales they give 45 layouts for a given state of the screen.
    /// </summary>
    private static readonly (int w, int h)[] Windows = [(800, 600), (1024, 768), (1280, 720), (1280, 1024), (1366, 768), (1920, 1080), (2560, 1080), (800, 1280), (3840, 2160)];
    private static readonly float[] Scales = [1f, 1.2f, 1.5f, 1.7f, 2f];

    [Theory]
    [InlineData(Language.Chinese)]
    [InlineData(Language.English)]
    public void At_every_window_size_and_interface_size_no_control_of_the_hud_lies_under_another_or_under_a_panel_or_off_the_screen_and_its_print_is_readable(Language language)
    {
        // A car with every double move, so the pad is at its fullest.
        using var level = PlayLevel.Start(3, c => { c.mapX = 8; c.mapY = 10; c.bridge = 20; c.enemyCount = 0; c.specCount = 0; c.chopper = 0; c.car = 3; c.multiplier = 1; c.coin = 0; },
            l => Strings.UseForRun(l.World, language));
        level.Settle();
        // The last-move warning up too: an empty tank shows it over whatever is there.
        level.Game.fuel = 0;
        var faults = new List<string>();
        var checkedLayouts = 0;
        foreach (var hintsOpen in new[] { false, true })
        {
            if (hintsOpen) level.Game.ShowHints();
            else level.Game.ShowCC();
            foreach (var (w, h) in Windows)
                foreach (var ui in Scales)
                {
                    level.Host.Input.ScreenWidth = w;
                    level.Host.Input.ScreenHeight = h;
                    level.World.UiScale = ui;
                    // The new size and scale are set before this frame, and the layout is read
                    // after it, so the game has had a frame to respond to them.
                    level.Host.Step();
                    var hud = UiLayout.Layout(level.World, w, h).Where(p => OnHud(p.Widget.transform)).ToList();
                    // These three presence checks keep the test from passing on an empty list,
                    // since Check finds no fault where there are no widgets. The button looked for
                    // differs with the hints open or closed, which also proves the intended state
                    // is on screen.
                    Assert.Contains(hud, p => p.Widget.gameObject.name == (hintsOpen ? "Camera Help Button" : "Hints Button"));
                    Assert.Contains(hud, p => p.Widget.gameObject.name == "Move left2");
                    Assert.Contains(hud, p => p.Widget.gameObject.name == "Fuel Warning");
                    var where = $"{w}x{h} at {ui:P0}{(hintsOpen ? " with the hints open" : "")}";
                    Check(hud, where, w, h, faults);
                    checkedLayouts++;
                }
        }
        // Two hint states times nine windows times five scales: 90 layouts.
        Assert.Equal(2 * Windows.Length * Scales.Length, checkedLayouts);
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(30)));
    }

    [Theory]
    [InlineData(false, Language.Chinese)]
    [InlineData(true, Language.English)]
    [InlineData(false, Language.English)]
    public void An_end_panel_rests_inside_every_window_and_covers_nothing_the_hud_leaves_up(bool won, Language language)
    {
        using var level = PlayLevel.Start(3, c => { c.mapX = 8; c.mapY = 10; c.bridge = 20; c.enemyCount = 0; c.specCount = 0; c.chopper = 0; c.car = 3; c.multiplier = 1; c.coin = 0; },
            l => Strings.UseForRun(l.World, language));
        level.Settle();
        // The panel goes straight to its place, so each size is judged where it rests.
        level.World.Preferences.SetInt(Game.Progress.PrefKeys.ReducedMotion, 1);
        level.World.Enter(won ? level.Game.winLevel : level.Game.GameOver);
        // The hold is turned into frames at 60 to the second. The cast drops the fraction, so two
        // more frames carry the run past the end of the hold: 1.51 would give 90, then 92.
        level.Host.Step((int)(LevelPanels.LossHold * 60) + 2);
        // A campaign level's loss says how often it has been tried: the longest line the panel holds.
        if (!won) level.World.FindComponentOfType<LoseReason>()!.record!.text = Strings.Get(level.World, "lose.record", 12, 3);
        var name = won ? "Win Panel" : "Lose Panel";
        var faults = new List<string>();
        foreach (var (w, h) in Windows)
            foreach (var ui in Scales)
            {
                level.Host.Input.ScreenWidth = w;
                level.Host.Input.ScreenHeight = h;
                level.World.UiScale = ui;
                level.Host.Step(2);
                var all = UiLayout.Layout(level.World, w, h);
                // Single throws unless exactly one widget bears the panel's name, so a panel that
                // failed to open stops the test here.
                var panel = all.Single(p => p.Widget.gameObject.name == name);
                // Ancestor counts a transform as its own ancestor, so this keeps the panel as well
                // as what it holds, next to whatever the HUD still shows.
                var shown = all.Where(p => OnHud(p.Widget.transform) || Ancestor(panel.Widget.transform, p.Widget.transform)).ToList();
                Assert.DoesNotContain(shown, p => p.Widget.gameObject.name is "Move front" or "Hint Button" or "Hints Panel" or "Camera Control Panel");
                Check(shown, $"{w}x{h} at {ui:P0}", w, h, faults);
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(30)));
    }

    [Theory]
    [InlineData("Each move is one turn and costs 1 unit of fuel.", 120f)]
    [InlineData("开到顶排的出口即过关；燃油耗尽或被敌车撞上即失败。", 100f)]
    [InlineData("虚线方框是直升机的视野，“!”表示正在追你的车。", 90f)]
    [InlineData("Antidisestablishmentarianism is long", 60f)]
    public void A_broken_line_keeps_every_word_whole_and_no_line_starts_with_a_closing_sign(string text, float width)
    {
        var lines = TextWrap.Lines(text, 18f, width);
        // A text that fitted on one line would make the checks below prove nothing about breaking.
        Assert.True(lines.Count > 1);
        // Spaces are taken out of both sides because a break may swallow the space it falls on;
        // any other lost, added or reordered character fails.
        Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
        Assert.All(lines, l => Assert.False(l.Length == 0 || "，。；：！？、）”,.;:!?)".Contains(l[0]), $"line \"{l}\""));
        Assert.All(lines, l => Assert.False(l.Length > 0 && "“（(".Contains(l[^1]), $"line \"{l}\" ends with an opening sign"));
        // A word longer than the width stands on a line of its own rather than being cut.
        Assert.All(lines, l => Assert.True(TextWrap.Width(l, 18f) <= width || !l.Contains(' ') && text.Contains(l), $"line \"{l}\" is too wide"));
        // A word cut in two would leave its tail at the head of the next line, and that tail is
        // not among the words of the text. Texts without spaces have no such words to compare.
        if (text.Contains(' ')) Assert.All(lines, l => Assert.Contains(l.Split(' ')[0], text.Split(' ')));
    }

    [Theory]
    [InlineData(Language.Chinese)]
    [InlineData(Language.English)]
    public void A_hint_broken_over_lines_ends_on_a_line_about_as_long_as_the_others(Language language)
    {
        var table = language == Language.Chinese ? StringsChinese.Table : StringsEnglish.Table;
        var faults = new List<string>();
        // Seven hints at 55 widths, 180 to 558 in steps of 7, so breaks fall at many different
        // places in a hint.
        foreach (var key in Enumerable.Range(1, 7).Select(i => "hud.hint" + i))
            for (var width = 180f; width <= 560f; width += 7f)
            {
                var lines = TextWrap.Lines(table[key], 16f, width);
                // A hint on a single line has no last line to weigh against the others.
                if (lines.Count < 2) continue;
                // The widest line sets the measure: if it is 300 wide, a last line under 150 is
                // noted as a fault.
                var widest = lines.Max(l => TextWrap.Width(l, 16f));
                Assert.True(widest <= width, $"\"{lines[0]}\" is wider than {width}");
                // A line with a word or two at the end of a block reads as a stray.
                if (TextWrap.Width(lines[^1], 16f) < widest / 2)
                    faults.Add($"{key} at {width}: {string.Join(" | ", lines)}");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    /// <summary>
    /// Adds to faults and asserts nothing itself, so the caller decides when to fail. It goes
    /// through window bounds, then controls against controls and panels, then texts; where is the
    /// prefix that tells the layouts apart.
    /// </summary>
    private static void Check(List<PlacedWidget> hud, string where, int w, int h, List<string> faults)
    {
        var controls = hud.Where(p => p.Widget is Button or Slider).ToList();
        // Images that are part of a button or slider are left out, or a control's own background
        // would be reported as covering it.
        var panels = hud.Where(p => p.Widget is Image { raycastTarget: true } && !Inside(p.Widget.transform, controls)).ToList();
        foreach (var p in hud.Where(p => p.Widget is Button or Slider or Image { raycastTarget: true }))
        {
            var r = p.Rect;
            if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > w + 0.5f || r.Y + r.Height > h + 0.5f)
                faults.Add($"{where}: {p.Widget.gameObject.name} at {r} leaves the window");
        }
        for (var i = 0; i < controls.Count; i++)
        {
            // Starting at i + 1 compares a pair once and never a control with itself.
            for (var j = i + 1; j < controls.Count; j++)
                if (Overlap(controls[i].Rect, controls[j].Rect))
                    faults.Add($"{where}: {Name(controls[i])} and {Name(controls[j])} overlap");
            // A panel may lie under the controls it holds, so only controls outside its own
            // subtree count as covered.
            foreach (var panel in panels)
                if (!Ancestor(panel.Widget.transform, controls[i].Widget.transform) && Overlap(panel.Rect, controls[i].Rect))
                    faults.Add($"{where}: {Name(panel)} covers {Name(controls[i])}");
        }
        // The texts fit their boxes (judged by the face's widths) and their boxes their panels.
        foreach (var p in hud.Where(p => p.Widget is Text { text.Length: > 0 }))
        {
            // Font size and box width are in the widget's own units, and Scale turns them into
            // pixels. Size 16 at scale 0.7 is drawn at 11.2 and passes; at 0.65 it is 10.4 and is
            // reported.
            var t = (Text)p.Widget;
            // Small print stays readable in the smallest window.
            if (t.fontSize * p.Scale < 11 - 0.01f)
                faults.Add($"{where}: \"{t.text}\" ({t.gameObject.name}) is drawn at {t.fontSize * p.Scale:F1} px");
            // Hard line breaks are measured one by one, against the unscaled box with one unit to
            // spare.
            foreach (var line in t.text.Split('\n'))
                if (TextWrap.Width(line, t.fontSize) > t.size.X + 1)
                    faults.Add($"{where}: \"{line}\" is wider than its box {t.gameObject.name} ({TextWrap.Width(line, t.fontSize):F0} > {t.size.X:F0})");
            // Takes the first match in layout order, which need not be the nearest parent. The
            // last condition stops a text from being its own holder, and a text with no holder
            // skips the check below.
            var holder = hud.FirstOrDefault(q => q.Widget is Image { raycastTarget: true } or Button && Ancestor(q.Widget.transform, t.transform) && q.Widget.transform != t.transform);
            if (holder.Widget != null && !Holds(holder.Rect, p.Rect))
                faults.Add($"{where}: {t.gameObject.name} at {p.Rect} sticks out of {Name(holder)} at {holder.Rect}");
        }
    }

    private static string Name(PlacedWidget p) => $"{p.Widget.gameObject.name} at {p.Rect}";

    /// <summary>
    /// Both axes must overlap by more than half a pixel, so neighbours that merely touch pass. With
    /// one box spanning 0 to 100, another starting at 99.5 is clear of it and one starting at 99 is
    /// not.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    /// <summary>
    /// Allows one pixel of overhang on any side, to absorb rounding.
    /// </summary>
    private static bool Holds(ScreenRect outer, ScreenRect inner) =>
        inner.X >= outer.X - 1 && inner.Y >= outer.Y - 1 && inner.X + inner.Width <= outer.X + outer.Width + 1 && inner.Y + inner.Height <= outer.Y + outer.Height + 1;

    /// <summary>
    /// The walk begins at t itself, so a transform is its own ancestor; Inside relies on this. A
    /// null t gives false.
    /// </summary>
    private static bool Ancestor(Transform a, Transform? t)
    {
        for (; t != null; t = t.Parent) if (t == a) return true;
        return false;
    }

    private static bool Inside(Transform t, List<PlacedWidget> controls) => controls.Any(c => Ancestor(c.Widget.transform, t));

    // The keys riding on the board's arrows follow the board, not the HUD's layout.
    private static bool OnHud(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            // Tested before the canvas name on the way up, so an anchored key is turned away even
            // though it sits under the HUD canvas.
            if (t.gameObject.GetComponent<ScreenAnchor>() != null) return false;
            if (t.gameObject.name == "HUD Canvas") return true;
        }
        return false;
    }
}
