namespace Kestrano.Game.Audio.Synth;

/// <summary>One note to render: when it starts and how long its gate stays open, in seconds; its pitch in Hz;
/// and its loudness relative to the instrument's gain.</summary>
public readonly record struct Note(double Start, double Duration, double Frequency, double Velocity = 1);
