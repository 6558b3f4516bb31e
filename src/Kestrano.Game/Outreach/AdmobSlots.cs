using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>
/// The banner and the interstitial the advert owner holds (as the game names them: <c>bannerView</c>,
/// <c>_interstitial</c>). They belong to the engine and outlive a reload of the scene, so that the fresh scene's
/// owner can release what the old one left behind.
/// </summary>
public sealed class AdmobSlots
{
    public IBannerAd? bannerView;
    public IInterstitialAd? _interstitial;
}

/// <summary>The advert slots of an engine, which <c>KestranoGame.Configure</c> gives it once.</summary>
public static class EngineAdverts
{
    extension(Engine engine)
    {
        public AdmobSlots Admob => engine.Services.Get<AdmobSlots>();
    }
}
