using Kestrano.Runtime;
using Raylib_cs;

namespace Kestrano.Desktop.Audio;

/// <summary>
/// Mirrors the runtime's audio players to the sound device each frame. Without a device (a server, CI) it says
/// so once and stays silent; the players keep their own state either way, so the game cannot tell.
/// </summary>
internal sealed class AudioOutput : IDisposable
{
    private readonly VoiceTable<AudioVoice> _voices = new(p => new AudioVoice(p));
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

    /// <summary>Sounds what <paramref name="shown"/> plays; the game's own players hold while another engine is shown.</summary>
    public void Sync(Engine game, Engine shown)
    {
        if (!_ready) return;
        _voices.Sync(game, shown);
    }

    public void Dispose()
    {
        _voices.Dispose();
        if (_ready) Raylib.CloseAudioDevice();
    }
}
