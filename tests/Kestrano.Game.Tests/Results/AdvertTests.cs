/*
 * Follows adverts from scene load to closing, in two setups. The default host records banners,
 * interstitials and initialisations in game.Ads, which shows how often they are created and
 * released; with houseAds the real house adverts run, so their load delay, display and closing can
 * be timed. AdmobScript holds the current banner and interstitial, while MasterData carries the
 * flags: AdmobOn for a client already initialised and InterstitialClose for the way being clear to
 * go on.
 */
using Kestrano.Game.Core;
using Kestrano.Game.Outreach;
using Kestrano.Game.Platform;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Results.ResultScreens;

namespace Kestrano.Game.Tests.Results;

public class AdvertTests
{
    [Fact]
    public void Every_scene_load_builds_a_banner_and_a_request_but_the_client_is_initialised_once()
    {
        using var game = new GameTestHost();
        game.Step();
        Assert.True(game.MasterData.AdmobOn);
        // Single also asserts that the first scene start made exactly one of each; the second load
        // must then bring both counts to two.
        var firstBanner = game.Ads.Banners.Single();
        var firstAd = game.Ads.Interstitials.Single();
        Assert.Equal(game.Content.Settings.AdTestDeviceId, firstAd.Request!.TestDeviceId);
        Assert.True(HouseAdService.IsTestDeviceId(firstAd.Request.TestDeviceId));

        game.Engine.LoadScene("main");
        game.Step();

        Assert.Equal(1, game.Ads.Initializations);
        Assert.Equal(2, game.Ads.Banners.Count);
        Assert.True(firstBanner.Destroyed);
        Assert.Same(game.Ads.Banners[1], game.Engine.Admob.bannerView);
        Assert.Equal(2, game.Ads.Interstitials.Count);
        Assert.True(firstAd.Destroyed, "the interstitial held over from the last scene is released");
        Assert.Same(game.Ads.Interstitials[1], game.Engine.Admob._interstitial);
    }

    [Fact]
    public void The_second_initialiser_does_not_initialise_again()
    {
        using var game = new GameTestHost();
        game.Step(2);
        Assert.Equal(1, game.Ads.Initializations);

        // Clearing AdmobOn shows that the flag is what holds initialisation back: with it down,
        // the added component raises the count from 1 to 2 and sets the flag again.
        game.MasterData.AdmobOn = false;
        game.Scene.CreateObject("Reset").AddComponent<GoogleMobileAdsResetScript>();
        game.Step(2);
        Assert.Equal(2, game.Ads.Initializations);
        Assert.True(game.MasterData.AdmobOn);
    }

    [Fact]
    public void Showing_with_nothing_loaded_clears_the_way_at_once()
    {
        using var game = new GameTestHost();
        // Set before the scene is loaded again, so the interstitial that this load requests is one
        // that fails.
        game.Ads.FailLoads = true;
        game.Engine.LoadScene("main");
        game.Step();
        AdmobScript.InterstitialShow(game.Engine);
        Assert.True(game.MasterData.InterstitialClose);
        Assert.False(game.Ads.Interstitials.Last().Shown);
    }

    [Fact]
    public void Without_network_the_interstitial_is_asked_again_at_the_first_thirty_second_check_that_finds_one()
    {
        // The scene is loaded by hand further down, because Reachability has to be in place before
        // the first request is made.
        using var game = new GameTestHost(houseAds: true, load: false);
        bool online = false;
        game.Platform.Reachability = () => online;
        game.Engine.LoadScene("main");
        double t0 = game.Engine.Time.Time;
        var first = (HouseInterstitialAd)game.Engine.Admob._interstitial!;

        // The load fails half a second in; the checks follow 30 s and 60 s after that.
        RunTo(game, t0, HouseAdService.LoadSeconds + 0.1);
        Assert.False(first.IsLoaded());
        // With the failure at 0.5 s the checks fall at 30.5 s and 60.5 s. At 30.8 s the first has
        // passed offline and kept the old advert.
        RunTo(game, t0, 30.8);
        Assert.Same(first, game.Engine.Admob._interstitial);
        online = true;
        // Being online again changes nothing by itself: at 60.3 s the old advert is still held,
        // and only the check at 60.5 s replaces it.
        RunTo(game, t0, 60.3);
        Assert.Same(first, game.Engine.Admob._interstitial);
        RunTo(game, t0, 60.7);
        var second = (HouseInterstitialAd)game.Engine.Admob._interstitial!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        // The new request is about 0.2 s old here, so it still has its own load delay to run.
        Assert.False(second.IsLoaded());
        game.Advance(HouseAdService.LoadSeconds + 0.05);
        Assert.True(second.IsLoaded());
    }

    [Fact]
    public void A_house_interstitial_loads_shortly_after_its_request_and_reports_its_closing_on_the_next_frame()
    {
        using var game = new GameTestHost(houseAds: true);
        var ad = (HouseInterstitialAd)game.Engine.Admob._interstitial!;
        // The two waits land 0.1 s before and 0.1 s after LoadSeconds, which brackets the moment
        // of loading.
        game.Advance(HouseAdService.LoadSeconds - 0.1);
        Assert.False(ad.IsLoaded());
        game.Advance(0.2);
        Assert.True(ad.IsLoaded());

        int closed = 0;
        ad.Closed += (_, _) => closed++;
        AdmobScript.InterstitialShow(game.Engine);
        game.Step();
        Assert.True(IsShown(game.Find("InterstitialAd")));
        Assert.NotEqual("", game.Get<Label>("InterstitialTitle").Text);
        Assert.False(game.MasterData.InterstitialClose);

        game.Tap("InterstitialCloseButton");
        Assert.False(IsShown(game.Find("InterstitialAd")));
        // The tap hides the advert at once but the Closed event waits for the next step, so code
        // that reacts to closing runs a frame later, and InterstitialClose is set with it.
        Assert.Equal(0, closed);
        game.Step();
        Assert.Equal(1, closed);
        Assert.True(game.MasterData.InterstitialClose);
        Assert.False(ad.IsLoaded(), "an interstitial is shown once");
    }

    [Fact]
    public void The_house_banner_shows_only_when_loaded_and_asked_and_its_button_opens_the_advertised_page()
    {
        using var game = new GameTestHost(houseAds: true);
        game.Step();
        var banner = (HouseBannerAd)game.Engine.Admob.bannerView!;
        // Show is called once, before loading is done. The request is remembered, and the banner
        // appears by itself when the load completes.
        banner.Show();
        game.Step();
        Assert.False(IsShown(game.Find("BannerAd")), "an empty banner takes no room");
        game.Advance(HouseAdService.LoadSeconds + 0.05);
        Assert.True(banner.IsVisible);
        Assert.True(IsShown(game.Find("BannerAd")));

        game.Tap("BannerAdOpenButton");
        Assert.Contains(game.Platform.OpenedUrls, u => u.StartsWith("https://", StringComparison.Ordinal));

        // Hide takes effect in the scene on the following step, hence the step before the check.
        banner.Hide();
        game.Step();
        Assert.False(IsShown(game.Find("BannerAd")));
    }

    [Fact]
    public void With_adverts_off_nothing_ever_loads_and_a_due_interstitial_is_skipped()
    {
        using var game = new GameTestHost(houseAds: true, settings: new GameSettings { AdsEnabled = false });
        game.Engine.Admob.bannerView!.Show();
        // Forty seconds outlasts both the load delay and a thirty second check, so a late retry
        // would show up too.
        game.Advance(40);
        Assert.False(game.Engine.Admob.bannerView!.IsVisible);
        Assert.False(game.Engine.Admob._interstitial!.IsLoaded());
        Assert.False(IsShown(game.Find("BannerAd")));

        // Makes an interstitial due on this retry. The count must still return to 0 and the reload
        // must start within 0.1 s, so the player is not left waiting for an advert that cannot
        // come.
        game.MasterData.AdCount = 2;
        StartChallengeResult(game, level: 0, answers: 0);
        game.Advance(12.5);
        game.Tap("ChallengeRetryButton");
        Assert.Equal(0, game.MasterData.AdCount);
        Assert.False(IsShown(game.Find("InterstitialAd")));
        Assert.True(ReloadsWithin(game, 0.1));
    }
}
