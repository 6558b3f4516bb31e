/*
 * Synthesises drum hits straight into the target, adding to what is already there. Each hit asks
 * Place for its first index and the number of samples to write, then multiplies its tone or noise
 * by decays from Fall and by the ramps from Edges. Oscillator and filter state is local to the
 * hit, and the noise depends on the seed alone, so the same arguments give the same sound.
 */
using System.Runtime.CompilerServices;

namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// The drum kit of the music loops: a sine kick with a falling pitch, a snare of tone and band-passed noise, and
/// a high-passed noise hat. Each hit opens with a short ramp and closes with a short taper so it never clicks.
/// </summary>
public static class Percussion
{
    /// <summary>
    /// The level falls with a time constant of 120 ms and the pitch sweep with 35 ms, so the drop
    /// is over well before the body has died away.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(SampleBuffer target, double start, double gain)
    {
        ArgumentNullException.ThrowIfNull(target);
        int sr = target.SampleRate;
        int length = (int)(0.32 * sr);
        (int index, int count) = Place(target, start, length);
        float[] samples = target.Samples;
        double amp = gain, ampFall = Fall(0.12, sr);
        double sweep = 1, sweepFall = Fall(0.035, sr);
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            samples[index] += (float)(Oscillator.Sine(phase) * amp * Edges(i, length, sr));
            index = target.Advance(index);
            // Starts at 158 Hz and sinks towards 48 Hz, passing about 88 Hz after 35 ms. Adding up
            // the phase keeps the wave unbroken while the frequency moves.
            phase += (48 + 110 * sweep) / sr;
            if (phase >= 1) phase -= 1;
            amp *= ampFall;
            sweep *= sweepFall;
        }
    }

    /// <summary>
    /// The 185 Hz tone dies faster than the noise (45 ms against 65 ms), so the tail is mostly
    /// hiss.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snare(SampleBuffer target, double start, double gain, uint seed)
    {
        ArgumentNullException.ThrowIfNull(target);
        int sr = target.SampleRate;
        int length = (int)(0.22 * sr);
        (int index, int count) = Place(target, start, length);
        float[] samples = target.Samples;
        var noise = new NoiseSource(seed);
        var band = new StateVariableFilter(1900, 0.7, sr);
        double tone = 0.55, toneFall = Fall(0.045, sr);
        double hiss = 1, hissFall = Fall(0.065, sr);
        double phase = 0, increment = 185.0 / sr;
        for (int i = 0; i < count; i++)
        {
            // The returned low-pass is not used; the call is needed to refresh Band and High.
            band.Process(noise.Next());
            double s = Oscillator.Sine(phase) * tone + (band.Band + 0.4 * band.High) * hiss;
            samples[index] += (float)(s * Edges(i, length, sr) * gain);
            index = target.Advance(index);
            phase += increment;
            if (phase >= 1) phase -= 1;
            tone *= toneFall;
            hiss *= hissFall;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HiHat(SampleBuffer target, double start, double gain, double decay, uint seed)
    {
        ArgumentNullException.ThrowIfNull(target);
        int sr = target.SampleRate;
        // Five time constants bring the level down to about 0.7 percent before the cut. The
        // minimum of 0.005 keeps the hit at 25 ms, enough room for both edge ramps.
        int length = (int)(Math.Max(decay, 0.005) * 5 * sr);
        (int index, int count) = Place(target, start, length);
        float[] samples = target.Samples;
        var noise = new NoiseSource(seed);
        var filter = new StateVariableFilter(7500, 0.8, sr);
        double amp = gain, ampFall = Fall(decay, sr);
        for (int i = 0; i < count; i++)
        {
            filter.Process(noise.Next());
            samples[index] += (float)(filter.High * amp * Edges(i, length, sr));
            index = target.Advance(index);
            amp *= ampFall;
        }
    }

    /// <summary>
    /// Writable must get the unwrapped position, since a one-shot checks it against the clip's
    /// start and end; only the index used for writing is wrapped.
    /// </summary>
    internal static (int Index, int Count) Place(SampleBuffer target, double start, int length)
    {
        int first = target.IndexOf(start);
        return (target.Wrap(first), target.Writable(first, length));
    }

    /// <summary>
    /// Factor per sample that leaves 1/e, about 37 percent, after the time constant. It must be
    /// applied once for every sample, whatever the rate.
    /// </summary>
    internal static double Fall(double timeConstant, int sampleRate) => Math.Exp(-1.0 / (timeConstant * sampleRate));

    // A 1 ms ramp in and a 10 ms taper out.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static double Edges(int i, int length, int sampleRate)
    {
        double rampIn = 0.001 * sampleRate, rampOut = 0.010 * sampleRate;
        double level = 1;
        if (i < rampIn) level = i / rampIn;
        // Counts from the full length of the hit, not from the samples that fit, so a hit cut by
        // the end of a one-shot does not get its taper there. The first and last samples of a
        // whole hit are zero.
        int left = length - 1 - i;
        if (left < rampOut) level *= left / rampOut;
        return level;
    }
}
