/*
 * Checks what MovePreview shows for a move against what the game then does. Hover puts the pointer
 * on a pad button and steps a frame, Preview fetches the component to inspect, and Press makes the
 * move for real. The outlook has to be read between hovering and pressing, since it describes the
 * state after a move not yet made. Other tests cover the danger marks, the switch that previews
 * all moves, and greed levels, which show no preview.
 */
using System.Numerics;
using GetawayGrid.Engine;
using GetawayGrid.Game.Play;
using GetawayGrid.Game.Presentation;
using GetawayGrid.Game.Progress;
using GetawayGrid.Tests.Play;

namespace GetawayGrid.Tests.Presentation;

public class MovePreviewTests
{
    private static MovePreview Preview(PlayLevel level) => level.World.FindComponentOfType<MovePreview>()!;

    /// <summary>Rests the pointer on a button as a player would, and lets one frame pass.</summary>
    private static void Hover(PlayLevel level, Button button)
    {
        // The rectangle comes from the current layout at the current window size, so the pointer
        // lands on the button's centre wherever it is placed. A button that is not laid out makes
        // Single throw.
        var layout = level.World.LayoutWidgets(level.Host.Input.ScreenWidth, level.Host.Input.ScreenHeight);
        var r = layout.Single(p => p.Widget == button).Rect;
        level.Host.Input.PointerPosition = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        level.Host.Step();
    }

    /// <summary>
    /// Ordinal order makes two lists comparable whatever order the cars come in and whatever the
    /// culture. Duplicates stay, so two cars in one sector still count as two.
    /// </summary>
    private static List<string> Sorted(IEnumerable<string> names) => names.OrderBy(n => n, StringComparer.Ordinal).ToList();

    [Theory]
    [InlineData(3, 0)]
    [InlineData(9, 3)]
    [InlineData(21, 2)]
    [InlineData(40, 1)]
    public void The_ghosts_stand_where_the_enemies_are_once_the_hovered_move_is_made(int seed, int car)
    {
        using var level = PlayLevel.Start(seed, c => { c.mapX = 8; c.mapY = 10; c.bridge = 24; c.enemyCount = 6; c.specCount = 2; c.chopper = 1; c.car = car; c.multiplier = 1; },
            l => l.Game.maxFuel = 60);
        level.Settle();
        // Seeded, so a failing run picks the same moves when repeated.
        var random = new Random(seed);
        var compared = 0;
        var spotted = 0;
        for (var i = 0; i < 25 && !level.Game.LevelOver; i++)
        {
            // Only moves that can be clicked now are candidates; a move with no button fails the
            // pattern too.
            var offered = Enum.GetValues<PadMove>().Where(m => level.Car.ButtonFor(m) is { CanClick: true }).ToList();
            var move = offered[random.Next(offered.Count)];
            var button = level.Car.ButtonFor(move)!;
            Hover(level, button);
            var preview = Preview(level);
            Assert.Equal(move, preview.Previewed);
            var outlook = preview.Shown!;
            var ghosts = preview.ghosts.Where(g => g.activeSelf).ToList();
            // Has to come before the Zip, which stops at the shorter list and would hide a missing
            // or surplus ghost.
            Assert.Equal(outlook.Enemies.Count, ghosts.Count);
            Assert.All(ghosts.Zip(outlook.Enemies), p =>
            {
                // Position is compared on the ground plane only; height is left out, so a ghost
                // may float above its sector.
                var (ghost, sector) = (p.First.transform.Position, p.Second.sector.transform.Position);
                Assert.True(Math.Abs(ghost.X - sector.X) < 1e-3f && Math.Abs(ghost.Z - sector.Z) < 1e-3f, $"ghost at {ghost}, sector at {sector}");
            });

            // The warning on the button says which danger, by colour and by shape.
            Assert.Equal(outlook.Caught, preview.marks[move].activeInHierarchy);
            // Being caught outranks being seen: when both are foreseen only the first mark shows
            // on the button, while the sight display below follows Spotted alone.
            Assert.Equal(outlook is { Spotted: true, Caught: false }, preview.sightMarks[move].activeInHierarchy);
            Assert.Equal(outlook.Spotted, preview.sight!.activeSelf);
            Assert.Equal(outlook.Helicopters.Count, preview.helicopterGhosts.Count(g => g.activeSelf));
            spotted += outlook.Spotted ? 1 : 0;

            // From here the level holds the state after the move, while outlook still holds the
            // forecast made before it.
            Assert.True(level.Press(button));
            if (level.Game.Lost)
            {
                // A loss by an enemy car was foreseen.
                Assert.True(level.Game.fuel < 0 || outlook.Caught, $"seed {seed}: caught by {move} without a warning");
                break;
            }
            var predicted = Sorted(outlook.Enemies.Select(n => n.sector.name));
            var live = Sorted(level.Enemies().Where(e => e.IsLive).Select(e => e.current!.name));
            // Compared unsorted, so the forecast must list helicopters in the map's own order.
            Assert.Equal(outlook.Helicopters.Select(n => n.sector.name), level.Map.Choppers.Select(c => c.currentSector!.name));
            Assert.Equal(outlook.Spotted, level.Car.pursued);
            // The path probe may clear an enemy off the longest route in a level's first ticks,
            // which the simulation leaves to the game: every car still there is where foreseen.
            if (live.Count == predicted.Count) { Assert.Equal(predicted, live); compared++; }
            else foreach (var sector in live) Assert.True(predicted.Remove(sector), $"seed {seed}: {sector} not foreseen");
        }
        // Guards against a run that ends early, or whose car counts keep differing, and so passes
        // having compared next to nothing.
        Assert.True(compared >= 3, $"seed {seed}: only {compared} moves compared");
    }

    [Fact]
    public void A_move_into_an_oncoming_car_is_marked_on_the_pad_and_loses()
    {
        using var level = PlayLevel.Quiet(1, l => l.Map.bridgeNo = 0, c => { c.mapX = 6; c.mapY = 8; c.bridge = 0; c.multiplier = 1; });
        // The two cars face each other two cells apart in the same line, so a move to the front is
        // the one that meets the enemy.
        level.PlaceCar(2, 2, Directions.Up);
        level.AddEnemy(1, false, 2, 4, Directions.Down);
        level.Host.Step(2);
        var front = level.Car.front!;
        Hover(level, front);
        var preview = Preview(level);
        Assert.True(preview.Shown!.Caught);
        // The preview recolours the button itself as well as showing a mark, so both must be
        // undone when the pointer leaves.
        Assert.Equal(MovePreview.Warning, front.hoverColor);
        Assert.True(preview.marks[PadMove.Front].activeInHierarchy);

        // Moving the pointer off puts the pad back as it was.
        Hover(level, level.Car.back!);
        Assert.False(preview.Shown!.Caught);
        Assert.False(preview.marks[PadMove.Front].activeSelf);
        Assert.NotEqual(MovePreview.Warning, front.hoverColor);

        // The pointer went to another button, so the warning is brought back before the move is
        // made.
        Hover(level, front);
        Assert.True(level.Press(front));
        Assert.True(level.Game.Lost);
        // With fuel left, an empty tank is ruled out and the collision is what lost the level.
        Assert.True(level.Game.fuel >= 0);
    }

    [Fact]
    public void The_toggle_key_keeps_every_move_previewed_without_pointing_and_is_remembered()
    {
        using var level = PlayLevel.Quiet(1, l => l.Map.bridgeNo = 0, c => { c.mapX = 6; c.mapY = 8; c.bridge = 0; c.multiplier = 1; });
        level.PlaceCar(2, 2, Directions.Up);
        level.AddEnemy(1, false, 2, 4, Directions.Down);
        level.Host.Step(2);
        var preview = Preview(level);
        // Parks the pointer in a corner, away from the pad; the two checks that follow confirm
        // nothing is previewed before the key is tapped.
        level.Host.Input.PointerPosition = new Vector2(5, 5);
        level.Host.Step();
        Assert.False(preview.marks[PadMove.Front].activeSelf);
        Assert.DoesNotContain(preview.ghosts, g => g.activeSelf);

        // The key is looked up in the bindings, so the test holds if the default key changes.
        level.Host.Tap(KeyBindings.Of(level.World)[GameAction.Preview].Key);
        level.Host.Step();
        Assert.True(preview.AllMoves);
        Assert.Equal(1, level.World.Preferences.GetInt(PrefKeys.MovePreview));
        // The pointer is still in the corner, so these marks come from the switch alone. Front is
        // marked and back is not, which shows moves are judged one by one.
        Assert.Equal(MovePreview.Warning, level.Car.front!.hoverColor);
        Assert.True(preview.marks[PadMove.Front].activeInHierarchy);
        Assert.False(preview.marks[PadMove.Back].activeSelf);
        Assert.Contains(preview.ghosts, g => g.activeSelf);
        Assert.Equal("Preview Toggle", preview.toggleButton!.gameObject.name);

        preview.toggleButton.Click();
        level.Host.Step();
        Assert.False(preview.AllMoves);
        Assert.False(preview.marks[PadMove.Front].activeSelf);
        Assert.NotEqual(MovePreview.Warning, level.Car.front.hoverColor);

        // Once the level is decided the switch rests, like hint and undo, and its key does nothing.
        Assert.True(preview.toggleButton.interactable);
        level.World.Enter(level.Game.GameOver);
        level.Host.Step();
        Assert.False(preview.toggleButton.interactable);
        // The switch is off at this point, so a key that still worked would turn it on and fail
        // the last check.
        level.Host.Tap(KeyBindings.Of(level.World)[GameAction.Preview].Key);
        level.Host.Step();
        Assert.False(preview.AllMoves);
    }

    [Fact]
    public void A_greed_level_shows_no_preview()
    {
        using var level = PlayLevel.Start(4, c => { PlayLevel.MapLevel(c, 7, 9, 2, 12, 6); c.greed = true; c.fuel = 50; });
        level.Settle();
        // Pointing at a button is what brings up a preview elsewhere, so a null outlook here is
        // due to the kind of level.
        Hover(level, level.Car.front!);
        Assert.Null(Preview(level).Shown);
        Assert.DoesNotContain(Preview(level).ghosts, g => g.activeSelf);
    }
}
