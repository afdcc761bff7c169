using Terminus.Platform.Core;

namespace Terminus.Game.Population;

/// <summary>The path an agent follows: one lane <see cref="w"/> of a walk path.</summary>
public class MovePath : Component
{
    public WalkPath? walkPath;

    /// <summary>Index of the lane of <see cref="walkPath"/> that this agent uses.</summary>
    public int w;
}
