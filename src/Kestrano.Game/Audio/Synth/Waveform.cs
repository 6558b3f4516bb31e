namespace Kestrano.Game.Audio.Synth;

/// <summary>The basic tone shapes an <see cref="Instrument"/> can play.</summary>
public enum Waveform
{
    /// <summary>Pure tone: flutes, bells, sub bass.</summary>
    Sine,

    /// <summary>Odd harmonics falling fast: soft, hollow, good for pads and quiet leads.</summary>
    Triangle,

    /// <summary>A rounded square (a saturated sine): the bright chip-tune voice without the harsh edges.</summary>
    SoftSquare,

    /// <summary>Band-limited sawtooth: all harmonics, the raw material for brass and filtered basses.</summary>
    Saw,
}
