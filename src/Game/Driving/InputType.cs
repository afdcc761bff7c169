namespace Terminus.Game.Driving;

/// <summary>Where the driver input comes from; the pause menu reads it.</summary>
public enum InputType
{
    Keyboard = 0,
    Mobile = 1,
}
