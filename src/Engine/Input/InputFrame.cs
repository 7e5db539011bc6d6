using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// What an input source reports for one frame: the pointer, its buttons, the keys and the gamepad, each with
/// whether it is held now and whether it went down or up during the frame (both can happen in one
/// frame), and the characters typed.
/// </summary>
public sealed class InputFrame
{
    public const int ButtonCount = 3;
    internal static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;
    internal static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;

    /// <summary>Pointer position in pixels, x to the right, y upward from the bottom-left corner.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the pointer is over the window at all.</summary>
    public bool PointerPresent { get; set; } = true;

    public bool[] ButtonHeld { get; } = new bool[ButtonCount];

    public bool[] ButtonPressed { get; } = new bool[ButtonCount];

    public bool[] ButtonReleased { get; } = new bool[ButtonCount];

    public bool[] KeyHeld { get; } = new bool[KeyCount];

    public bool[] KeyPressed { get; } = new bool[KeyCount];

    public bool[] KeyReleased { get; } = new bool[KeyCount];

    /// <summary>Whether a gamepad is connected.</summary>
    public bool PadConnected { get; set; }

    /// <summary>The gamepad's left stick, -1..1 on each axis, x right and y up, before any dead zone.</summary>
    public Vector2 LeftStick { get; set; }

    public bool[] PadHeld { get; } = new bool[PadButtonCount];

    public bool[] PadPressed { get; } = new bool[PadButtonCount];

    public bool[] PadReleased { get; } = new bool[PadButtonCount];

    /// <summary>Characters typed this frame, in order.</summary>
    public System.Text.StringBuilder Typed { get; } = new();

    public Vector2 Scroll { get; set; }

    /// <summary>Clears the edges and typed text; held state and pointer position carry over.</summary>
    internal void ClearEdges()
    {
        Array.Clear(ButtonPressed);
        Array.Clear(ButtonReleased);
        Array.Clear(KeyPressed);
        Array.Clear(KeyReleased);
        Array.Clear(PadPressed);
        Array.Clear(PadReleased);
        Typed.Clear();
        Scroll = Vector2.Zero;
    }
}
