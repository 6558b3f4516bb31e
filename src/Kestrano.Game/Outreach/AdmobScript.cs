using System.Collections;
using Kestrano.Game.Core;
using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>
/// Owns the banner and the interstitial of one scene load. The client is initialised once per game; every load of
/// the scene builds a fresh banner and asks for a fresh interstitial.
/// </summary>
public sealed class AdmobScript : GameBehaviour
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

    private AdmobSlots? _slots;

    // The engine's slots, under the names the game gives them.
    private AdmobSlots Slots => _slots ??= Engine.Admob;

    private bool is_close_interstitial;
    private IInterstitialAd? _subscribed;

    protected override void Awake()
    {
        InitializeOnce(MasterData, Services.Get<IAdService>(), AndroidAppId);
        RequestBanner();
        RequestInterstitial();
    }

    protected override void OnDestroy()
    {
        Slots.bannerView?.Destroy();
        Unsubscribe();
    }

    /// <summary>The client is initialised at most once per game, by whichever component comes first.</summary>
    internal static void InitializeOnce(MasterData master, IAdService ads, string appId)
    {
        if (master.AdmobOn) return;
        ads.Initialize(appId);
        master.AdmobOn = true;
    }

    private void RequestBanner()
    {
        Slots.bannerView = Services.Get<IAdService>().CreateBanner(AndroidBannerUnitId);
        Slots.bannerView.Load(new AdRequest(TestDeviceId));
    }

    public void RequestInterstitial()
    {
        // The interstitial held over from the previous scene is released as well: its owner is gone, and a second
        // advert must never sit behind the new one.
        if (Slots._interstitial != null && (is_close_interstitial || _subscribed != Slots._interstitial))
        {
            if (_subscribed == Slots._interstitial) Unsubscribe();
            Slots._interstitial.Destroy();
        }
        Slots._interstitial = Services.Get<IAdService>().CreateInterstitial(Android_Interstitial);
        var request = new AdRequest(TestDeviceId);
        Slots._interstitial.Closed += HandleAdClosed;
        Slots._interstitial.FailedToLoad += HandleAdReLoad;
        _subscribed = Slots._interstitial;
        is_close_interstitial = false;
        Slots._interstitial.Load(request);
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
    public static void InterstitialShow(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Admob._interstitial is { } ad && ad.IsLoaded()) ad.Show();
        else engine.MasterData.InterstitialClose = true;
    }
}
