using Terminus.Platform.Core;

namespace Terminus.Game.Services;

/// <summary>A button that shows an interstitial when one is ready.</summary>
public sealed class ShowGecis : Component
{
    public void showInterstitial() => Initializeads.interstitialplay(Ads);
}
