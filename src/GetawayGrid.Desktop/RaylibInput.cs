using System.Numerics;
using GetawayGrid.Engine;
using Raylib_cs;

namespace GetawayGrid.Desktop;

/// <summary>
/// Reads raylib's keyboard, gamepad and pointer into the game's input snapshot. The key table is
/// made by name on first use, which takes a while; the launcher makes it on a worker while the
/// window opens (<see cref="Prepare"/>), so neither the start nor the first frame that reads
/// the keys waits for it.
/// </summary>
internal static class RaylibInput
{
    /// <summary>Every key the game knows, by the raylib key of the same name.</summary>
    private static readonly (KeyboardKey rl, Key key)[] KeyMap = Enum.GetValues<Key>()
        .Where(k => k != Key.None)
        .Select(k => (Enum.Parse<KeyboardKey>(k.ToString()), k))
        .ToArray();

    private static readonly (GamepadButton rl, PadButton pad)[] PadMap =
    {
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleLeft, PadButton.Back), (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftThumb, PadButton.LeftStick), (GamepadButton.RightThumb, PadButton.RightStick),
    };

    public static void Prepare() => _ = KeyMap.Length + PadMap.Length;

    public static void Poll(InputSnapshot s)
    {
        s.KeysHeld.Clear();
        s.KeysPressed.Clear();
        s.KeyOrder.Clear();
        foreach (var (rl, key) in KeyMap) if (Raylib.IsKeyDown(rl)) s.KeysHeld.Add(key);
        // raylib queues key presses, so a key pressed and let go between two frames is not lost.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            foreach (var (rl, key) in KeyMap)
                if ((int)rl == k)
                {
                    s.KeysPressed.Add(key);
                    s.KeyOrder.Add(key);
                }
        s.PadHeld.Clear();
        s.PadConnected = Raylib.IsGamepadAvailable(0);
        if (s.PadConnected)
        {
            foreach (var (rl, pad) in PadMap) if (Raylib.IsGamepadButtonDown(0, rl)) s.PadHeld.Add(pad);
            s.PadStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        }
        s.PointerPosition = Raylib.GetMousePosition();
        s.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        s.Wheel = Raylib.GetMouseWheelMove();
        s.ScreenWidth = Raylib.GetScreenWidth();
        s.ScreenHeight = Raylib.GetScreenHeight();
    }
}
