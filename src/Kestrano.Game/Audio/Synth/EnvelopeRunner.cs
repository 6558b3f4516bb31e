using System.Runtime.CompilerServices;

namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// Steps one <see cref="AdsrEnvelope"/> sample by sample. Kept incremental (one multiply per sample in the
/// decay) because every note of every clip runs one at start-up.
/// </summary>
public struct EnvelopeRunner
{
    private readonly int _attack;
    private readonly int _gate;
    private readonly int _release;
    private readonly double _sustain;
    private readonly double _decayFactor;
    private double _excess;
    private double _held;
    private int _index;

    internal EnvelopeRunner(int attack, int gate, int release, double sustain, double decayFactor)
    {
        _attack = attack;
        _gate = gate;
        _release = release;
        _sustain = sustain;
        _decayFactor = decayFactor;
        _excess = 1 - sustain;
        _held = 0;
        _index = 0;
    }

    /// <summary>Samples from the first to the end of the release; every later level is 0.</summary>
    public readonly int Length => _gate + _release;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Next()
    {
        int i = _index++;
        if (i < _gate)
        {
            if (i < _attack)
            {
                _held = (double)i / _attack;
            }
            else
            {
                _held = _sustain + _excess;
                _excess *= _decayFactor;
            }
            return _held;
        }
        if (i < _gate + _release)
        {
            double r = 1 - (double)(i - _gate + 1) / _release;
            return _held * r * r;
        }
        return 0;
    }
}
