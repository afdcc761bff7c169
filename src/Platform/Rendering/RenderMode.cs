namespace Terminus.Platform.Rendering;

/// <summary>How a material's surface is blended with what is behind it.</summary>
public enum RenderMode
{
    /// <summary>Solid; drawn first, front to back.</summary>
    Opaque,

    /// <summary>Solid where the main colour's alpha (times the texture's) is at least 0.5, cut away elsewhere.</summary>
    Cutout,

    /// <summary>Alpha blended; drawn after the solid pass, back to front, without writing depth.</summary>
    Transparent,

    /// <summary>Added to what is behind (glows, beams); drawn with the transparent pass.</summary>
    Additive,
}
