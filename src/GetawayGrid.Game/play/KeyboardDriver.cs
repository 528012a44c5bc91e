using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;

namespace GetawayGrid.Game.Play;

/// <summary>
/// Keyboard and pad play: the player's keys (W, A, S, D by default) and the arrow keys press the
/// front, left, right and back buttons, with Shift their double moves; the pad's D-pad or stick
/// does the same, the right shoulder held for the double moves. Pause, undo (Z, or Backspace), retry and
/// the hints have keys too. A key presses its button exactly as a click would, so it only
/// does what that button could do at that moment; while the pause panel or a screen that holds
/// the input (a sponsor card) is up the keys rest.
///
/// A key seen in a frame is pressed in the next fixed step, which is where the car and the
/// enemies read their ticks: a click lands just before a fixed step too, so both kinds of press
/// reach the actors in the same order.
/// </summary>
public sealed class KeyboardDriver : Component
{
    public PlayerController? playerC;
    public GameManager? gameM;
    /// <summary>Shows a move key pressed for a way that is closed.</summary>
    public Presentation.PadRefusal? refusal;

    private Button? pending;

    public override void Start()
    {
        playerC ??= PlayScene.Player(World);
        gameM ??= PlayScene.Game(World);
    }

    private InputDevice shownDevice = InputDevice.Keyboard;

    public override void Update()
    {
        if (Input.LastDevice != shownDevice)
        {
            // The key hints switch between the keyboard's keys and the pad's buttons.
            shownDevice = Input.LastDevice;
            Presentation.Strings.Relabel(World);
        }
        if (playerC == null) return;
        // Every key and pad button below acts on its press alone: a frame without one has nothing to do.
        if (!Input.AnyKeyPressed && !Input.AnyPadPressed)
        {
            RestUntilInput();
            return;
        }
        var paused = gameM?.panels?.pausePanel is { activeInHierarchy: true };
        if (!paused && !InputHolds.Active(World) && World.KeyboardCapture == null)
        {
            var keys = KeyBindings.Of(World);
            if (keys.Pressed(Input, GameAction.Pause) || Input.GetPadButtonDown(PadButton.Start)) gameM?.Pause();
            // Taking a move back and trying again work on the loss panel too: that is where they are wanted.
            else if (keys.Pressed(Input, GameAction.Undo) || Input.GetKeyDown(Key.Backspace) || Input.GetPadButtonDown(PadButton.LeftShoulder)) { gameM?.Undo(); return; }
            else if (keys.Pressed(Input, GameAction.Retry) || Input.GetPadButtonDown(PadButton.Y)) { gameM?.Retry(); return; }
            else if (keys.Pressed(Input, GameAction.Hint) || Input.GetPadButtonDown(PadButton.X)) gameM?.GetComponent<MoveHint>()?.Ask();
        }
        else if (paused && Input.GetPadButtonDown(PadButton.Start)) gameM?.Resume();
        if (paused || Input.GetKey(Key.Escape) || InputHolds.Active(World) || World.KeyboardCapture != null) return;
        var pressed = PressedMove();
        if (pressed != null) pending = pressed;
    }

    private Button? PressedMove()
    {
        var keys = KeyBindings.Of(World);
        var c = playerC!;
        foreach (var (action, button) in new[]
                 {
                     (GameAction.Front, c.front), (GameAction.Front2, c.front2), (GameAction.Left, c.left), (GameAction.Left2, c.left2),
                     (GameAction.Right, c.right), (GameAction.Right2, c.right2), (GameAction.Back, c.back), (GameAction.Back2, c.back2),
                 })
            if (keys.Pressed(Input, action)) return button;
        // The pad: the D-pad or the stick steers, the right shoulder held makes the double moves (the left one undoes).
        var twice = Input.GetPadButton(PadButton.RightShoulder);
        if (Input.GetPadButtonDown(PadButton.DpadUp)) return twice ? c.front2 : c.front;
        if (Input.GetPadButtonDown(PadButton.DpadLeft)) return twice ? c.left2 : c.left;
        if (Input.GetPadButtonDown(PadButton.DpadRight)) return twice ? c.right2 : c.right;
        if (Input.GetPadButtonDown(PadButton.DpadDown)) return twice ? c.back2 : c.back;
        return null;
    }

    public override void FixedUpdate()
    {
        if (pending == null) return;
        var b = pending;
        pending = null;
        // Refused only while the car waits for its move: between moves every button is off for a moment.
        if (!b.Click() && b.IsLive && gameM is { LevelOver: false } && playerC!.Buttons().Any(o => o is { interactable: true }))
        {
            refusal?.Refuse(b);
            PlayScene.PlaySound(World, "refused");
        }
    }

    /// <summary>The action of each move button, by its key in the pad's layout.</summary>
    public static GameAction ActionFor(string button) => button switch
    {
        "front" => GameAction.Front, "front2" => GameAction.Front2, "left" => GameAction.Left, "left2" => GameAction.Left2,
        "right" => GameAction.Right, "right2" => GameAction.Right2, "back" => GameAction.Back, _ => GameAction.Back2,
    };

    /// <summary>The key label shown on a move button: the player's keys, or the pad's buttons while a pad is in use.</summary>
    public static string HintFor(World world, string button) => HintFor(world, ActionFor(button));

    /// <summary>The key label of any action: the player's key, or the pad's button while a pad is in use.</summary>
    public static string HintFor(World world, GameAction action) =>
        world.Input.LastDevice == InputDevice.Pad ? KeyBindings.PadHint(action) : KeyBindings.Of(world).Hint(action);
}
