/*
 * Runs whole levels without a window and checks what the player can read off the board and the
 * HUD. Each test starts a PlayLevel of its own from a seed and a map set-up and disposes of it at
 * the end, so the tests share no state. The usual path is to set input on the host, step frames,
 * and then read components or screen rectangles, since zooms, panels and notices need frames to
 * take effect. BoardReadingTests covers the zoom, arrows, clouds and loss panel, SpinnerTests the
 * per-frame movers, and NoticeTests where lines of text are placed.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Map;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Tests.Play;

namespace GetawayGrid.Tests.Presentation;

public class BoardReadingTests
{
    /// <summary>
    /// Goes out and back with the same key and compares the end with the start. The follow position
    /// is stored before the first tap, so the last assertion shows that the zoom leaves no drift
    /// behind in the camera.
    /// </summary>
    [Fact]
    public void M_zooms_out_until_the_whole_map_is_on_screen_and_back_to_the_follow_view()
    {
        using var level = PlayLevel.Quiet(4);
        level.Settle();
        var cam = level.Host.Get<Camera>("Main Camera");
        var zoom = level.Host.Get<OverviewZoom>("Main Camera");
        var follow = cam.transform.Position;
        var map = level.Map;
        // Projects the centres of the four corner sectors for a 1280 by 720 screen. A point behind
        // the camera can still project to coordinates inside the screen, so inFront is tested
        // before the ranges.
        bool AllCornersOnScreen()
        {
            foreach (var (x, y) in new[] { (0, 0), (map.mapX - 1, 0), (0, map.mapY - 1), (map.mapX - 1, map.mapY - 1) })
            {
                var (p, inFront) = cam.WorldToScreenPoint(level.Sector(x, y).transform.Position, 1280, 720);
                if (!inFront || p.X < 0 || p.X > 1280 || p.Y < 0 || p.Y > 720) return false;
            }
            return true;
        }
        // The clouds are collected while they are still active, so that the same objects can be
        // looked at again after the zoom has put them away. The check that there are some matters
        // because Assert.All passes on an empty list.
        var clouds = level.World.FindComponentsOfType<CloudMove>();
        Assert.NotEmpty(clouds);
        level.Host.Tap(Key.M);
        // Ninety frames leave the zoom time to finish its glide, so what follows looks at the end
        // state and not at a view in between.
        level.Host.Step(90);
        Assert.True(zoom.WholeMap);
        Assert.True(cam.transform.Position.Y > follow.Y + 2);
        Assert.True(AllCornersOnScreen());
        // Seen from high above a cloud would hide whole sectors: the clouds stay out of the whole-map view.
        Assert.All(clouds, c => Assert.False(c.gameObject.activeInHierarchy));

        level.Host.Tap(Key.M);
        level.Host.Step(90);
        Assert.All(clouds, c => Assert.True(c.gameObject.activeInHierarchy));
        // Shown has to be exactly 0 here, not merely close: the way back must end on its limit and
        // not creep toward it. The position below gets a small tolerance, as it is computed anew
        // from the car.
        Assert.Equal(0f, zoom.Shown);
        Assert.True(Vector3.Distance(follow, cam.transform.Position) < 0.05f, $"{follow} vs {cam.transform.Position}");
    }

    /// <summary>
    /// Runs three screen sizes, each at two interface scales, because a larger scale makes the HUD
    /// take more of the same screen. Each sector is projected to a screen rectangle and compared
    /// with each HUD widget that takes pointer input.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(800, 600, 1f)]
    [InlineData(800, 600, 1.5f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    public void At_the_whole_map_view_no_sector_lies_under_the_hud_or_off_the_screen(int width, int height, float ui)
    {
        // A tall map and a car with every double move, so the pad is at its fullest.
        using var level = PlayLevel.Start(3, c => { c.mapX = 12; c.mapY = 14; c.bridge = 40; c.enemyCount = 0; c.specCount = 0; c.chopper = 0; c.car = 3; c.multiplier = 1; c.coin = 0; },
            l => { l.Host.Input.ScreenWidth = width; l.Host.Input.ScreenHeight = height; l.World.UiScale = ui; });
        level.Settle();
        level.Host.Tap(Key.M);
        level.Host.Step(120);
        var cam = level.Host.Get<Camera>("Main Camera");
        // Every panel and button of the HUD, but for the keys that ride on the board's arrows.
        var hud = UiLayout.Layout(level.World, width, height)
            .Where(p => p.Widget.raycastTarget && OnHud(p.Widget.transform))
            .ToList();
        // These two names show that the filter kept a panel and a double-move button. With an
        // empty or thinned list the overlap loop below would pass without having tested the
        // crowded HUD.
        Assert.Contains(hud, p => p.Widget.gameObject.name == "Camera Control Panel");
        Assert.Contains(hud, p => p.Widget.gameObject.name == "Move front2");
        var map = level.Map;
        for (var x = 0; x < map.mapX; x++)
            for (var y = 0; y < map.mapY; y++)
            {
                // The sector's square, 3 tiles across in the map's own units (the view range scales the map).
                var c = level.Sector(x, y).transform.LocalPosition;
                // The offsets are added in the map's local space and the sum then goes through the
                // map's matrix, so the corners stay right when the map is scaled. A sector at
                // local (3, 0, 6) gets corners at X 1.5 and 4.5 and at Z 4.5 and 7.5.
                var corners = new[] { new Vector3(-1.5f, 0, -1.5f), new Vector3(1.5f, 0, -1.5f), new Vector3(-1.5f, 0, 1.5f), new Vector3(1.5f, 0, 1.5f) }
                    .Select(d => cam.WorldToScreenPoint(Vector3.Transform(c + d, map.transform.WorldMatrix), width, height)).ToList();
                Assert.All(corners, p => Assert.True(p.inFront && p.screen.X >= 0 && p.screen.X <= width && p.screen.Y >= 0 && p.screen.Y <= height, $"sector {x},{y} off the screen at {p.screen}"));
                // The box starts at the smallest X and Y with no size, and the next line measures
                // width and height from that corner, so the order matters. Perspective turns the
                // square into a slanted shape; its bounding box is a little larger, which makes
                // the check stricter than the sector itself needs.
                var box = new ScreenRect(corners.Min(p => p.screen.X), corners.Min(p => p.screen.Y), 0, 0);
                box = box with { Width = corners.Max(p => p.screen.X) - box.X, Height = corners.Max(p => p.screen.Y) - box.Y };
                foreach (var p in hud)
                {
                    var r = p.Rect;
                    // Two rectangles overlap when each begins before the other ends, on both axes.
                    // The comparisons are strict, so touching edges pass: a box ending at X 150
                    // does not overlap a panel beginning at X 150.
                    var overlaps = box.X < r.X + r.Width && r.X < box.X + box.Width && box.Y < r.Y + r.Height && r.Y < box.Y + box.Height;
                    Assert.False(overlaps, $"sector {x},{y} at {box} lies under {p.Widget.gameObject.name} at {r}");
                }
            }
    }

    /// <summary>
    /// Climbs from the widget toward the root and lets the first match decide. A ScreenAnchor found
    /// on the way rules the widget out even if the HUD canvas lies further up, which is how the
    /// keys that follow the arrows are left out. Reaching the root without either means another
    /// canvas, and also gives false.
    /// </summary>
    private static bool OnHud(Transform? t)
    {
        for (; t != null; t = t.Parent)
        {
            if (t.gameObject.GetComponent<ScreenAnchor>() != null) return false;
            if (t.gameObject.name == "HUD Canvas") return true;
        }
        return false;
    }

    /// <summary>
    /// The request is made in the beforeStart callback, before the level runs. Two frames are far
    /// too few for the zoom that other tests give 90, so a Shown of exactly 1 means that the view
    /// opened there and did not glide.
    /// </summary>
    [Fact]
    public void A_run_asked_to_open_on_the_whole_map_shows_it_from_the_first_frame()
    {
        using var level = PlayLevel.Quiet(4, beforeStart: l => OverviewZoom.StartWholeMap(l.Host.World));
        level.Host.Step(2);
        var zoom = level.Host.Get<OverviewZoom>("Main Camera");
        var cam = level.Host.Get<Camera>("Main Camera");
        Assert.True(zoom.WholeMap);
        Assert.Equal(1f, zoom.Shown);
        var (whole, _) = zoom.WholeMapView();
        Assert.True(Vector3.Distance(whole, cam.transform.Position) < 0.05f, $"{whole} vs {cam.transform.Position}");
    }

    /// <summary>
    /// Reads the zoom field, which holds the wanted amount right after a key or wheel step, where
    /// Shown follows over time. 0 is the follow view and 1 the whole map.
    /// </summary>
    [Fact]
    public void The_wheel_and_minus_step_the_zoom_and_it_never_leaves_its_ends()
    {
        using var level = PlayLevel.Quiet(4);
        var zoom = level.Host.Get<OverviewZoom>("Main Camera");
        level.Host.Tap(Key.Minus);
        Assert.Equal(OverviewZoom.KeyStep, zoom.zoom, 0.001f);
        // Nine taps in all with the one above, enough to push past the end whenever KeyStep is
        // more than a ninth. The exact 1 shows that the surplus is cut off and not stored.
        for (var i = 0; i < 8; i++) level.Host.Tap(Key.Minus);
        Assert.Equal(1f, zoom.zoom);
        // The wheel value is held for a single frame and then cleared, so that one notch is
        // counted once. A positive notch zooms in, and it starts from 1 at once because the
        // surplus taps left nothing to undo first.
        level.Host.Input.Wheel = 1;
        level.Host.Step();
        level.Host.Input.Wheel = 0;
        Assert.Equal(1f - OverviewZoom.WheelStep, zoom.zoom, 0.001f);
    }

    /// <summary>
    /// Works out from the car's own buttons which of the four moves are on offer, then demands the
    /// same of the arrows in both directions: an arrow where there is a move, and none where there
    /// is not.
    /// </summary>
    [Fact]
    public void The_move_arrows_show_exactly_the_moves_on_offer_each_toward_its_sector()
    {
        using var level = PlayLevel.Quiet(6);
        level.Settle();
        var car = level.Car;
        var arrows = level.World.FindComponentOfType<MoveArrows>()!;
        level.Host.Step();
        // The car's parent gives its place in the map's local units, the same units as the sectors
        // and arrows compared with it below, so the map's scale does not enter into the
        // directions.
        var here = car.transform.Parent!.LocalPosition;
        var offered = 0;
        for (var i = 0; i < 4; i++)
        {
            var (arrow, label) = arrows.arrows[i];
            // MoveArrows.Moves sets which index stands for which direction, so the pairing is
            // looked up by name and does not rely on the order of the arrows. A name other than
            // the first three falls to the back move.
            var (button, target) = MoveArrows.Moves[i] switch
            {
                "front" => (car.front, car.frontSec),
                "left" => (car.left, car.leftSec),
                "right" => (car.right, car.rightSec),
                _ => (car.back, car.backSec),
            };
            // A move counts as offered when its button exists, can be clicked and has a sector to
            // lead to. The pattern is false for a null button, so a missing one needs no check of
            // its own.
            var on = button is { CanClick: true } && target != null;
            Assert.Equal(on, arrow.activeSelf);
            Assert.Equal(on, label!.activeSelf);
            if (!on) continue;
            offered++;
            var toward = Vector3.Normalize(target!.transform.LocalPosition - here);
            // Height is dropped because the arrow may float above the road. Both vectors have
            // length 1, so a dot product above 0.99 keeps the arrow within about 8 degrees of the
            // way to its sector.
            var at = Vector3.Normalize(arrow.transform.LocalPosition with { Y = 0 } - here with { Y = 0 });
            Assert.True(Vector3.Dot(toward, at) > 0.99f);
        }
        // Without at least one offered move the loop would have checked hidden arrows alone, and
        // the click below would find no button to press.
        Assert.True(offered > 0);
        // A press withdraws the buttons, and the arrows go with them.
        level.Host.Click(new[] { car.front, car.left, car.right, car.back }.First(b => b is { CanClick: true })!);
        level.Host.Step();
        Assert.All(arrows.arrows, a => Assert.False(a.arrow.activeSelf));
    }

    /// <summary>
    /// The keys are HUD widgets while the arrows stand in the world, so each key has to be placed
    /// again whenever the camera moves. The test works out the expected place itself from the
    /// camera and compares it frame by frame.
    /// </summary>
    [Fact]
    public void Each_move_key_rides_on_its_arrow_while_the_view_zooms_out_and_back()
    {
        using var level = PlayLevel.Quiet(6);
        level.Settle();
        var cam = level.Host.Get<Camera>("Main Camera");
        var arrows = level.World.FindComponentOfType<MoveArrows>()!;
        var shown = arrows.arrows.Where(a => a.arrow.activeSelf).ToList();
        Assert.NotEmpty(shown);
        void KeysOnArrows(string when)
        {
            foreach (var (arrow, chip) in shown)
            {
                // The anchor sits on the chip's parent, so it is the parent that gets moved and
                // whose local position is compared.
                var anchor = chip!.transform.Parent!.gameObject.GetComponent<ScreenAnchor>()!;
                var (px, inFront) = cam.WorldToScreenPoint(arrow.transform.Position, 1280, 720);
                Assert.True(inFront);
                var s = UiLayout.ScreenScale(anchor.canvas!, 1280, 720);
                // Turns a pixel, counted from the top left with Y down, into canvas units counted
                // from the centre with Y up. At scale 2 the pixel (800, 260) becomes (80, 50), and
                // the anchor's offset is then added in canvas units.
                var expected = new Vector2((px.X - 640) / s + anchor.offset.X, (360 - px.Y) / s + anchor.offset.Y);
                var at = anchor.transform.LocalPosition;
                Assert.True(Vector2.Distance(expected, new Vector2(at.X, at.Y)) < 0.01f, $"{when}: {chip.transform.Parent.gameObject.name} at {at}, arrow at {expected}");
            }
        }
        KeysOnArrows("at rest");
        level.Host.Tap(Key.M);
        // Checks after each single frame and not just at the end. A key placed before the camera's
        // move of the same frame would trail by one frame, which shows only while the view is in
        // motion.
        for (var i = 0; i < 60; i++)
        {
            level.Host.Step();
            KeysOnArrows($"zooming out, frame {i}");
        }
        level.Host.Tap(Key.M);
        level.Host.Step(90);
        KeysOnArrows("back in the follow view");
    }

    /// <summary>
    /// Follows the same arrows through follow view, whole map and follow view again. The chips must
    /// be switched off as well as faded to nothing, and both must be undone on the way back.
    /// </summary>
    [Fact]
    public void The_whole_map_view_drops_the_move_keys_and_grows_the_arrows_and_the_follow_view_brings_the_keys_back()
    {
        using var level = PlayLevel.Quiet(6);
        level.Settle();
        var arrows = level.World.FindComponentOfType<MoveArrows>()!;
        var shown = arrows.arrows.Where(a => a.arrow.activeSelf).ToList();
        Assert.NotEmpty(shown);
        var car = level.Car.transform.Parent!.LocalPosition with { Y = 0 };
        // Distance from the car to the near end of an arrow: the distance to its centre less 0.45
        // of its length scale. A centre 2 away at scale 1 has its tail at 1.55; at scale 1.4 the
        // centre must move out to 2.18 to keep that tail.
        float Tail((GameObject arrow, GameObject? chip) a) => Vector3.Distance(a.arrow.transform.LocalPosition with { Y = 0 }, car) - 0.45f * a.arrow.transform.LocalScale.Z;
        // ToList fixes the distances now. Left as a lazy query they would be worked out later from
        // the grown arrows, and the comparison would set the new values against themselves.
        var tails = shown.Select(Tail).ToList();
        void Keys(bool on, string when)
        {
            foreach (var (arrow, chip) in shown)
            {
                Assert.True(arrow.activeSelf, when);
                Assert.Equal(on, chip!.activeSelf);
                // The text has to be found with includeInactive, since in the whole-map view the
                // chip above it is switched off and an ordinary search would pass it over.
                var text = chip.GetComponentInChildren<Text>(includeInactive: true)!;
                Assert.Equal(on ? 1f : 0f, text.color.a, 3);
                Assert.Equal(on ? MoveArrows.ChipAlpha : 0f, chip.GetComponent<Image>()!.color.a, 3);
            }
        }
        Keys(true, "follow view");
        Assert.All(shown, a => Assert.Equal(1f, a.arrow.transform.LocalScale.X, 3));

        level.Host.Tap(Key.M);
        level.Host.Step(90);
        Keys(false, "whole map");
        Assert.All(shown, a => Assert.Equal(1 + MoveArrows.WholeMapGrowth, a.arrow.transform.LocalScale.X, 3));
        // Grown arrows still start where they did, clear of the car.
        Assert.Equal(tails, shown.Select(Tail), new Tolerance(0.01f));

        level.Host.Tap(Key.M);
        level.Host.Step(90);
        Keys(true, "back in the follow view");
        Assert.All(shown, a => Assert.Equal(1f, a.arrow.transform.LocalScale.X, 3));
    }

    /// <summary>
    /// Lets Assert.Equal compare two sequences of floats element by element with a margin. The hash
    /// is the same for all values because two numbers that count as equal must not have different
    /// hashes, and nearness cannot be put into a hash.
    /// </summary>
    private sealed class Tolerance(float within) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < within;
        public int GetHashCode(float obj) => 0;
    }

    /// <summary>
    /// Two announcements in turn: the fuel warning, which comes with an empty tank and goes once
    /// the level is lost, and the loss panel, which must wait before it moves.
    /// </summary>
    [Fact]
    public void A_lost_level_stays_in_view_for_a_second_before_the_loss_panel_slides_in_and_an_empty_tank_is_announced()
    {
        using var level = PlayLevel.Quiet(8);
        level.Settle();
        var gm = level.Game;
        var warning = level.World.FindComponentOfType<FuelReadout>()!.warning!;
        Assert.False(warning.activeSelf);
        // Counts the fuel down to 0 inside the world's context without making a move, so the
        // warning can be seen while the level is still undecided.
        level.World.Enter(() => { while (gm.fuel > 0) gm.fuel--; });
        level.Host.Step();
        Assert.True(warning.activeSelf);

        var panel = gm.panels!.losePanel!;
        var parked = panel.transform.LocalPosition;
        level.World.Enter(gm.GameOver);
        // At 60 frames a second, 50 frames are about 0.83 seconds, so the panel must still be at
        // its parked place. The 30 further frames bring the total to 80, about 1.33 seconds, by
        // which time it has to have moved.
        level.Host.Step(50);
        Assert.False(warning.activeSelf);
        Assert.Equal(parked, panel.transform.LocalPosition);
        level.Host.Step(30);
        Assert.NotEqual(parked, panel.transform.LocalPosition);
    }

    /// <summary>
    /// Takes the random start and speed of each cloud as they come and checks the ranges they must
    /// lie in, then follows the clouds long enough to see the first one turn.
    /// </summary>
    [Fact]
    public void A_cloud_drifts_back_and_forth_within_two_units_of_the_middle()
    {
        using var level = PlayLevel.Quiet(9);
        var clouds = level.World.FindComponentsOfType<CloudMove>();
        Assert.NotEmpty(clouds);
        // One frame has passed: each started on a whole number from -2 to 1.
        foreach (var c in clouds)
        {
            Assert.InRange(MathF.Abs(c.Speed), 0.01f, 0.02f);
            // Takes back the one frame that has passed to recover the starting point. A cloud at X
            // 1.015 with speed 0.015 started at 1.
            var start = c.X - c.Speed;
            Assert.Contains(MathF.Round(start), new[] { -2f, -1f, 0f, 1f });
            Assert.Equal(MathF.Round(start), start, 0.0001f);
        }
        var turned = false;
        var first = clouds[0].Speed;
        // The longest way to a turn is from -2 to 2, which takes 400 frames at the slowest speed
        // of 0.01, so 600 frames are enough to see one.
        for (var i = 0; i < 600; i++)
        {
            level.Host.Step();
            // A cloud may pass 2 by one frame's movement before it turns, at most 0.02, and the
            // last 0.001 is room for rounding.
            foreach (var c in clouds) Assert.InRange(c.X, -2.021f, 2.021f);
            turned |= MathF.Sign(clouds[0].Speed) != MathF.Sign(first);
            Assert.Equal(clouds[0].X, clouds[0].transform.Position.X);
        }
        Assert.True(turned);
    }
}

/// <summary>
/// Compares the pose of each mover before and after a single frame, which brings out a pause of
/// even one frame when the mover that drives the others is switched off.
/// </summary>
public class SpinnerTests
{
    /// <summary>
    /// Clouds, rotors and coins keep moving every frame, each by its own speed, whichever of them
    /// is put away: the first of them moves them all, and another takes over when it goes.
    /// </summary>
    [Fact]
    public void Every_cloud_rotor_and_coin_moves_each_frame_and_one_put_away_leaves_the_others_moving()
    {
        using var level = PlayLevel.Start(5, c =>
        {
            PlayLevel.MapLevel(c, 12, 14, 0, 4, 2);
            c.chopper = 2;
        });
        // More coins than the map lays far enough apart.
        level.World.Enter(() =>
        {
            for (var i = 0; i < 2; i++) Game.Assets.CoinModel.AddModel(level.World, level.Sector(i, 2).transform);
        });
        level.Host.Step();
        // Pairs each component with a function that reads its pose, so clouds, judged by X, and
        // rotors and coins, judged by rotation, can go through one loop. The poses are boxed, and
        // Equals compares them by value.
        var movers = new List<(Component c, Func<object> pose)>();
        foreach (var c in level.World.FindComponentsOfType<CloudMove>()) movers.Add((c, () => c.X));
        foreach (var c in level.World.FindComponentsOfType<RotorSpin>()) movers.Add((c, () => c.transform.LocalRotation));
        foreach (var c in level.World.FindComponentsOfType<CoinSpin>()) movers.Add((c, () => c.transform.LocalRotation));
        // Needs at least two of each kind, since one of each is switched off later and another
        // must be left to keep moving. Capping the counts at 2 lets larger numbers pass, and a
        // failure shows the rotor, coin and cloud counts in that order.
        Assert.Equal("2 2 2", $"{Math.Min(2, movers.Count(m => m.c is RotorSpin))} {Math.Min(2, movers.Count(m => m.c is CoinSpin))} {Math.Min(2, movers.Count(m => m.c is CloudMove))}");
        // Checks both ways: a mover expected to move must have a new pose, and one expected to
        // rest must have exactly the old one.
        void MovesOnce(Func<Component, bool> expected)
        {
            var before = movers.Select(m => m.pose()).ToList();
            level.Host.Step();
            for (var i = 0; i < movers.Count; i++)
                Assert.True(expected(movers[i].c) == !Equals(before[i], movers[i].pose()), $"{movers[i].c.GetType().Name} #{i}");
        }
        for (var f = 0; f < 3; f++) MovesOnce(_ => true);
        // The first of them leads; put away, with the first of each other kind, the rest go on without a frame's pause.
        var leaders = new Component[] { level.World.FindComponentOfType<CloudMove>()!, level.World.FindComponentOfType<RotorSpin>()!, level.World.FindComponentOfType<CoinSpin>()! };
        foreach (var c in leaders) c.enabled = false;
        // The first of these frames is the critical one, as the leader is already off and a
        // successor has to move the rest within that same frame.
        for (var f = 0; f < 3; f++) MovesOnce(c => !leaders.Contains(c));
        foreach (var c in leaders) c.enabled = true;
        for (var f = 0; f < 3; f++) MovesOnce(_ => true);
        // A cloud moves by its speed each frame, as one with its own handler.
        var cloud = level.World.FindComponentsOfType<CloudMove>()[1];
        // The second cloud is used because it was not among the leaders, so its step comes from
        // whichever mover drives the rest.
        var x = cloud.X;
        level.Host.Step();
        Assert.Equal(x + cloud.Speed, cloud.X, 1e-6f);
    }
}

/// <summary>
/// Covers the two lines of text that can lie over the HUD, the notice band and the hint's message
/// box. Both must find room among controls that differ with screen size, interface scale and
/// whether the hints are open.
/// </summary>
public class NoticeTests
{
    [Theory]
    [InlineData(1280, 720, 1f, false)]
    [InlineData(1280, 720, 1f, true)]
    [InlineData(1280, 720, 1.5f, true)]
    [InlineData(800, 600, 1f, true)]
    [InlineData(800, 600, 1.5f, true)]
    [InlineData(800, 600, 1.5f, false)]
    [InlineData(1920, 1080, 1f, true)]
    [InlineData(1920, 1080, 1.5f, true)]
    [InlineData(1920, 1080, 1.5f, false)]
    public void Neither_a_notice_nor_a_hints_message_covers_a_button_of_the_hud_or_of_the_hints(int width, int height, float ui, bool hintsOpen)
    {
        using var level = PlayLevel.Start(3, c => { c.mapX = 8; c.mapY = 10; c.bridge = 20; c.enemyCount = 0; c.specCount = 0; c.chopper = 0; c.car = 3; c.multiplier = 1; c.coin = 0; },
            l => { l.Host.Input.ScreenWidth = width; l.Host.Input.ScreenHeight = height; l.World.UiScale = ui; });
        level.Settle();
        if (hintsOpen) level.Game.ShowHints();
        var hint = level.World.FindComponentOfType<MoveHint>()!;
        level.Host.Click(hint.button!);
        // The message arrives some time after the click, so the test steps until its key is set.
        // Reading the layout too early would find no message box to measure.
        Assert.True(PlayLevel.StepUntilByClock(level.Host, () => hint.MessageKey != null), "the hint's message never came");
        Notice.Show(level.World, "hud.spotted");
        level.Host.Step(2);
        var placed = UiLayout.Layout(level.World, width, height);
        var buttons = placed.Where(p => p.Widget is Button or Slider).ToList();
        // Shows that the layout is in the state the case asks for: one button is there with the
        // hints open, the other with them closed. Otherwise the loop could pass against the wrong
        // set of buttons.
        Assert.Contains(buttons, p => p.Widget.gameObject.name == (hintsOpen ? "Camera Help Button" : "Hints Button"));
        foreach (var line in new[] { "Notice Band", "Hint Message Box" })
        {
            // Single also fails when the line is missing or laid out twice, so a text that never
            // appeared cannot count as one that covers nothing.
            var band = placed.Single(p => p.Widget.gameObject.name == line).Rect;
            Assert.True(band.X >= 0 && band.Y >= 0 && band.X + band.Width <= width && band.Y + band.Height <= height, $"{line} at {band} leaves the screen");
            foreach (var p in buttons)
            {
                var r = p.Rect;
                Assert.False(band.X < r.X + r.Width && r.X < band.X + band.Width && band.Y < r.Y + r.Height && r.Y < band.Y + band.Height,
                    $"{line} at {band} covers {p.Widget.gameObject.name} at {r}");
            }
        }
    }

    [Fact]
    public void The_same_line_shown_again_while_it_is_up_stays_put_and_a_new_line_finds_its_place()
    {
        using var level = PlayLevel.Start(3, c => { c.mapX = 8; c.mapY = 10; c.bridge = 20; c.enemyCount = 0; c.specCount = 0; c.chopper = 0; c.car = 3; c.multiplier = 1; c.coin = 0; },
            l => { l.Host.Input.ScreenWidth = 1280; l.Host.Input.ScreenHeight = 720; });
        level.Settle();
        // Steps one frame so that a freshly shown line is placed, then reads its rectangle. Each
        // call therefore moves the game on by a frame.
        ScreenRect Band()
        {
            level.Host.Step();
            return UiLayout.Layout(level.World, 1280, 720).Single(p => p.Widget.gameObject.name == "Notice Band").Rect;
        }
        Notice.Show(level.World, "hud.spotted");
        var first = Band();
        // A control comes up where the line is.
        Game.Scenes.Ui.Button(Game.Scenes.Ui.Canvas(level.World, "Blocker Canvas"), "Blocker", "hud.hints", new Vector2(1200, 90), new Vector2(0, 45), anchor: new Vector2(0.5f, 0));
        // The same key is already on show, so the band keeps its place although a control has come
        // up there. Moving it would make the line jump while it is being read.
        Notice.Show(level.World, "hud.spotted");
        Assert.Equal(first, Band());
        Notice.Show(level.World, "about.linkFailed", "https://example.com");
        // Screen Y grows downward, so the bottom edge of the new band must be no lower than the
        // top edge of the old one: if the first stood at Y 600, the new one has to end at 600 or
        // above.
        Assert.True(Band().Y + Band().Height <= first.Y, "a new line rises clear of the control that came up under the old one");
    }
}
