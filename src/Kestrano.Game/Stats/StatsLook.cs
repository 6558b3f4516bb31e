using Kestrano.Runtime;

namespace Kestrano.Game.Stats;

/// <summary>The colours of the statistics screen, given by the scene so that it keeps the game's look.</summary>
public sealed class StatsLook
{
    public Color Fast { get; init; } = Color.White;
    public Color Middle { get; init; } = Color.White;
    public Color Slow { get; init; } = Color.White;
    public Color NoData { get; init; } = Color.White;
    public Color CellText { get; init; } = Color.White;
    public Color Outline { get; init; } = Color.White;
    public Color Selected { get; init; } = Color.White;
    public Color One { get; init; } = Color.White;
    public Color Zero { get; init; } = Color.White;
    public Color Tab { get; init; } = Color.White;
    public Color TabSelected { get; init; } = Color.White;

    /// <summary>
    /// The face of a cell whose median is <paramref name="ms"/>, on the level's own scale from its fastest to its
    /// slowest value (at least 0.4 s wide, so that a level played evenly does not look alarming).
    /// </summary>
    public Color ForTime(int ms, int fastestMs, int slowestMs)
    {
        float span = Math.Max(slowestMs - fastestMs, 400);
        float t = Math.Clamp((ms - fastestMs) / span, 0f, 1f);
        return t < 0.5f ? Lerp(Fast, Middle, t * 2f) : Lerp(Middle, Slow, (t - 0.5f) * 2f);
    }

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
