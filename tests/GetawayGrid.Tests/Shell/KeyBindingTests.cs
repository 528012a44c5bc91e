/*
 * Checks the path from a key or pad button to a move of the car, and from a binding to the label
 * the player sees. The level tests share one small map with the car at a known place, so a move is
 * proved by the sector the car ends up under and by gameTime. After a rebinding, TryBind has
 * stored the chord and Strings.Relabel must run before the new label is read. The refusal and
 * fallback tests need no level: they work on a preference store in a temporary folder.
 */
using GetawayGrid.Engine;
using GetawayGrid.Game.Play;
using GetawayGrid.Tests.Play;
using GetawayGrid.Tests.Storage;

namespace GetawayGrid.Tests.Shell;

/// <summary>Keys the player chooses, and a scripted game pad (no real pad exists here): both drive the real level.</summary>
public class KeyBindingTests
{
    /// <summary>An open 6x8 map with the best car on (2, 3), heading up.</summary>
    private static PlayLevel Level()
    {
        // The two callbacks set the built level and its configuration to the same bridge (0) and
        // car (3), so keep the pairs equal when changing one.
        var level = PlayLevel.Quiet(1, l =>
        {
            l.Map.bridgeNo = 0;
            l.Car.type = 3;
        }, c => { c.mapX = 6; c.mapY = 8; c.bridge = 0; c.car = 3; c.multiplier = 1; });
        level.PlaceCar(2, 3, Directions.Up);
        return level;
    }

    /// <summary>
    /// Reads the label of a move button whichever device it names at the time, key or pad. The path
    /// goes by object names, so renaming one of them makes this throw.
    /// </summary>
    private static string PadHint(PlayLevel level, string button) =>
        level.Host.Find("Move " + button)!.transform.Find("Key Hint Cap")!.Find("Key Hint")!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void A_rebound_key_drives_the_car_shows_in_the_hint_and_is_kept_in_the_preferences()
    {
        using var level = Level();
        var (host, world) = (level.Host, level.World);
        var keys = KeyBindings.Of(world);
        // Two keys are shown: the one that can be rebound, then the arrow, which stays the same
        // when W becomes I.
        Assert.Equal("W / ↑", PadHint(level, "front"));

        Assert.True(keys.TryBind(GameAction.Front, new KeyChord(Key.I), world.Preferences, out _, out _));
        world.Enter(() => Game.Presentation.Strings.Relabel(world));
        Assert.Equal("I / ↑", PadHint(level, "front"));

        host.Tap(Key.W);
        level.Settle();
        Assert.Equal(0, level.Game.gameTime); // W is free now
        host.Tap(Key.I);
        level.Settle();
        Assert.Equal(level.Sector(2, 4), level.Car.transform.Parent!.gameObject);
        host.Tap(Key.Up);                    // the arrows always steer
        level.Settle();
        Assert.Equal(level.Sector(2, 5), level.Car.transform.Parent!.gameObject);

        // The chord is stored as a single integer code under the action's own key; loading the
        // bindings afresh must turn it back into the same chord.
        Assert.Equal(new KeyChord(Key.I).Code, world.Preferences.GetInt(KeyBindings.PrefKey(GameAction.Front)));
        Assert.Equal(new KeyChord(Key.I), KeyBindings.Load(world.Preferences)[GameAction.Front]);
    }

    [Theory]
    [InlineData("Pause Button", GameAction.Pause, "P")]
    [InlineData("Undo Button", GameAction.Undo, "Z")]
    [InlineData("Hint Button", GameAction.Hint, "H")]
    [InlineData("Retry Button", GameAction.Retry, "R")]
    [InlineData("Lose Retry Button", GameAction.Retry, "R")]
    [InlineData("Lose Undo Button", GameAction.Undo, "Z")]
    public void The_game_buttons_show_their_key_and_follow_a_rebinding(string button, GameAction action, string shown)
    {
        using var level = Level();
        var world = level.World;
        var p = level.Game.panels!;
        // The panels' buttons sit in panels that start hidden, out of reach of a search by name.
        var b = button switch
        {
            "Retry Button" => p.retryButton!.gameObject, "Lose Retry Button" => p.loseRetryButton!.gameObject,
            "Lose Undo Button" => p.loseUndoButton!.gameObject, _ => level.Host.Find(button)!,
        };
        // Three of the buttons come from fields of the panels, so the name proves that the field
        // holds the button this row is about.
        Assert.Equal(button, b.name);
        var hint = b.transform.Find("Key Hint Cap")!.Find("Key Hint")!.gameObject.GetComponent<Text>()!;
        Assert.Equal(shown, hint.text);
        Assert.True(hint.fontSize >= 14f);

        // The second argument of KeyChord is Shift. The hint object found earlier is read again
        // afterwards, so its text must change in place.
        Assert.True(KeyBindings.Of(world).TryBind(action, new KeyChord(Key.K, true), world.Preferences, out _, out _));
        world.Enter(() => Game.Presentation.Strings.Relabel(world));
        Assert.Equal("Shift+K", hint.text);
    }

    /// <summary>
    /// Every key hint of the level, the pause panel's too, is drawn at 14 px or more in the
    /// smallest window as in the largest, on a cap inside its button, and a one-letter key (the
    /// defaults) clear of the caption.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void Key_hints_stay_legible_inside_their_button_and_clear_of_its_caption(int width, int height)
    {
        using var level = Level();
        var world = level.World;
        // Long key names too: a rebound chord, and the pause panel open over the HUD.
        Assert.True(KeyBindings.Of(world).TryBind(GameAction.Hint, new KeyChord(Key.K, true), world.Preferences, out _, out _));
        world.Enter(() => Game.Presentation.Strings.Relabel(world));
        level.Host.Step();
        // The layout is taken twice: here for the HUD before the pause, then with the panel open.
        // The second pass adds only widgets under the pause panel, so the HUD isn't listed twice.
        var layout = world.LayoutWidgets(width, height);
        world.Enter(level.Game.Pause);
        layout.AddRange(world.LayoutWidgets(width, height).Where(p => p.Widget.transform.IsChildOf(level.Game.panels!.pausePanel!.transform)));
        PlacedWidget At(Widget w) => layout.First(p => p.Widget == w);

        var hints = layout.Where(p => p.Widget is Text && p.Widget.gameObject.name == "Key Hint").ToList();
        // Without a minimum count, the loop below would pass even if no hint had been laid out.
        Assert.True(hints.Count >= 7, $"{hints.Count} key hints on screen");
        foreach (var h in hints)
        {
            var text = (Text)h.Widget;
            // The size on screen is the font size times the layout scale: at a scale of 0.7 a hint
            // needs a font size of 20 to reach 14 px.
            Assert.True(text.fontSize * h.Scale >= 14f, $"\"{text.text}\" at {text.fontSize * h.Scale:0.0} px");
            // Relies on the nesting of button, cap and text: the cap is the text's parent and the
            // button its grandparent.
            var cap = At(text.transform.Parent!.gameObject.GetComponent<Image>()!);
            var button = At(text.transform.Parent!.Parent!.gameObject.GetComponent<Button>()!);
            var r = cap.Rect;
            var b = button.Rect;
            // The cap may stick out by up to 2 px on each side.
            Assert.True(r.X >= b.X - 2 && r.X + r.Width <= b.X + b.Width + 2 && r.Y >= b.Y - 2 && r.Y + r.Height <= b.Y + b.Height + 2,
                $"the cap of \"{text.text}\" reaches out of {button.Widget.gameObject.name}");
            // KeyCap.Width works in unscaled units, so it is multiplied by the scale before it is
            // compared with the laid-out rectangle.
            Assert.True(r.Width >= Game.Presentation.KeyCap.Width(text.text, text.fontSize) * h.Scale, $"\"{text.text}\" is wider than its cap");
            // The caption sits to the left of the key and may overlap it by 1 px at most. Longer
            // labels such as "Shift+K" or "W / ↑" are exempt, as are buttons without a caption.
            if (text.transform.Parent!.gameObject.GetComponent<Game.Presentation.KeyCap>()!.caption is { text.Length: > 0 } caption && text.text.Length == 1)
                Assert.True(At(caption).Rect.X + At(caption).Rect.Width <= r.X + 1, $"the caption of {button.Widget.gameObject.name} runs under its key");
        }
    }

    /// <summary>
    /// A conflict names the action that holds the chord: D belongs to Right, and Shift+W to Front2,
    /// though W alone is Front's. Reserved keys and a lone modifier have no holder, hence the null.
    /// </summary>
    [Theory]
    [InlineData(GameAction.Left, Key.D, false, "keys.conflict", GameAction.Right)]
    [InlineData(GameAction.Hint, Key.W, true, "keys.conflict", GameAction.Front2)]
    [InlineData(GameAction.Retry, Key.Up, false, "keys.reserved", null)]
    [InlineData(GameAction.Retry, Key.Escape, false, "keys.reserved", null)]
    [InlineData(GameAction.Retry, Key.LeftShift, false, "keys.modifier", null)]
    public void A_key_that_is_taken_or_reserved_is_refused_and_nothing_changes(GameAction action, Key key, bool shift, string refusal, GameAction? holder)
    {
        using var folder = new TempFolder();
        using var prefs = new GetawayGrid.Engine.Storage.PreferenceStore(folder.Paths);
        var keys = KeyBindings.Load(prefs);
        Assert.False(keys.TryBind(action, new KeyChord(key, shift), prefs, out var why, out var who));
        Assert.Equal(refusal, why);
        Assert.Equal(holder, who);
        // The refusal is a key into the game's strings, so it must have an entry there to be shown
        // to the player.
        Assert.True(Game.Presentation.Strings.Has(why));
        Assert.Equal(KeyBindings.Defaults[action], keys[action]);
        // A refused chord must leave no trace in the preferences either, or the next load would
        // bring it back.
        Assert.False(prefs.HasKey(KeyBindings.PrefKey(action)));
    }

    [Fact]
    public void Stored_bindings_that_clash_or_make_no_sense_fall_back_to_the_defaults()
    {
        using var folder = new TempFolder();
        using var prefs = new GetawayGrid.Engine.Storage.PreferenceStore(folder.Paths);
        prefs.SetInt(KeyBindings.PrefKey(GameAction.Hint), 999_999);           // no such key
        prefs.SetInt(KeyBindings.PrefKey(GameAction.Retry), (int)Key.Escape);  // reserved
        Assert.Equal(KeyBindings.Defaults[GameAction.Hint], KeyBindings.Load(prefs)[GameAction.Hint]);
        Assert.Equal(KeyBindings.Defaults[GameAction.Retry], KeyBindings.Load(prefs)[GameAction.Retry]);

        // Both actions claim J, and neither wins: the two of them go back to their defaults,
        // whichever is read first.
        prefs.SetInt(KeyBindings.PrefKey(GameAction.Front), new KeyChord(Key.J).Code);
        prefs.SetInt(KeyBindings.PrefKey(GameAction.Back), new KeyChord(Key.J).Code);
        var keys = KeyBindings.Load(prefs);
        Assert.Equal(KeyBindings.Defaults[GameAction.Front], keys[GameAction.Front]);
        Assert.Equal(KeyBindings.Defaults[GameAction.Back], keys[GameAction.Back]);
    }

    [Fact]
    public void A_scripted_pad_steers_makes_double_moves_pauses_and_switches_the_hints_to_its_buttons()
    {
        using var level = Level();
        var host = level.Host;
        void Press(PadButton b)
        {
            // One frame held and one released make a single press. Other buttons in PadHeld stay
            // as they are, which lets a test hold a shoulder around this call.
            host.Input.PadHeld.Add(b);
            host.Step();
            host.Input.PadHeld.Remove(b);
            host.Step();
        }
        host.Input.PadConnected = true;

        Press(PadButton.DpadUp);
        level.Settle();
        Assert.Equal(level.Sector(2, 4), level.Car.transform.Parent!.gameObject);
        // The hints follow the device used last, so the first pad press replaces "W / ↑".
        Assert.Equal("D-pad ↑", PadHint(level, "front"));

        // With the right shoulder held, one press of the d-pad moves two sectors, from (2, 4) to
        // (2, 6). The shoulder must be let go by hand, or later presses would count as double
        // moves too.
        host.Input.PadHeld.Add(PadButton.RightShoulder);
        Press(PadButton.DpadUp);
        host.Input.PadHeld.Remove(PadButton.RightShoulder);
        level.Settle();
        Assert.Equal(level.Sector(2, 6), level.Car.transform.Parent!.gameObject);

        // The stick pushed right turns right, once per push.
        host.Input.PadStick = new System.Numerics.Vector2(0.9f, 0);
        // The stick stays over for three frames but makes one move, from (2, 6) to (3, 6); it must
        // return to the centre before it can count again.
        host.Step(3);
        host.Input.PadStick = default;
        level.Settle();
        Assert.Equal(level.Sector(3, 6), level.Car.transform.Parent!.gameObject);
        // Up, the double move and the turn right make 3: a double move counts as one.
        Assert.Equal(3, level.Game.gameTime);

        Press(PadButton.Start);
        var pause = level.Game.panels!.pausePanel!;
        Assert.True(pause.activeSelf);
        host.Step();
        Assert.Equal("Resume Button", level.World.FocusedWidget?.gameObject.name);
        Press(PadButton.DpadDown);
        var below = level.World.FocusedWidget!;
        // The name of the next button is left open; it just has to be another one inside the pause
        // panel.
        Assert.NotEqual("Resume Button", below.gameObject.name);
        Assert.True(below.transform.IsChildOf(pause.transform));
        Press(PadButton.B);
        Assert.False(pause.activeSelf);
        // Still 3: the d-pad moved the focus while the panel was open, and B closed the panel
        // without driving.
        Assert.Equal(3, level.Game.gameTime);

        // One key on the keyboard switches the hints back from the pad's names to the keys, though
        // the pad is still connected.
        host.Tap(Key.D);
        level.Settle();
        Assert.Equal("D / →", PadHint(level, "right"));
    }
}
