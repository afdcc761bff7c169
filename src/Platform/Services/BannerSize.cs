namespace Terminus.Platform.Services;

/// <summary>How large a banner is; <see cref="Smart"/> adapts to the screen.</summary>
public enum BannerSize
{
    Smart,
    Standard,
}
