using System.Runtime.CompilerServices;

namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// Two-pole state-variable filter in the trapezoidal (zero-delay feedback) form: stays stable and in tune
/// while its cutoff moves, which the brass and bass sweeps depend on.
/// </summary>
public struct StateVariableFilter
{
    private double _a1;
    private double _a2;
    private double _a3;
    private double _k;
    private double _ic1;
    private double _ic2;

    public StateVariableFilter(double cutoffHz, double q, int sampleRate)
    {
        this = default;
        SetCutoff(cutoffHz, q, sampleRate);
    }

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    public void SetCutoff(double cutoffHz, double q, int sampleRate)
    {
        double fc = Math.Clamp(cutoffHz, 10, sampleRate * 0.45);
        double g = Math.Tan(Math.PI * fc / sampleRate);
        _k = 1 / Math.Max(q, 0.1);
        _a1 = 1 / (1 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    /// <summary>Filters one sample and returns the low-pass output; the band and high outputs are kept too.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Process(double input)
    {
        double v3 = input - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = input - _k * v1 - v2;
        return v2;
    }
}
