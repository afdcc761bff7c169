namespace Terminus.Platform.Input;

/// <summary>Gamepad axes; sticks run −1 … 1 with Y positive up, triggers 0 … 1.</summary>
public enum GamepadAxis
{
    LeftX = 0,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
