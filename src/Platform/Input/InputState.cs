namespace Terminus.Platform.Input;

/// <summary>The input of the current frame: keys, axes, pointers and touches, acceleration.</summary>
public sealed class InputState
{
    internal void BeginFrame()
    {
    }
}
