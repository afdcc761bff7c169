using Terminus.Desktop.Rendering;

namespace Terminus.Desktop.Window;

/// <summary>One frame of the window loop: its number, the time the loop measured, and what the renderer did.</summary>
public readonly record struct FrameInfo(long Frame, float DeltaSeconds, double StepMilliseconds, RenderStats Stats);
