namespace Terminus.Platform.Services;

/// <summary>The kinds of advert the ad service is set up for.</summary>
public enum AdUnit
{
    RewardedVideo,
    Interstitial,
    Offerwall,
    Banner,
}
