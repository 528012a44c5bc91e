/*
 * Drives the normal and greed level-select maps in a headless host, pressing buttons by object
 * name and reading back camera, widgets, preferences and the level carrier. Each test builds its
 * own `Screens` over a fresh temporary folder, and `using` deletes that folder at the end. Time
 * moves only when the host is stepped, so most checks follow a `Step` or `WaitFor` that lets the
 * press or changed value take effect. Preferences a map reads while it opens must be set before
 * `Open`, while item quantities changed afterwards show on the next frame.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Platform;
using GetawayGrid.Game.Progress;

namespace GetawayGrid.Tests.Progress;

public class LevelSelectTests
{
    /// <summary>
    /// Reads the whole bar at once, so one assertion catches an arrow and a label that disagree.
    /// The order is right before left, then the middle: on the map page the right arrow reads 商店,
    /// the left 选项, and the middle names the page itself, 地图.
    /// </summary>
    private static (bool right, bool left, string r, string l, string mid) Bar(Screens s)
    {
        var m = s.Menu;
        return (m.right!.interactable, m.left!.interactable, m.rightText!.text, m.leftText!.text, m.midText!.text);
    }

    [Theory]
    [InlineData(SceneNames.NormalLevelSelect, 800, 600)]
    [InlineData(SceneNames.GreedLevelSelect, 800, 600)]
    [InlineData(SceneNames.NormalLevelSelect, 1920, 1080)]
    public void The_help_lines_under_the_map_stay_readable_on_their_band_in_every_window(string scene, int width, int height)
    {
        using var s = Screens.OpenAt(scene, width, height);
        var placed = UiLayout.Layout(s.World, width, height);
        var band = placed.Single(p => p.Widget.gameObject.name == "Help Band").Rect;
        Assert.True(band.X >= 0 && band.Y >= 0 && band.X + band.Width <= width && band.Y + band.Height <= height, $"the band at {band} leaves the screen");
        var lines = placed.Where(p => p.Widget.gameObject.name is "Drag Hint" or "Star Rule").ToList();
        // The normal map has both lines and the greed map just one of them. Fixing the count also
        // keeps the loop below from passing on an empty list.
        Assert.Equal(scene == SceneNames.GreedLevelSelect ? 1 : 2, lines.Count);
        foreach (var line in lines)
        {
            var r = line.Rect;
            // The drawn size is the font size times the layout scale, so a large font on a
            // shrunken canvas can still fail. The 0.01 only absorbs float rounding.
            Assert.True(((Text)line.Widget).fontSize * line.Scale >= 11f - 0.01f, $"{line.Widget.gameObject.name} is drawn at {((Text)line.Widget).fontSize * line.Scale:F1} px");
            Assert.True(r.X >= band.X && r.Y >= band.Y && r.X + r.Width <= band.X + band.Width && r.Y + r.Height <= band.Y + band.Height, $"{line.Widget.gameObject.name} at {r} is off its band at {band}");
        }
    }

    [Theory]
    [InlineData(SceneNames.NormalLevelSelect)]
    [InlineData(SceneNames.GreedLevelSelect)]
    public void The_arrows_glide_the_camera_a_page_in_twelve_frames_and_relabel_on_arrival(string scene)
    {
        using var s = new Screens().Open(scene);
        s.Host.Step();
        Assert.Equal((true, true, "商店", "选项", "地图"), Bar(s));
        // Taken before the first glide, while both arrows show; the later checks compare the bar
        // with these home positions.
        var (leftEdge, rightEdge) = (Edges(s, "Left Button").left, Edges(s, "Right Button").right);
        var (backHome, pointsHome) = (Edges(s, "Back Button"), Edges(s, "Points"));

        s.Press("Right Button");
        for (var f = 1; f <= 11; f++)
        {
            s.Host.Step();
            // Three units a frame: frame 1 is at 3 and frame 11 at 33, one step short of the page
            // at 36. Until then both arrows refuse clicks and the labels still name the page being
            // left.
            Assert.Equal(3f * f, s.Camera.transform.Position.X, 3);
            Assert.Equal((false, false, "商店", "选项", "地图"), Bar(s));
        }
        s.Host.Step();
        // Compared without a tolerance: the twelfth step must land on the page itself, and the
        // labels change in that same frame.
        Assert.Equal(36f, s.Camera.transform.Position.X);
        Assert.Equal((false, true, "", "地图", "商店"), Bar(s));
        // An arrow with no page beyond it is hidden, not left as a blank disabled button.
        Assert.Equal((false, true), (s.Menu.right!.gameObject.activeSelf, s.Menu.left!.gameObject.activeSelf));
        // Its neighbour takes its place, so the bar keeps no hole where it stood.
        Assert.Equal(rightEdge, Edges(s, "Points").right, 1);
        // Only the right-hand end closes up; the button at the other end must not shift.
        Assert.Equal(backHome, Edges(s, "Back Button"));

        // Two pages back, from 36 through 0 to -36. Each glide needs its full twelve steps before
        // the next press, because an arrow in mid-glide is not interactable and `Press` would fail
        // the test.
        s.Press("Left Button");
        s.Host.Step(12);
        s.Press("Left Button");
        s.Host.Step(12);
        Assert.Equal(-36f, s.Camera.transform.Position.X);
        Assert.Equal((true, false, "地图", "", "选项"), Bar(s));
        Assert.Equal((true, false), (s.Menu.right!.gameObject.activeSelf, s.Menu.left!.gameObject.activeSelf));
        // The mirror of the right-hand case: the Back Button moves out to the hidden arrow's edge
        // while Points returns to its home position.
        Assert.Equal(leftEdge, Edges(s, "Back Button").left, 1);
        Assert.Equal(pointsHome, Edges(s, "Points"));
        // The side pages keep their distance ahead of the camera.
        Assert.Equal(s.Camera.transform.Position.Z + 17.2f, s.Find("Options Panel")!.transform.Position.Z, 3);
    }

    /// <summary>
    /// Lays the screen out afresh at the current window size on each call, so the result reflects
    /// buttons hidden since the last one. `Single` throws if no placed widget, or more than one,
    /// has the name.
    /// </summary>
    private static (float left, float right) Edges(Screens s, string name)
    {
        var r = UiLayout.Layout(s.World, s.Host.Input.ScreenWidth, s.Host.Input.ScreenHeight).Single(p => p.Widget.gameObject.name == name).Rect;
        return (r.X, r.X + r.Width);
    }

    [Fact]
    public void Levels_open_by_their_key_and_regions_by_their_unlock()
    {
        var first = Campaign.Levels[0].Button;
        var second = Campaign.Levels[1].Button;
        var behind = Campaign.Levels.First(l => l.Region == 2).Button;
        using var s = new Screens();
        // Two near misses, stored before the map opens: a key with the wrong value in an open
        // region, and a right key in region 2, which is still locked.
        s.World.Preferences.SetInt(second, 2);
        s.World.Preferences.SetInt(behind, 1);
        s.Open(SceneNames.NormalLevelSelect);
        s.Host.Step();
        Assert.True(s.Button(first).interactable);
        // The first level is open although no key was stored for it, and its button carries no
        // `ButtonManager`.
        Assert.Null(s.Find(first)!.GetComponent<ButtonManager>());
        Assert.False(s.Button(second).interactable, "a key of 2 is not 1");
        Assert.False(s.Button(behind).interactable, "the key alone does not open a region not bought");
        var cover = s.Find("LVL2 Cover")!;
        Assert.True(cover.activeSelf);

        // The points equal the price exactly, the least that can buy. The unlock button only opens
        // the question; Purchase Button makes the purchase, and the next frame opens the level,
        // lifts the cover and removes the unlock button.
        s.SetItem(ItemCatalogue.Coin, Prices.Normal.Level2);
        s.Press("Unlock level2 Button");
        s.Press("Purchase Button");
        s.Host.Step();
        Assert.True(s.Button(behind).interactable);
        Assert.False(cover.activeSelf);
        Assert.Null(s.Find("Unlock level2 Button"));
    }

    [Fact]
    public void Each_mode_remembers_its_own_map_depth()
    {
        using var s = new Screens().Open(SceneNames.NormalLevelSelect);
        var start = s.Camera.transform.Position.Z;
        // Merely opening the map stores its depth, under the key of its own mode only.
        Assert.Equal(start, s.World.Preferences.GetFloat(PrefKeys.CameraPos));
        Assert.False(s.World.Preferences.HasKey(PrefKeys.GreedCameraPos));

        // Drag a third of the screen upward: the map scrolls away from its start.
        s.Host.Input.PointerPosition = new System.Numerics.Vector2(640, 600);
        s.Host.Input.PointerHeld = true;
        // A frame with the pointer down comes before the move, so the 240 pixels between this
        // frame and the next count as the drag.
        s.Host.Step();
        s.Host.Input.PointerPosition = new System.Numerics.Vector2(640, 360);
        s.Host.Step();
        s.Host.Input.PointerHeld = false;
        s.Host.Step();
        var dragged = s.Camera.transform.Position.Z;
        // 240 / 720 is a third, and a third of 20 × 2 is about 13.33, so the camera ends that much
        // lower in Z than it started.
        Assert.Equal(start - 240f / 720f * 20f * 2f, dragged, 3);
        Assert.Equal(dragged, s.World.Preferences.GetFloat(PrefKeys.CameraPos));

        s.Press("Back Button");
        s.WaitFor(SceneNames.Start);
        // No greed run is under way yet, so the greed map opens without asking.
        s.Press("Greed Button");
        s.WaitFor(SceneNames.GreedLevelSelect);
        Assert.Equal(s.Camera.transform.Position.Z, s.World.Preferences.GetFloat(PrefKeys.GreedCameraPos));
        // Opening the greed map stored its own depth and left the dragged one alone.
        Assert.Equal(dragged, s.World.Preferences.GetFloat(PrefKeys.CameraPos));
    }

    [Fact]
    public void A_level_button_hands_its_row_to_the_carrier_and_opens_the_game()
    {
        var row = Campaign.Levels[0];
        using var s = new Screens().Open(SceneNames.NormalLevelSelect);
        s.Press(row.Button);
        // Checked with no step since the press: the loading panel must be up before the scene
        // changes.
        Assert.True(Game.Presentation.PanelView.IsOpen(s.Find("Loading Panel")));
        s.WaitFor(SceneNames.NormalGame);
        // Looked up in the game scene, so this also shows that the carrier outlives the scene
        // change.
        var carrier = LevelManager.Lookup(s.World)!;
        Assert.Equal((row.MapType, row.MapX, row.MapY, row.Bridge, row.EnemyCount, row.SpecCount, row.Chopper, row.Coin, row.PathRank, row.Multiplier, row.NextLevel, false),
            (carrier.mapType, carrier.mapX, carrier.mapY, carrier.bridge, carrier.enemyCount, carrier.specCount, carrier.chopper, carrier.coin, carrier.pathRank, carrier.multiplier, carrier.nextLevel, carrier.greed));
        // The level goes by its button's name, the same string that keys its unlock preference and
        // its recorded result.
        Assert.Equal(row.Button, carrier.levelName);
    }

    [Fact]
    public void A_greed_button_plays_the_run_at_its_stored_difficulty()
    {
        var row = Campaign.GreedButtons[0];
        using var s = new Screens();
        s.SaveStore();
        s.SetItem(ItemCatalogue.GreedEnemy, 4);
        s.SetItem(ItemCatalogue.GreedBridge, 11);
        // Entering the menu drops quantities that were not saved, so 4 and 11 must reach the file
        // before the start scene opens.
        s.SaveStore();
        s.Open(SceneNames.Start);
        s.Press("Greed Button");
        // Continue keeps the stored run; New Run would reset the enemies to 1 and the bridge to 5.
        s.Press("Continue Button");
        s.WaitFor(SceneNames.GreedLevelSelect);
        s.Press(row.Button);
        s.WaitFor(SceneNames.NormalGame);
        var carrier = LevelManager.Lookup(s.World)!;
        Assert.True(carrier.greed);
        // The map comes from the row, the enemies and bridge from the store. Fuel was never set
        // here, so 50 is the amount a run starts with.
        Assert.Equal((row.MapType, row.MapX, row.MapY, 4, 11, 50), (carrier.mapType, carrier.mapX, carrier.mapY, carrier.enemyCount, carrier.bridge, carrier.fuel));
    }

    [Fact]
    public void Escape_closes_the_shop_confirmation_before_it_leaves_the_screen()
    {
        using var s = new Screens().Open(SceneNames.NormalLevelSelect);
        s.ToShop();
        s.Press("Car 2 Buy");
        s.Host.Tap(Key.Escape);
        Assert.False(s.Shop<InventoryManager>().ConfirmOpen);
        // Five extra frames give a scene change time to show, in case the first Escape had also
        // asked to leave.
        s.Host.Step(5);
        Assert.Equal(SceneNames.NormalLevelSelect, s.Scene);
        s.Host.Tap(Key.Escape);
        s.WaitFor(SceneNames.Start);
    }

    [Theory]
    [InlineData(SceneNames.NormalLevelSelect, -26f, "0")]
    [InlineData(SceneNames.NormalLevelSelect, -35f, "2")]
    [InlineData(SceneNames.NormalLevelSelect, -100f, "4")]
    [InlineData(SceneNames.GreedLevelSelect, -40f, "3")]
    public void The_music_follows_the_part_of_the_map_on_show(string scene, float depth, string group)
    {
        using var s = new Screens();
        s.World.Preferences.SetFloat(scene == SceneNames.GreedLevelSelect ? PrefKeys.GreedCameraPos : PrefKeys.CameraPos, depth);
        s.Open(scene);
        // The camera must open at the stored depth unchanged, or the group below would be checked
        // for some other part of the map.
        Assert.Equal(depth, s.Camera.transform.Position.Z);
        Assert.Equal(group, s.World.Enter(() => s.World.FindComponentOfType<Game.Presentation.AudioManager>()!.ChooseGroup()));
    }

    [Fact]
    public void The_options_page_stores_the_volumes_and_the_view_range_for_the_next_level()
    {
        using var s = new Screens().Open(SceneNames.NormalLevelSelect);
        // The values found in a fresh data folder, so the later assertion cannot pass on what was
        // already there.
        Assert.Equal((0.5f, 0.5f, 0), (s.World.Preferences.GetFloat(PrefKeys.MusicVolume), s.World.Preferences.GetFloat(PrefKeys.SoundFxVolume), s.World.Preferences.GetInt(PrefKeys.Fov)));
        s.Press("Left Button");
        s.Host.Step(12);
        s.World.Enter(() =>
        {
            s.Get<Slider>("Music Slider").value = 0.2f;
            s.Get<Slider>("View Range Slider").value = 2f;
        });
        // The slider's 2f is kept as the whole number 2, while the volume stays a float.
        Assert.Equal((0.2f, 2), (s.World.Preferences.GetFloat(PrefKeys.MusicVolume), s.World.Preferences.GetInt(PrefKeys.Fov)));
        // The running audio takes the new volume at once, with no step in between.
        Assert.Equal(0.2f, s.World.FindComponentOfType<Game.Presentation.AudioManager>()!.masterVolume);
    }

    [Fact]
    public void A_level_focused_from_the_keyboard_low_in_the_view_brings_the_map_along()
    {
        using var s = new Screens();
        // With each key of region 1 set, levels beyond the first are open too, which gives the
        // focus somewhere lower to go.
        foreach (var l in Campaign.Levels.Where(l => l.Region == 1)) s.World.Preferences.SetInt(l.Button, 1);
        s.Open(SceneNames.NormalLevelSelect);
        s.Host.Step();
        var start = s.Camera.transform.Position.Z;
        // The lowest button on show when the map opens, as the arrow keys would reach it.
        var low = s.World.Enter(() => s.World.Focusables())
            .Where(f => f.widget.GetComponent<GetawayGrid.Game.Map.LevelSelect>() != null)
            .OrderByDescending(f => f.rect.Y).First().widget;
        // Screen Y grows downward, so the descending order above puts the lowest button first.
        s.World.Focus(low);
        s.Host.Step(60);
        var z = s.Camera.transform.Position.Z;
        Assert.True(z < start - 1f, $"camera stayed at {z}");
        // A move caused by focus is remembered just as a drag is.
        Assert.Equal(z, s.World.Preferences.GetFloat(PrefKeys.CameraPos));
        // Once the level is well in view, the map rests.
        s.Host.Step(200);
        // Compared exactly ten frames later, so even a slow creep of the camera would fail.
        var rest = s.Camera.transform.Position.Z;
        s.Host.Step(10);
        Assert.Equal(rest, s.Camera.transform.Position.Z);
    }

    [Fact]
    public void The_level_to_play_next_is_ringed_and_the_ring_moves_on_with_wins_and_unlocks()
    {
        using var s = new Screens();
        s.Open(SceneNames.NormalLevelSelect);
        s.Host.Step();
        var mark = s.World.FindComponentOfType<NextLevelMark>()!;
        Assert.Equal("Level 1", mark.Marked);
        // `Marked` and the visible rings are checked apart, so a second ring left on would show up
        // here.
        Assert.Equal(["Level 1"], mark.rings.Where(r => r.Value.activeSelf).Select(r => r.Key));

        // The whole first region won, the next level opened by its key but behind its unlock: nothing to ring.
        foreach (var l in Campaign.Levels.Where(l => l.Region == 1))
        {
            s.World.Results.Record(l.Button, new GetawayGrid.Engine.Storage.LevelBest(300, 10, 1, 2, 1));
            s.World.Preferences.SetInt(l.Button, 1);
        }
        s.World.Preferences.SetInt("Level 21", 1);
        // Reopened in the same host, so the results and keys just written carry over into the new
        // scene.
        s.Open(SceneNames.NormalLevelSelect);
        s.Host.Step();
        // Fetched again because the reload built a new map with its own mark.
        mark = s.World.FindComponentOfType<NextLevelMark>()!;
        Assert.Null(mark.Marked);
        Assert.DoesNotContain(mark.rings.Values, r => r.activeSelf);

        // Bought on the map, the region's first level is the next to play at once.
        s.SetItem(ItemCatalogue.Level2, 1);
        // One frame is enough and the map is not reloaded: the mark follows the item's quantity
        // while the screen is open.
        s.Host.Step();
        Assert.Equal("Level 21", mark.Marked);
        Assert.True(mark.rings["Level 21"].activeSelf);
    }
}
