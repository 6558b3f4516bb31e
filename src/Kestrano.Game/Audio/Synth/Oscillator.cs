using System.Runtime.CompilerServices;

namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// Single-cycle tone shapes as functions of the phase (0..1 per cycle). Every shape starts at zero and rises,
/// like a sine, so a note never opens with a step, and every shape is zero-mean over a cycle.
/// </summary>
public static class Oscillator
{
    public const double Tau = 2 * Math.PI;

    // How hard the soft square drives its sine: 4 keeps the edges round while sounding clearly square.
    private const double SquareDrive = 4.0;
    private static readonly double SquareNorm = Math.Sqrt(1 + SquareDrive * SquareDrive) / SquareDrive;

    /// <summary>One sample of <paramref name="waveform"/> at <paramref name="phase"/> (cycles, in [0, 1)).</summary>
    /// <param name="increment">Phase step per sample (frequency / sample rate); the saw needs it to stay
    /// band-limited.</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Sample(Waveform waveform, double phase, double increment) => waveform switch
    {
        Waveform.Sine => Sine(phase),
        Waveform.Triangle => Triangle(phase),
        Waveform.SoftSquare => SoftSquare(phase),
        Waveform.Saw => Saw(phase, increment),
        _ => throw new ArgumentOutOfRangeException(nameof(waveform)),
    };

    /// <summary>
    /// sin(2π·phase) for a phase in [0, 1), by a Taylor polynomial on the folded quarter wave. Accurate to about
    /// 1e-7, far below the 16-bit floor, and several times faster than <see cref="Math.Sin"/>, which matters
    /// because every note of the sound set is rendered at start-up.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Sine(double phase)
    {
        double t = phase < 0.5 ? phase : phase - 1;
        if (t > 0.25) t = 0.5 - t;
        else if (t < -0.25) t = -0.5 - t;
        double x = Tau * t;
        double x2 = x * x;
        return x * (1 + x2 * (-1.0 / 6 + x2 * (1.0 / 120 + x2 * (-1.0 / 5040 + x2 * (1.0 / 362880 + x2 * (-1.0 / 39916800))))));
    }

    /// <summary><see cref="Sine"/> for any phase.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double SineAnyPhase(double phase) => Sine(phase - Math.Floor(phase));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Triangle(double phase)
    {
        double p = phase + 0.75;
        if (p >= 1) p -= 1;
        return 4 * Math.Abs(p - 0.5) - 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double SoftSquare(double phase)
    {
        double x = SquareDrive * Sine(phase);
        return x / Math.Sqrt(1 + x * x) * SquareNorm;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Saw(double phase, double increment)
    {
        // Shifted half a cycle so the ramp passes zero at phase 0; the jump sits mid-cycle, smoothed by polyBLEP.
        double p = phase + 0.5;
        if (p >= 1) p -= 1;
        return 2 * p - 1 - PolyBlep(p, increment);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
