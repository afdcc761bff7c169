namespace Terminus.Platform.Input;

/// <summary>Fills the frame's input from a device (the desktop) or a script (tests).</summary>
public interface IInputSource
{
    void Sample(InputState state, float realDeltaSeconds);
}
