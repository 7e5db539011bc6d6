using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// The input of the current frame as game code reads it: the primary pointer (the left mouse button
/// stands for the first touch), keys, the smoothed horizontal and vertical keyboard axes, and the
/// first gamepad (its buttons and its left stick with a dead zone).
/// Read once at the start of each frame from <see cref="Source"/>.
/// </summary>
public sealed class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    /// <summary>Units per second an axis moves toward a held direction, and back to rest.</summary>
    private const float AxisSensitivity = 3f;
    private const float AxisGravity = 3f;

    /// <summary>Stick deflections below this are rest (worn sticks never quite centre).</summary>
    public const float StickDeadZone = 0.2f;

    private readonly InputFrame _frame = new();
    private Vector2 _previousPointer;
    private bool _hasPreviousPointer;
    private float _horizontal;
    private float _vertical;

    /// <summary>Where input comes from; the window host sets the real mouse and keyboard, tests a <see cref="ScriptedInput"/>.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Pointer position in pixels, y upward.</summary>
    public Vector2 MousePosition => _frame.PointerPosition;

    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    public Vector2 ScrollDelta => _frame.Scroll;

    /// <summary>Several touches at once; there is only one pointer on the desktop, so this changes nothing there.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>1 while the primary button is held (the desktop's stand-in for a touch), else 0.</summary>
    public int TouchCount => _frame.ButtonHeld[0] ? 1 : 0;

    /// <summary>Characters typed this frame.</summary>
    public string InputString { get; private set; } = "";

    public bool GetMouseButton(int button) => IsButton(button) && _frame.ButtonHeld[button];

    public bool GetMouseButtonDown(int button) => IsButton(button) && _frame.ButtonPressed[button];

    public bool GetMouseButtonUp(int button) => IsButton(button) && _frame.ButtonReleased[button];

    public bool GetKey(KeyCode key) => _frame.KeyHeld[(int)key];

    public bool GetKeyDown(KeyCode key) => _frame.KeyPressed[(int)key];

    public bool GetKeyUp(KeyCode key) => _frame.KeyReleased[(int)key];

    /// <summary>The smoothed axis value in -1..1 ("Horizontal": A/D and left/right arrows; "Vertical": W/S and up/down arrows).</summary>
    public float GetAxis(string axis) => axis switch
    {
        Horizontal => _horizontal,
        Vertical => _vertical,
        _ => 0f,
    };

    /// <summary>The axis without smoothing: -1, 0 or 1.</summary>
    public float GetAxisRaw(string axis) => axis switch
    {
        Horizontal => RawAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow),
        Vertical => RawAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow),
        _ => 0f,
    };

    public bool PadConnected => _frame.PadConnected;

    public bool GetPadButton(GamepadButton button) => _frame.PadHeld[(int)button];

    public bool GetPadButtonDown(GamepadButton button) => _frame.PadPressed[(int)button];

    public bool GetPadButtonUp(GamepadButton button) => _frame.PadReleased[(int)button];

    /// <summary>
    /// The left stick, x right and y up, no longer than 1: zero inside the dead zone, and rescaled
    /// beyond it so that the smallest push past the dead zone starts from zero.
    /// </summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>Where the player steers without the pointer: the smoothed keyboard axes and the left stick, no longer than 1.</summary>
    public Vector2 Steering
    {
        get
        {
            var steer = new Vector2(_horizontal, _vertical) + LeftStick;
            var length = steer.Length();
            return length > 1f ? steer / length : steer;
        }
    }

    internal void BeginFrame(float unscaledDelta)
    {
        _frame.ClearEdges();
        Source?.Poll(_frame);
        var pointer = _frame.PointerPosition;
        MouseDelta = _hasPreviousPointer ? pointer - _previousPointer : Vector2.Zero;
        _previousPointer = pointer;
        _hasPreviousPointer = true;
        InputString = _frame.Typed.Length == 0 ? "" : _frame.Typed.ToString();
        _horizontal = Smooth(_horizontal, GetAxisRaw(Horizontal), unscaledDelta);
        _vertical = Smooth(_vertical, GetAxisRaw(Vertical), unscaledDelta);
        LeftStick = _frame.PadConnected ? DeadZone(_frame.LeftStick) : Vector2.Zero;
    }

    private static Vector2 DeadZone(Vector2 stick)
    {
        var length = stick.Length();
        if (length <= StickDeadZone)
            return Vector2.Zero;
        var scaled = MathF.Min((length - StickDeadZone) / (1f - StickDeadZone), 1f);
        return stick * (scaled / length);
    }

    private float RawAxis(KeyCode positive, KeyCode positiveAlt, KeyCode negative, KeyCode negativeAlt)
    {
        var value = 0f;
        if (GetKey(positive) || GetKey(positiveAlt))
            value += 1f;
        if (GetKey(negative) || GetKey(negativeAlt))
            value -= 1f;
        return value;
    }

    /// <summary>Moves toward the held direction, snapping through zero when the direction reverses.</summary>
    private static float Smooth(float current, float target, float dt)
    {
        if (target == 0f)
            return MathUtil.MoveTowards(current, 0f, AxisGravity * dt);
        if (current != 0f && MathF.Sign(current) != MathF.Sign(target))
            current = 0f;
        return MathUtil.MoveTowards(current, target, AxisSensitivity * dt);
    }

    private static bool IsButton(int button) => button is >= 0 and < InputFrame.ButtonCount;
}
