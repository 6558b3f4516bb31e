using System.Numerics;

namespace Kestrano.Game.SceneBuilding.Ui;

/// <summary>
/// The buttons along the bottom of the play screen: share and finish just under the tray, and the banner's own
/// button low in its strip, with a finger's width of clear space between the two rows so that a slip on finish
/// or share does not open the advert.
/// </summary>
public static class PlayButtonsRow
{
    public static readonly Vector2 Share = new(-340f, -733f);
    public static readonly Vector2 ShareSize = new(260f, 86f);
    public static readonly Vector2 Finish = new(340f, -733f);
    public static readonly Vector2 FinishSize = new(300f, 86f);

    /// <summary>In the banner strip, which is centred 885 px below the middle of the canvas.</summary>
    public static readonly Vector2 BannerOpen = new(400f, -12f);
    public static readonly Vector2 BannerOpenSize = new(200f, 80f);
}
