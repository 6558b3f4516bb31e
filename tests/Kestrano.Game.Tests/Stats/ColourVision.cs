using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Stats;

/// <summary>
/// How a colour looks with a full red, green or blue cone deficiency (Machado, Oliveira and Fernandes, 2009, on
/// linear RGB), and its CIE lightness: what a test needs to tell whether two colours can still be told apart.
/// </summary>
internal static class ColourVision
{
    public static readonly (string Name, float[,] Matrix)[] Kinds =
    [
        ("normal", new float[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } }),
        ("protanopia", new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } }),
        ("deuteranopia", new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } }),
        ("tritanopia", new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } }),
    ];

    /// <summary>Relative luminance of the colour as seen through <paramref name="m"/>.</summary>
    public static float Luminance(Color c, float[,] m)
    {
        float r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float Row(int i) => Math.Clamp(m[i, 0] * r + m[i, 1] * g + m[i, 2] * b, 0f, 1f);
        return 0.2126f * Row(0) + 0.7152f * Row(1) + 0.0722f * Row(2);
    }

    /// <summary>CIE L* (0 to 100).</summary>
    public static float Lightness(Color c, float[,] m)
    {
        float y = Luminance(c, m);
        return y > 0.008856f ? 116f * MathF.Cbrt(y) - 16f : 903.3f * y;
    }

    /// <summary>The contrast ratio of two colours (1 to 21), as seen through <paramref name="m"/>.</summary>
    public static float Contrast(Color a, Color b, float[,] m)
    {
        float la = Luminance(a, m) + 0.05f, lb = Luminance(b, m) + 0.05f;
        return Math.Max(la, lb) / Math.Min(la, lb);
    }

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
