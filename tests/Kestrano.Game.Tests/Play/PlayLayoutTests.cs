/*
 * Measures the play screen in canvas pixels to keep the finish and share buttons clear of the
 * banner's button and the tray. Rect turns an object into its lower and upper corners, taking the
 * world-space tray through the camera so that it can be compared with canvas objects, and Gap
 * gives the distance between two such rectangles. The test turns house ads on and lets seven
 * seconds pass, so that the banner stands at full scale before anything is measured.
 */
using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Play;

public class PlayLayoutTests
{
    /// <summary>An object's rectangle in canvas pixels, world objects mapped through the camera.</summary>
    private static (Vector2 Min, Vector2 Max) Rect(GameTestHost game, SceneObject o, bool world = false)
    {
        var scale = o.Transform.LossyScale;
        // Abs keeps a mirrored, negative scale from swapping Min and Max, an order Gap relies on.
        // A width of 200 at scale -0.5 gives a half width of 50.
        var half = new Vector2(o.Size.X * MathF.Abs(scale.X), o.Size.Y * MathF.Abs(scale.Y)) / 2f;
        var centre = new Vector2(o.Transform.Position.X, o.Transform.Position.Y);
        if (world)
        {
            centre = game.Engine.Camera.WorldToCanvas(o.Transform.Position);
            half *= Camera.PixelsPerUnit;
        }
        return (centre - half, centre + half);
    }

    /// <summary>The clear space between two rectangles; 0 when they touch or overlap.</summary>
    private static float Gap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b)
    {
        // When the ranges overlap on an axis both differences are negative and the axis counts as
        // 0. Rectangles 30 apart sideways and 40 apart in height are sqrt(900 + 1600) = 50 apart.
        float dx = MathF.Max(0f, MathF.Max(a.Min.X - b.Max.X, b.Min.X - a.Max.X));
        float dy = MathF.Max(0f, MathF.Max(a.Min.Y - b.Max.Y, b.Min.Y - a.Max.Y));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    [Fact]
    public void Finish_and_share_keep_a_fingers_width_from_the_banners_button_and_stay_clear_of_the_tray()
    {
        using var game = new GameTestHost(houseAds: true);
        PlayKit.StartGame(game, challenge: false, level: 0);
        game.Advance(7);
        Assert.True(game.Find("TrainingEndButton").ActiveInScene);
        Assert.Equal(Vector3.One, game.Find("BannerAd").Transform.LocalScale);

        var open = Rect(game, game.Find("BannerAdOpenButton"));
        var tray = Rect(game, game.Find("Tray"), world: true);
        foreach (var name in new[] { "TrainingEndButton", "ShareButton" })
        {
            var button = Rect(game, game.Find(name));
            Assert.True(Gap(button, open) >= 48f, $"{name} is {Gap(button, open)} px from the banner's button");
            Assert.True(Gap(button, tray) > 0f, $"{name} overlaps the tray");
        }
        var banner = Rect(game, game.Find("BannerAd"));
        Assert.True(open.Min.Y >= banner.Min.Y && open.Max.Y <= banner.Max.Y, "the banner's button stays inside its strip");
    }
}
