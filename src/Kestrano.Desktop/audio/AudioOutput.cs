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
        foreach (var p in players)
        {
            if (!_voices.TryGetValue(p, out var v)) _voices[p] = v = new AudioVoice(p);
            v.Sync();
        }
        if (_voices.Count == players.Count) return;
        _gone.Clear();
        foreach (var p in _voices.Keys)
            if (!Contains(players, p)) _gone.Add(p);
        foreach (var p in _gone)
        {
            _voices[p].Dispose();
            _voices.Remove(p);
        }
    }

    private static bool Contains(IReadOnlyList<AudioPlayer> list, AudioPlayer p)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], p)) return true;
        return false;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) v.Dispose();
        _voices.Clear();
        if (_ready) Raylib.CloseAudioDevice();
    }
}
