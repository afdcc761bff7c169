using System.Numerics;

namespace Terminus.Platform.Input;

/// <summary>One finger on the screen this frame. Positions are screen pixels from the lower-left corner, y up.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
{
    /// <summary>The finger is on the screen (it began, moved or rested this frame).</summary>
    public bool IsDown => phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
