/*
 * Collects input requested by method calls and hands it over when Poll copies it into an
 * InputFrame. Buttons, keys and pad buttons each have three arrays: held lasts until a release,
 * while pressed and released record changes since the last poll and are cleared by it. The other
 * methods change this state under one lock, which Poll also takes, so calls may come from another
 * thread.
 */
using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// Input driven by code. Calls made between frames take effect at the next frame; a press and a
/// release requested before the same frame both happen in it.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly object _gate = new();
    private readonly bool[] _buttonHeld = new bool[InputFrame.ButtonCount];
    private readonly bool[] _buttonPressed = new bool[InputFrame.ButtonCount];
    private readonly bool[] _buttonReleased = new bool[InputFrame.ButtonCount];
    private readonly bool[] _keyHeld = new bool[InputFrame.KeyCount];
    private readonly bool[] _keyPressed = new bool[InputFrame.KeyCount];
    private readonly bool[] _keyReleased = new bool[InputFrame.KeyCount];
    private readonly bool[] _padHeld = new bool[InputFrame.PadButtonCount];
    private readonly bool[] _padPressed = new bool[InputFrame.PadButtonCount];
    private readonly bool[] _padReleased = new bool[InputFrame.PadButtonCount];
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _pointer;
    private Vector2 _leftStick;
    private bool _padConnected;

    /// <summary>
    /// The latest requested position, which a frame may not have received yet.
    /// </summary>
    public Vector2 PointerPosition
    {
        get { lock (_gate) return _pointer; }
    }

    public void MovePointer(Vector2 position)
    {
        lock (_gate)
            _pointer = position;
    }

    public void PressPointer(int button = 0)
    {
        lock (_gate)
        {
            // Pressing a button that is already held does nothing, so a repeated call gives no
            // second press.
            if (_buttonHeld[button])
                return;
            _buttonHeld[button] = true;
            _buttonPressed[button] = true;
        }
    }

    public void ReleasePointer(int button = 0)
    {
        lock (_gate)
        {
            if (!_buttonHeld[button])
                return;
            _buttonHeld[button] = false;
            // The pressed flag is left set, so a press and release before one poll reach the frame
            // as pressed and released but not held.
            _buttonReleased[button] = true;
        }
    }

    /// <summary>A press and release at <paramref name="position"/> within one frame.</summary>
    public void Tap(Vector2 position, int button = 0)
    {
        MovePointer(position);
        // The press must come first, as a release is ignored unless the button is held. If it was
        // already held, the tap only releases it.
        PressPointer(button);
        ReleasePointer(button);
    }

    public void HoldKey(KeyCode key)
    {
        lock (_gate)
        {
            if (_keyHeld[(int)key])
                return;
            _keyHeld[(int)key] = true;
            _keyPressed[(int)key] = true;
        }
    }

    public void ReleaseKey(KeyCode key)
    {
        lock (_gate)
        {
            if (!_keyHeld[(int)key])
                return;
            _keyHeld[(int)key] = false;
            _keyReleased[(int)key] = true;
        }
    }

    public void TapKey(KeyCode key)
    {
        HoldKey(key);
        ReleaseKey(key);
    }

    /// <summary>Plugs a gamepad in or out (holding a pad button or moving the stick plugs one in).</summary>
    public void ConnectPad(bool connected = true)
    {
        lock (_gate)
        {
            _padConnected = connected;
            // Unplugging centres the stick, so plugging in again does not bring back the old
            // position.
            if (!connected)
                _leftStick = Vector2.Zero;
        }
    }

    /// <summary>Puts the left stick at <paramref name="stick"/> (x right, y up, -1..1) until moved again.</summary>
    public void MoveLeftStick(Vector2 stick)
    {
        lock (_gate)
        {
            _padConnected = true;
            _leftStick = stick;
        }
    }

    public void HoldPadButton(GamepadButton button)
    {
        lock (_gate)
        {
            // Set before the held check, so holding a button that is already down still plugs the
            // pad in.
            _padConnected = true;
            if (_padHeld[(int)button])
                return;
            _padHeld[(int)button] = true;
            _padPressed[(int)button] = true;
        }
    }

    public void ReleasePadButton(GamepadButton button)
    {
        lock (_gate)
        {
            if (!_padHeld[(int)button])
                return;
            _padHeld[(int)button] = false;
            _padReleased[(int)button] = true;
        }
    }

    public void TapPadButton(GamepadButton button)
    {
        HoldPadButton(button);
        ReleasePadButton(button);
    }

    /// <summary>
    /// Text gathers across calls until the next poll and sets no key flags; use the key methods for
    /// those.
    /// </summary>
    public void Type(string text)
    {
        lock (_gate)
            _typed.Append(text);
    }

    /// <summary>
    /// Held flags, pointer and stick are repeated in every poll, while pressed flags, released
    /// flags and text are delivered once. With no calls in between, a key held before the first
    /// poll is pressed and held in it, then only held in the second.
    /// </summary>
    public void Poll(InputFrame frame)
    {
        lock (_gate)
        {
            frame.PointerPosition = _pointer;
            Copy(_buttonHeld, _buttonPressed, _buttonReleased, frame.ButtonHeld, frame.ButtonPressed, frame.ButtonReleased);
            Copy(_keyHeld, _keyPressed, _keyReleased, frame.KeyHeld, frame.KeyPressed, frame.KeyReleased);
            Copy(_padHeld, _padPressed, _padReleased, frame.PadHeld, frame.PadPressed, frame.PadReleased);
            frame.PadConnected = _padConnected;
            frame.LeftStick = _leftStick;
            // Added after whatever text the frame already has, then cleared here so it is not
            // delivered twice.
            frame.Typed.Append(_typed);
            _typed.Clear();
        }
    }

    /// <summary>
    /// Copies one set of flags, then resets the pressed and released sources. The target arrays
    /// must be at least as long as held.
    /// </summary>
    private static void Copy(bool[] held, bool[] pressed, bool[] released, bool[] toHeld, bool[] toPressed, bool[] toReleased)
    {
        for (var i = 0; i < held.Length; i++)
        {
            toHeld[i] = held[i];
            toPressed[i] = pressed[i];
            toReleased[i] = released[i];
            pressed[i] = false;
            released[i] = false;
        }
    }
}
