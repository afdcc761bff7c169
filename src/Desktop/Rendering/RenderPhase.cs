namespace Terminus.Desktop.Rendering;

/// <summary>The parts of a frame the renderer can time (see <see cref="RaylibRenderer.TimePhases"/>).</summary>
public enum RenderPhase
{
    Setup,
    Shadows,
    Opaque,
    Sky,
    Transparent,
    Effects,
    Post,
    Ui,
}
