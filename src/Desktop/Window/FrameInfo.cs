using Terminus.Desktop.Rendering;

namespace Terminus.Desktop.Window;

/// <summary>One frame of the window loop: its number, the time the loop measured, and the renderer that drew it.</summary>
public readonly record struct FrameInfo(long Frame, float DeltaSeconds, double StepMilliseconds, RaylibRenderer Renderer)
{
    /// <summary>What the renderer did this frame.</summary>
    public RenderStats Stats => Renderer.Stats;
}
