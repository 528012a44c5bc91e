using GetawayGrid.Engine;
using GetawayGrid.Game.Platform;

namespace GetawayGrid.Game.Play;

/// <summary>
/// Keyboard play: the arrow keys and W, A, S, D press the front, left, right and back buttons,
/// with Shift their double moves; Z or Backspace takes the last move back, R tries the same maze again. A key presses its button exactly as a click would, so it only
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

    private Button? pending;

    public override void Start()
    {
        playerC ??= PlayScene.Player(World);
        gameM ??= PlayScene.Game(World);
    }

    public override void Update()
    {
        if (playerC == null) return;
        if (gameM?.panels?.pausePanel is { activeInHierarchy: true } || Input.GetKey(Key.Escape) || InputHolds.Active(World)) return;
        if (gameM != null)
        {
            // Taking a move back and trying again work on the loss panel too: that is where they are wanted.
            if (Input.GetKeyDown(Key.Z) || Input.GetKeyDown(Key.Backspace)) { gameM.Undo(); return; }
            if (Input.GetKeyDown(Key.R)) { gameM.Retry(); return; }
        }
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        Button? pressed = null;
        if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.W)) pressed = shift ? playerC.front2 : playerC.front;
        else if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A)) pressed = shift ? playerC.left2 : playerC.left;
        else if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D)) pressed = shift ? playerC.right2 : playerC.right;
        else if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.S)) pressed = shift ? playerC.back2 : playerC.back;
        if (pressed != null) pending = pressed;
    }

    public override void FixedUpdate()
    {
        if (pending == null) return;
        var b = pending;
        pending = null;
        b.Click();
    }

    /// <summary>The key labels shown on each move button.</summary>
    public static string HintFor(string button) => button switch
    {
        "front" => "W / ↑",
        "front2" => "Shift+W",
        "left" => "A / ←",
        "left2" => "Shift+A",
        "right" => "D / →",
        "right2" => "Shift+D",
        "back" => "S / ↓",
        "back2" => "Shift+S",
        _ => "",
    };
}
