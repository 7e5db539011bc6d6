/*
 * Fills an InputFrame from raylib's current mouse, keyboard and gamepad state each time Poll is
 * called. Two static tables, built once, translate engine indexes into raylib's codes: the
 * position in the table is the engine's value and the entry is what raylib is asked about. Poll
 * reads the pointer, buttons, keys and wheel itself, then hands text to ReadTyped and the pad to
 * ReadPad. The class keeps no state between calls, so held, pressed and released flags come
 * straight from raylib.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Rollway.Engine;

/// <summary>
/// The window's mouse, keyboard and first gamepad: pointer in pixels with y upward from the bottom-left
/// corner, the left, right and middle buttons, the keys, typed characters, the wheel, and the pad's
/// left stick and buttons. Window thread only.
/// raylib samples button and key state once per frame, so a press and release within one frame are not seen.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// The position here is the button index in the frame's arrays: 0 left, 1 right, 2 middle.
    /// </summary>
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private static readonly KeyboardKey[] Keys = BuildKeyMap();
    /// <summary>
    /// The raylib type is written in full because the bare name GamepadButton means the engine's
    /// own enum in this namespace.
    /// </summary>
    private static readonly Raylib_cs.GamepadButton[] PadButtons = BuildPadMap();
    private const int Pad = 0;

    public void Poll(InputFrame frame)
    {
        var mouse = Raylib.GetMousePosition();
        // raylib measures y down from the top, so it is subtracted from the window height: in a
        // 720-pixel window, a mouse y of 700 becomes 20.
        frame.PointerPosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        frame.PointerPresent = Raylib.IsCursorOnScreen();
        for (var i = 0; i < Buttons.Length; i++)
        {
            frame.ButtonHeld[i] = Raylib.IsMouseButtonDown(Buttons[i]);
            frame.ButtonPressed[i] = Raylib.IsMouseButtonPressed(Buttons[i]);
            frame.ButtonReleased[i] = Raylib.IsMouseButtonReleased(Buttons[i]);
        }
        // Starts at 1, so the frame's entry 0 is not touched.
        for (var i = 1; i < Keys.Length; i++)
        {
            var key = Keys[i];
            // A key with no raylib counterpart keeps the table's default, Null, and its flags in
            // the frame are left as they were.
            if (key == KeyboardKey.Null)
                continue;
            frame.KeyHeld[i] = Raylib.IsKeyDown(key);
            frame.KeyPressed[i] = Raylib.IsKeyPressed(key);
            frame.KeyReleased[i] = Raylib.IsKeyReleased(key);
        }
        ReadTyped(frame.Typed);
        frame.Scroll = Raylib.GetMouseWheelMoveV();
        ReadPad(frame);
    }

    private static void ReadPad(InputFrame frame)
    {
        frame.PadConnected = Raylib.IsGamepadAvailable(Pad);
        if (!frame.PadConnected)
        {
            // With no pad connected, the stick is centred and held buttons are dropped, so a pad
            // unplugged mid-press does not stay held.
            frame.LeftStick = Vector2.Zero;
            Array.Clear(frame.PadHeld);
            return;
        }
        // raylib's stick y grows downward; ours grows upward like the pointer's.
        frame.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        for (var i = 0; i < PadButtons.Length; i++)
        {
            frame.PadHeld[i] = Raylib.IsGamepadButtonDown(Pad, PadButtons[i]);
            frame.PadPressed[i] = Raylib.IsGamepadButtonPressed(Pad, PadButtons[i]);
            frame.PadReleased[i] = Raylib.IsGamepadButtonReleased(Pad, PadButtons[i]);
        }
    }

    /// <summary>
    /// Face buttons are matched by position: A is the bottom one, B the right, X the left and Y the
    /// top.
    /// </summary>
    private static Raylib_cs.GamepadButton[] BuildPadMap()
    {
        var map = new Raylib_cs.GamepadButton[InputFrame.PadButtonCount];
        map[(int)GamepadButton.A] = Raylib_cs.GamepadButton.RightFaceDown;
        map[(int)GamepadButton.B] = Raylib_cs.GamepadButton.RightFaceRight;
        map[(int)GamepadButton.X] = Raylib_cs.GamepadButton.RightFaceLeft;
        map[(int)GamepadButton.Y] = Raylib_cs.GamepadButton.RightFaceUp;
        map[(int)GamepadButton.Start] = Raylib_cs.GamepadButton.MiddleRight;
        map[(int)GamepadButton.Back] = Raylib_cs.GamepadButton.MiddleLeft;
        map[(int)GamepadButton.DPadUp] = Raylib_cs.GamepadButton.LeftFaceUp;
        map[(int)GamepadButton.DPadDown] = Raylib_cs.GamepadButton.LeftFaceDown;
        map[(int)GamepadButton.DPadLeft] = Raylib_cs.GamepadButton.LeftFaceLeft;
        map[(int)GamepadButton.DPadRight] = Raylib_cs.GamepadButton.LeftFaceRight;
        map[(int)GamepadButton.LeftShoulder] = Raylib_cs.GamepadButton.LeftTrigger1;
        map[(int)GamepadButton.RightShoulder] = Raylib_cs.GamepadButton.RightTrigger1;
        return map;
    }

    private static void ReadTyped(StringBuilder typed)
    {
        // One Unicode character takes at most two UTF-16 units.
        Span<char> buffer = stackalloc char[2];
        // Each call takes one character off raylib's queue and 0 means it is empty, so the loop
        // collects everything typed since the last poll, in order.
        for (var code = Raylib.GetCharPressed(); code > 0; code = Raylib.GetCharPressed())
        {
            // Surrogates and values beyond Unicode's range are skipped, and the loop goes on to
            // the next character.
            if (!Rune.TryCreate(code, out var rune))
                continue;
            var length = rune.EncodeToUtf16(buffer);
            typed.Append(buffer[..length]);
        }
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[InputFrame.KeyCount];
        // The offset from A carries over to raylib's enum, so C, two after A, maps to
        // KeyboardKey.A + 2. This needs both enums to list the letters consecutively; the digit
        // and function key loops rely on the same.
        for (var k = KeyCode.A; k <= KeyCode.Z; k++)
            map[(int)k] = KeyboardKey.A + (k - KeyCode.A);
        for (var k = KeyCode.Alpha0; k <= KeyCode.Alpha9; k++)
            map[(int)k] = KeyboardKey.Zero + (k - KeyCode.Alpha0);
        for (var k = KeyCode.F1; k <= KeyCode.F12; k++)
            map[(int)k] = KeyboardKey.F1 + (k - KeyCode.F1);
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Return] = KeyboardKey.Enter;
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.Delete] = KeyboardKey.Delete;
        map[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        map[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        map[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        map[(int)KeyCode.Home] = KeyboardKey.Home;
        map[(int)KeyCode.End] = KeyboardKey.End;
        map[(int)KeyCode.Minus] = KeyboardKey.Minus;
        map[(int)KeyCode.Equals] = KeyboardKey.Equal;
        map[(int)KeyCode.Period] = KeyboardKey.Period;
        map[(int)KeyCode.Comma] = KeyboardKey.Comma;
        map[(int)KeyCode.BackQuote] = KeyboardKey.Grave;
        map[(int)KeyCode.PageUp] = KeyboardKey.PageUp;
        map[(int)KeyCode.PageDown] = KeyboardKey.PageDown;
        return map;
    }
}
