using System.Collections;
using Kestrano.Game.Core;
using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>
/// Owns the banner and the interstitial of one scene load. The client is initialised once per process; every load
/// of the scene builds a fresh banner and asks for a fresh interstitial.
/// </summary>
public sealed class AdmobScript : Component
{
    /// <summary>Seconds between reachability checks after a failed interstitial load.</summary>
    public const float ReconnectSeconds = 30f;

    public string IosAppId = "";
    public string AndroidAppId = "";
    public string IosBannerUnitId = "";
    public string AndroidBannerUnitId = "";
    public string Android_Interstitial = "";
    public string ios_Interstitial = "";

    /// <summary>The development device that gets test adverts; a setting of the build.</summary>
    public string TestDeviceId = "";

    public static IBannerAd? bannerView;
    public static IInterstitialAd? _interstitial;

    private bool is_close_interstitial;
    private IInterstitialAd? _subscribed;

    protected override void Awake()
    {
        InitializeOnce(Services.Get<IAdService>(), AndroidAppId);
        RequestBanner();
        RequestInterstitial();
    }

    protected override void OnDestroy()
    {
        bannerView?.Destroy();
        Unsubscribe();
    }

    /// <summary>The client is initialised at most once per process, by whichever component comes first.</summary>
    internal static void InitializeOnce(IAdService ads, string appId)
    {
        if (MasterData.AdmobOn) return;
        ads.Initialize(appId);
        MasterData.AdmobOn = true;
    }

    private void RequestBanner()
    {
        bannerView = Services.Get<IAdService>().CreateBanner(AndroidBannerUnitId);
        bannerView.Load(new AdRequest(TestDeviceId));
    }

    public void RequestInterstitial()
    {
        // The interstitial held over from the previous scene is released as well: its owner is gone, and a second
        // advert must never sit behind the new one.
        if (_interstitial != null && (is_close_interstitial || _subscribed != _interstitial))
        {
            if (_subscribed == _interstitial) Unsubscribe();
            _interstitial.Destroy();
        }
        _interstitial = Services.Get<IAdService>().CreateInterstitial(Android_Interstitial);
        var request = new AdRequest(TestDeviceId);
        _interstitial.Closed += HandleAdClosed;
        _interstitial.FailedToLoad += HandleAdReLoad;
        _subscribed = _interstitial;
        is_close_interstitial = false;
        _interstitial.Load(request);
    }

    private void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.Closed -= HandleAdClosed;
        _subscribed.FailedToLoad -= HandleAdReLoad;
        _subscribed = null;
    }

    private void HandleAdClosed(object? sender, EventArgs args)
    {
        MasterData.InterstitialClose = true;
        is_close_interstitial = true;
    }

    private void HandleAdReLoad(object? sender, EventArgs args)
    {
        is_close_interstitial = true;
        StartRoutine(_waitConnect());
    }

    private IEnumerator _waitConnect()
    {
        var platform = Services.Get<IPlatform>();
        while (true)
        {
            yield return new WaitForSeconds(ReconnectSeconds);
            if (platform.InternetReachable)
            {
                RequestInterstitial();
                yield break;
            }
        }
    }

    /// <summary>Shows the loaded interstitial; with none loaded the way out is clear at once.</summary>
    public static void InterstitialShow()
    {
        if (_interstitial != null && _interstitial.IsLoaded()) _interstitial.Show();
        else MasterData.InterstitialClose = true;
    }
}
