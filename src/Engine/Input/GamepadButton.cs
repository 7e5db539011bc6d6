namespace Rollway.Engine;

/// <summary>The buttons of the first gamepad, by position (A is the bottom face button, B the right one).</summary>
public enum GamepadButton
{
    A, B, X, Y,
    Start, Back,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftShoulder, RightShoulder,
}
