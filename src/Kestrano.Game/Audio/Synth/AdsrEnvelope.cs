namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// Attack–decay–sustain–release shape of a note. The attack rises linearly from silence; the decay falls
/// exponentially towards <see cref="Sustain"/> with time constant <see cref="Decay"/> (so a sustain of 0 gives a
/// plucked or struck note that rings out); once the gate closes the level falls to exactly zero over
/// <see cref="Release"/> seconds along a curve that lands flat, so notes never end in a click.
/// </summary>
public readonly record struct AdsrEnvelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A runner for one note whose gate stays open for <paramref name="gateSeconds"/>.</summary>
    public EnvelopeRunner Start(double gateSeconds, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (Attack < 0 || Decay < 0 || Release < 0 || Sustain is < 0 or > 1 || gateSeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(gateSeconds), "Envelope times must be non-negative and the sustain within 0..1.");

        int attack = Math.Max(1, (int)Math.Round(Attack * sampleRate));
        int gate = Math.Max(1, (int)Math.Round(gateSeconds * sampleRate));
        int release = Math.Max(1, (int)Math.Round(Release * sampleRate));
        double decayFactor = Decay > 0 ? Math.Exp(-1.0 / (Decay * sampleRate)) : 0;
        return new EnvelopeRunner(attack, gate, release, Sustain, decayFactor);
    }
}
