/*
 * Runs an easy training game with house ads on and measures rectangles to check that the finish
 * and share buttons keep clear of the banner's button and the tray.
 */
using System.Numerics;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.CanvasRects;

namespace Kestrano.Game.Tests.Answering;

public class PlayLayoutTests
{
    [Fact]
    public void Finish_and_share_keep_a_fingers_width_from_the_banners_button_and_stay_clear_of_the_tray()
    {
        using var game = new GameTestHost(houseAds: true);
        PlayKit.StartGame(game, challenge: false, level: 0);
        // Play opens about six seconds after the level tap, so seven seconds lands inside it.
        game.Advance(7);
        Assert.True(game.Find("TrainingEndButton").ActiveInScene);
        Assert.Equal(Vector3.One, game.Find("BannerAd").Transform.LocalScale);

        var open = Rect(game, game.Find("BannerAdOpenButton"));
        var tray = Rect(game, game.Find("Tray"), world: true);
        foreach (var name in new[] { "TrainingEndButton", "ShareButton" })
        {
            var button = Rect(game, game.Find(name));
            // A gap of exactly 48 passes, while merely touching the tray, a gap of 0, fails.
            Assert.True(Gap(button, open) >= 48f, $"{name} is {Gap(button, open)} px from the banner's button");
            Assert.True(Gap(button, tray) > 0f, $"{name} overlaps the tray");
        }
        var banner = Rect(game, game.Find("BannerAd"));
        Assert.True(open.Min.Y >= banner.Min.Y && open.Max.Y <= banner.Max.Y, "the banner's button stays inside its strip");
    }
}
