using Terminus.Platform.Core;

namespace Terminus.Platform.UI;

/// <summary>Routes the frame's pointers to the UI of the running scene.</summary>
public sealed class UiSystem
{
    private readonly GameHost host;

    public UiSystem(GameHost host) => this.host = host;

    internal void ProcessPointers(Scene scene)
    {
    }
}
