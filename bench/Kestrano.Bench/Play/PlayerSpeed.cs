namespace Kestrano.Bench.Play;

/// <summary>How the automatic player answers.</summary>
public enum PlayerSpeed
{
    /// <summary>0.8 to 1.6 s of thought per question, and now and then a wrong tile first.</summary>
    Human,

    /// <summary>The correct tile as soon as the tiles are on the field.</summary>
    Fastest,

    /// <summary>A program under the floor: the correct tile 50 and 250 ms after the tiles are on the field, by turns.</summary>
    FixedDelays,
}
