using System.Runtime.CompilerServices;
using Kestrano.Runtime;

namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// The mono mix that every generator adds into. A wrapping buffer is a loop: whatever runs past its end lands
/// back at its head, so a note ringing across the loop point carries on when the clip repeats.
/// </summary>
/// <remarks>
/// Generators write a sound of some length starting at sample <c>first</c> like this: render
/// <see cref="Writable"/> samples, beginning at index <see cref="Wrap"/>(first) and stepping the index with
/// <see cref="Advance"/>. That keeps the inner loops free of per-sample bounds logic.
/// </remarks>
public sealed class SampleBuffer
{
    public SampleBuffer(int length, int sampleRate, bool wraps)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Samples = new float[length];
        SampleRate = sampleRate;
        Wraps = wraps;
    }

    /// <summary>A one-shot buffer long enough for <paramref name="seconds"/>.</summary>
    public static SampleBuffer OneShot(double seconds, int sampleRate) =>
        new((int)Math.Ceiling(seconds * sampleRate), sampleRate, wraps: false);

    public float[] Samples { get; }

    public int SampleRate { get; }

    public bool Wraps { get; }

    public int Length => Samples.Length;

    public int IndexOf(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>How many samples of a sound <paramref name="length"/> long starting at <paramref name="first"/>
    /// are kept: all of them in a loop, those before the end in a one-shot.</summary>
    public int Writable(int first, int length)
    {
        if (Wraps) return Math.Max(length, 0);
        if (first < 0) throw new ArgumentOutOfRangeException(nameof(first), "A one-shot sound cannot start before the clip.");
        return Math.Clamp(Samples.Length - first, 0, length);
    }

    /// <summary>The buffer index of sample position <paramref name="index"/> (loops wrap it).</summary>
    public int Wrap(int index)
    {
        if (!Wraps) return index;
        index %= Samples.Length;
        return index < 0 ? index + Samples.Length : index;
    }

    /// <summary>The next buffer index; only a loop ever comes back to 0, as <see cref="Writable"/> keeps
    /// one-shots inside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Advance(int index) => ++index == Samples.Length ? 0 : index;

    public AudioClip ToClip(string name) => new(name, Samples, SampleRate);
}
