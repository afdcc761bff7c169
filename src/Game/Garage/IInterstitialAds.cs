namespace Terminus.Game.Garage;

/// <summary>
/// What the level panel asks of the ads once a level is chosen: show an interstitial if one is ready.
/// The ads component of a scene implements it; a scene without one shows nothing.
/// </summary>
public interface IInterstitialAds
{
    void interstitialplay();
}
