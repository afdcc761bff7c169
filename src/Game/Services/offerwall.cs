using Terminus.Platform.Core;

#pragma warning disable CS8981 // the menu designers' name

namespace Terminus.Game.Services;

/// <summary>Opens the offerwall, and hides the no-ads button once ads are off.</summary>
public sealed class offerwall : Component
{
    public SceneObject? noAdsButton;

    /// <summary>The no-ads flag as this scene started (1 = ads off).</summary>
    public int noAds;

    public void showOfferWallAD() => Ads.ShowOfferwall();

    protected override void OnCreate() => noAds = Profile.GetInt("ads");

    protected override void OnFirstFrame()
    {
        if (noAds != 1) return;
        if (noAdsButton == null) Log.Warn($"{SceneObject.Path}: offerwall has no noAdsButton to hide.");
        else noAdsButton.SetActive(false);
    }
}
