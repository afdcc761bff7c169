/*
 * Selects the top or bottom placement passed to IAdService.LoadBanner.
 */
namespace Terminus.Platform.Services;

public enum BannerPosition
{
    Top,
    Bottom,
}
