using Kestrano.Runtime;
using Raylib_cs;

namespace Kestrano.Desktop.Audio;

/// <summary>
/// Mirrors the runtime's audio players to the sound device each frame. Without a device (a server, CI) it says
/// so once and stays silent; the players keep their own state either way, so the game cannot tell.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    private readonly Dictionary<AudioPlayer, AudioVoice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioPlayer> _gone = new();
    private readonly bool _ready;
    private long _frame;

    private AudioOutput(bool ready) => _ready = ready;

    public bool IsSilent => !_ready;

    public static AudioOutput Open(TextWriter error)
    {
        Raylib.SetAudioStreamBufferSizeDefault(AudioVoice.ChunkFrames);
        StderrSilencer.Run(Raylib.InitAudioDevice);
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) error.WriteLine("kestrano: warning: no audio device found; the game runs without sound.");
        return new AudioOutput(ready);
    }

    public void Sync(Engine engine)
    {
        if (!_ready) return;
        var players = engine.Audio.Players;
        _frame++;
        foreach (var p in players)
        {
            if (!_voices.TryGetValue(p, out var v)) _voices[p] = v = new AudioVoice(p);
            v.Seen = _frame;
            v.Sync();
        }
        // A reload replaces every player: the old ones fall silent even when as many new ones take their place.
        _gone.Clear();
        foreach (var (p, v) in _voices)
            if (v.Seen != _frame) _gone.Add(p);
        foreach (var p in _gone)
        {
            _voices[p].Dispose();
            _voices.Remove(p);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) v.Dispose();
        _voices.Clear();
        if (_ready) Raylib.CloseAudioDevice();
    }
}
