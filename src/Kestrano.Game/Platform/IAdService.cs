namespace Kestrano.Game.Platform;

/// <summary>The advertising client: one-time initialisation, a banner at the bottom, interstitials.</summary>
public interface IAdService
{
    void Initialize(string appId);
    IBannerAd CreateBanner(string unitId);
    IInterstitialAd CreateInterstitial(string unitId);
}
