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

/// <summary>
/// Parts of a frame the renderer can leave out for profiling (see <see cref="RaylibRenderer.ProfileSkip"/>):
/// the picture is then wrong, but what each part costs can be weighed by switching it within one run.
/// </summary>
[Flags]
public enum RenderPart
{
    None = 0,
    /// <summary>The canvases painted over the 3D picture.</summary>
    Ui = 1,
    /// <summary>The sky behind the scene.</summary>
    Sky = 2,
    /// <summary>The surfaces' sun shadow lookup (the shadow map is still drawn).</summary>
    ShadowLookup = 4,
    /// <summary>The sun's shadow map and every lookup of it.</summary>
    Shadows = 8,
    /// <summary>The opaque geometry handed to the rasteriser in slices (it is handed over in one piece).</summary>
    FlushSlices = 16,
    /// <summary>Trails, particles, world text and halos.</summary>
    Effects = 32,
    /// <summary>See-through surfaces.</summary>
    Transparent = 64,
}
