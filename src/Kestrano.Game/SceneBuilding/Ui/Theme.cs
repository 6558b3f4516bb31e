/*
 * Holds the shared colours and sizes in one static class. UiFactory falls back on them when a
 * caller names none, and builders such as NoticeBuilder pass them explicitly, so changing a value
 * here restyles the pieces built from it.
 */
using Kestrano.Runtime;

namespace Kestrano.Game.SceneBuilding.Ui;

/// <summary>The look: a deep navy ground, lighter cards, one warm accent. Binary digits are the hero.</summary>
public static class Theme
{
    public static readonly Color Background = Color.FromBytes(13, 22, 40);
    public static readonly Color BackgroundBottom = Color.FromBytes(8, 13, 26);
    public static readonly Color Card = Color.FromBytes(28, 42, 68);
    public static readonly Color CardLight = Color.FromBytes(40, 58, 92);
    public static readonly Color CardBorder = Color.FromBytes(62, 84, 124);
    public static readonly Color Accent = Color.FromBytes(255, 181, 71);
    public static readonly Color AccentDark = Color.FromBytes(214, 138, 34);
    public static readonly Color Text = Color.FromBytes(240, 244, 250);
    public static readonly Color TextMuted = Color.FromBytes(140, 160, 190);
    /// <summary>
    /// Static fields initialise from top to bottom, so this must stay below Accent; above it, the
    /// field would copy a default colour instead.
    /// </summary>
    public static readonly Color DigitOne = Accent;
    public static readonly Color DigitZero = Color.FromBytes(96, 114, 146);
    public static readonly Color Coin = Color.FromBytes(52, 112, 200);
    public static readonly Color CoinRim = Color.FromBytes(130, 180, 255);
    public static readonly Color Mark = Color.FromBytes(229, 72, 77);
    public static readonly Color Good = Color.FromBytes(92, 214, 140);
    public static readonly Color Overlay = Color.FromBytes(5, 9, 18, 235);

    public const float ButtonHeight = 140f;
    public const float CornerRadius = 36f;
    public const float TitleSize = 120f;
    public const float HeadingSize = 72f;
    /// <summary>
    /// Stays a constant because UiFactory.Button uses it as a default parameter value.
    /// </summary>
    public const float BodySize = 52f;
    public const float SmallSize = 38f;
}
