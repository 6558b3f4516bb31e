namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// Tempo of a piece expressed as a whole number of samples per beat, so that a bar is a whole number of
/// samples too and a loop of whole bars repeats without drift. The real tempo is the nearest one to the asked.
/// </summary>
public readonly record struct BeatGrid
{
    public BeatGrid(int sampleRate, double beatsPerMinute)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (beatsPerMinute is <= 0 or > 1000) throw new ArgumentOutOfRangeException(nameof(beatsPerMinute));
        SampleRate = sampleRate;
        SamplesPerBeat = (int)Math.Round(sampleRate * 60.0 / beatsPerMinute);
    }

    public int SampleRate { get; }

    public int SamplesPerBeat { get; }

    public double Seconds(double beats) => beats * SamplesPerBeat / SampleRate;

    /// <summary>A note from beat positions and a MIDI pitch; <paramref name="gate"/> shortens the held part
    /// (0.9 leaves a little air before the next note).</summary>
    public Note Note(double beat, double beats, double midi, double velocity = 1, double gate = 0.9) =>
        new(Seconds(beat), Seconds(beats * gate), Pitch.FromMidi(midi), velocity);
}
