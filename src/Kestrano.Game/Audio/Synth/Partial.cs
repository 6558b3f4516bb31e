namespace Kestrano.Game.Audio.Synth;

/// <summary>One sine component of a struck sound: frequency as a multiple of the fundamental, starting
/// amplitude, and the time constant of its decay in seconds.</summary>
public readonly record struct Partial(double Ratio, double Amplitude, double Decay);
