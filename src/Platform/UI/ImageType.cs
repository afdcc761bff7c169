namespace Terminus.Platform.UI;

public enum ImageType
{
    /// <summary>The sprite (or a plain rectangle) stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only the part given by <see cref="Image.fillAmount"/> is drawn (progress bars, gauges).</summary>
    Filled,
}
