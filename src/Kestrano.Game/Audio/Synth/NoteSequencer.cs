/*
 * Turns each note into one voice plus its echoes and adds them to the target, so calls with
 * different instruments layer in the same buffer. Render works out the start and gain of each
 * repeat, and RenderVoice runs oscillator, optional phase modulation and detuned twin, filter and
 * envelope for every sample. Phases, filter and envelope are local to a voice, so notes do not
 * disturb each other. The sum is not limited here; that is left to the mastering step.
 */
using System.Runtime.CompilerServices;

namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// Renders a list of notes with one <see cref="Instrument"/>, adding them into a <see cref="SampleBuffer"/>.
/// Pitch and filter modulation run at a control rate of one update per <see cref="ControlBlock"/> samples:
/// far below hearing, and it keeps the start-up cost of the whole sound set low.
/// </summary>
public static class NoteSequencer
{
    public const int ControlBlock = 16;

    public static void Render(SampleBuffer target, Instrument instrument, ReadOnlySpan<Note> notes)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(instrument);
        foreach (Note note in notes)
        {
            double gain = note.Velocity * instrument.Gain;
            RenderVoice(target, instrument, note.Start, note.Duration, note.Frequency, gain);
            for (int echo = 1; echo <= instrument.EchoCount; echo++)
            {
                // Echoes fall off geometrically: a feedback of 0.3 plays them at 0.3 and then 0.09
                // of the note's gain. One that starts past the end of a one-shot writes nothing,
                // while in a loop it wraps to the head.
                gain *= instrument.EchoFeedback;
                RenderVoice(target, instrument, note.Start + echo * instrument.EchoDelay, note.Duration, note.Frequency, gain);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderVoice(SampleBuffer target, Instrument ins, double start, double gate, double frequency, double gain)
    {
        int sampleRate = target.SampleRate;
        int first = target.IndexOf(start);
        // Drops silent notes and pitches too close to half the sample rate; at 22050 Hz the limit
        // is 9922.5 Hz.
        if (gain == 0 || frequency <= 0 || frequency >= 0.45 * sampleRate) return;

        EnvelopeRunner envelope = ins.Envelope.Start(gate, sampleRate);
        int count = target.Writable(first, envelope.Length);
        float[] samples = target.Samples;
        int index = target.Wrap(first);

        Waveform waveform = ins.Waveform;
        // Zero means no second oscillator; a real ratio is a power of two and so never zero.
        double detune = ins.DetuneCents != 0 ? Pitch.CentsToRatio(ins.DetuneCents) : 0;
        bool modulated = ins.FmIndex > 0;
        // The index is in radians but phases count cycles, so 1.4 becomes a swing of about 0.22
        // cycles.
        double fmDepth = ins.FmIndex / Oscillator.Tau;
        double fmFall = ins.FmDecay > 0 ? Math.Exp(-1.0 / (ins.FmDecay * sampleRate)) : 0;
        double fmRatio = ins.FmRatio;
        bool filtered = ins.CutoffHz > 0;
        bool sweeps = filtered && ins.CutoffEnvelopeHz != 0;
        var filter = new StateVariableFilter(ins.CutoffHz, ins.Resonance, sampleRate);
        bool bends = ins.ScoopCents != 0 || ins.VibratoCents != 0;
        // The tiny ramp gives full vibrato at once and avoids 0 / 0 at the first sample, which
        // would make the pitch NaN.
        double vibratoRamp = ins.VibratoDelay > 0 ? ins.VibratoDelay : 1e-9;

        double phase = 0, phase2 = 0, modPhase = 0, level = 0;
        double increment = frequency / sampleRate, increment2 = increment * detune;
        for (int i = 0; i < count; i++)
        {
            if (i % ControlBlock == 0)
            {
                if (bends)
                {
                    double t = (double)i / sampleRate;
                    double cents = ins.ScoopCents * Math.Exp(-t / ins.ScoopTime)
                        + ins.VibratoCents * Math.Min(1, t / vibratoRamp) * Math.Sin(Oscillator.Tau * ins.VibratoRate * t);
                    increment = frequency * Pitch.CentsToRatio(cents) / sampleRate;
                    increment2 = increment * detune;
                }
                // Uses the level of the sample before, as the envelope has not yet advanced; the
                // first block therefore opens at the plain cutoff.
                if (sweeps) filter.SetCutoff(ins.CutoffHz + ins.CutoffEnvelopeHz * level, ins.Resonance, sampleRate);
            }

            level = envelope.Next();
            double p = phase;
            if (modulated)
            {
                p += fmDepth * Oscillator.Sine(modPhase);
                // Modulation can push the phase out of [0, 1), where the shapes are not defined;
                // -0.1 becomes 0.9.
                p -= Math.Floor(p);
                fmDepth *= fmFall;
                modPhase += increment * fmRatio;
                // Floor rather than subtracting one, because a step can exceed a cycle: an
                // increment of 0.4 at ratio 3 moves 1.2.
                if (modPhase >= 1) modPhase -= Math.Floor(modPhase);
            }
            double s = Oscillator.Sample(waveform, p, increment);
            if (detune != 0)
            {
                s = 0.5 * (s + Oscillator.Sample(waveform, phase2, increment2));
                phase2 += increment2;
                if (phase2 >= 1) phase2 -= 1;
            }
            if (filtered) s = filter.Process(s);
            samples[index] += (float)(s * level * gain);
            index = target.Advance(index);
            phase += increment;
            if (phase >= 1) phase -= 1;
        }
    }
}
