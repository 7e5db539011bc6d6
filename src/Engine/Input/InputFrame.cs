using System.Numerics;

namespace Rollway.Engine;

/// <summary>
/// What an input source reports for one frame: the pointer, its buttons and the keys, each with
/// whether it is held now and whether it went down or up during the frame (both can happen in one
/// frame), and the characters typed.
/// </summary>
public sealed class InputFrame
{
    public const int ButtonCount = 3;
    internal static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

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
        Typed.Clear();
        Scroll = Vector2.Zero;
    }
}
