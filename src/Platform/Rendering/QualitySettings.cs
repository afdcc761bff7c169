namespace Terminus.Platform.Rendering;

/// <summary>Graphics quality: 0 Low, 1 Medium, 2 High.</summary>
public sealed class QualitySettings
{
    public int Level { get; set; } = 1;
}
