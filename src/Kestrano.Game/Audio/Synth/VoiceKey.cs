namespace Kestrano.Game.Audio.Synth;

/// <summary>A key point of a sung line for <see cref="FormantVoice"/>: at <paramref name="Time"/> seconds the
/// voice shapes <paramref name="Vowel"/> at <paramref name="Pitch"/> Hz with loudness <paramref name="Level"/>
/// (0..1); everything glides linearly to the next key.</summary>
public readonly record struct VoiceKey(double Time, Vowel Vowel, double Pitch, double Level);
