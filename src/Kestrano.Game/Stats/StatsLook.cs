using System.Collections.Immutable;
using Kestrano.Runtime;

namespace Kestrano.Game.Stats;

/// <summary>The colours of the statistics screen, given by the scene so that it keeps the game's look.</summary>
public sealed class StatsLook
{
    /// <summary>The scale from fast to slow (<see cref="SpeedScale"/> unless the scene gives another).</summary>
    public ImmutableArray<Color> Scale { get; init; } = SpeedScale.Stops;

    public Color Fast => Scale[0];
    public Color Slow => Scale[^1];

    public Color NoData { get; init; } = Color.White;

    /// <summary>Values with nothing kept yet: dim on their empty face.</summary>
    public Color NoDataText { get; init; } = Color.White;

    /// <summary>Values on light faces.</summary>
    public Color CellText { get; init; } = Color.Black;

    /// <summary>Values on dark faces.</summary>
    public Color CellTextLight { get; init; } = Color.White;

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
        return SpeedScale.At(Scale, (ms - fastestMs) / span);
    }

    /// <summary>The colour a value is written in on a face of this colour.</summary>
    public Color TextOn(Color face) => SpeedScale.TextOn(face, CellText, CellTextLight);
}
