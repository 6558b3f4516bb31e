using System.Collections.Immutable;
using Kestrano.Runtime;

namespace Kestrano.Game.Stats;

/// <summary>
/// The grid's colours from fast to slow: a blue-to-yellow scale of the cividis kind, which rises evenly in
/// lightness and stays in order under the common colour-vision deficiencies (red-green ones above all), so the
/// speed reads as light and dark alone. Fast is deep blue, slow bright yellow: the cells to practise stand out.
/// </summary>
public static class SpeedScale
{
    /// <summary>The stops, evenly spaced, fast first.</summary>
    public static readonly ImmutableArray<Color> Stops =
    [
        Color.FromBytes(0, 51, 111), Color.FromBytes(57, 72, 107), Color.FromBytes(87, 92, 109),
        Color.FromBytes(112, 113, 115), Color.FromBytes(138, 135, 121), Color.FromBytes(166, 157, 117),
        Color.FromBytes(196, 181, 108), Color.FromBytes(228, 207, 91), Color.FromBytes(255, 234, 70),
    ];

    /// <summary>The colour at <paramref name="t"/> (0 fast to 1 slow) of a scale, between the two stops around it.</summary>
    public static Color At(ImmutableArray<Color> scale, float t)
    {
        if (scale.Length == 1 || t <= 0f) return scale[0];
        if (t >= 1f) return scale[^1];
        t *= scale.Length - 1;
        int i = (int)t;
        return Color.Lerp(scale[i], scale[i + 1], t - i);
    }

    public static Color At(float t) => At(Stops, t);

    /// <summary>Relative luminance (0 black to 1 white) of an sRGB colour.</summary>
    public static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    /// <summary>Dark writing on the light faces, light writing on the dark ones, so every value stays readable.</summary>
    public static Color TextOn(Color face, Color dark, Color light) => Luminance(face) > 0.22f ? dark : light;

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
