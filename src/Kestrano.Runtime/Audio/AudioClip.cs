namespace Kestrano.Runtime;

/// <summary>
/// A sound held in memory as mono float samples in [-1, 1]. Clips are made by the game's own code, so there is
/// no decoding step; the desktop host uploads the samples to the audio device once. A clip may also stand for
/// its recipe, rendered on first use: whoever uses it first renders it, and whoever uses it meanwhile waits for
/// that one rendering.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? _samples;
    private readonly int _sampleRate;
    private readonly Lazy<AudioClip>? _rendered;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        _samples = samples;
        _sampleRate = sampleRate;
    }

    /// <param name="render">Makes the clip itself (of the same name); called once, on first use.</param>
    public AudioClip(string name, Func<AudioClip> render)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(render);
        Name = name;
        _rendered = new Lazy<AudioClip>(() =>
        {
            var clip = render();
            if (clip is not { _samples: not null } || clip.Name != name)
                throw new InvalidOperationException($"The recipe of the clip {name} made no clip of that name.");
            return clip;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public float[] Samples => _samples ?? _rendered!.Value._samples!;
    public int SampleRate => _samples != null ? _sampleRate : _rendered!.Value._sampleRate;
    public float LengthSeconds => (float)Samples.Length / SampleRate;

    /// <summary>Whether the samples are there already, so that using the clip costs nothing.</summary>
    public bool IsRendered => _samples != null || _rendered!.IsValueCreated;
}
