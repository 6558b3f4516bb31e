using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>Owns the banner and the interstitial. (Completed with the advertising work.)</summary>
public sealed class AdmobScript : Component
{
    public static IBannerAd? bannerView;
    public static IInterstitialAd? _interstitial;

    public static void InterstitialShow()
    {
        if (_interstitial != null && _interstitial.IsLoaded()) _interstitial.Show();
        else Core.MasterData.InterstitialClose = true;
    }
}
