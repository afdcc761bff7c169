using Terminus.Platform.Core;

namespace Terminus.Desktop.UI;

/// <summary>Draws the running scene's canvases over the 3D picture.</summary>
public sealed class UiPainter
{
    private readonly GameHost host;

    public UiPainter(GameHost host) => this.host = host;

    /// <summary>Called by the renderer inside the frame's drawing, after the 3D cameras.</summary>
    public void Paint(Scene scene)
    {
    }
}
