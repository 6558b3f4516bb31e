using Kestrano.Runtime;
using Raylib_cs;

namespace Kestrano.Desktop.Audio;

/// <summary>
/// One runtime player on the sound device: a stream we fill from the clip's samples ourselves, so loops are
/// seamless and a restart is immediate. The runtime player stays the authority on what plays; this follows it.
/// </summary>
internal sealed unsafe class AudioVoice : IOutputVoice
{
    public const int ChunkFrames = 2048;

    private readonly float[] _chunk = new float[ChunkFrames];
    private AudioStream _stream;
    private int _sampleRate;
    private AudioClip? _clip;
    private int _cursor;
    private int _playVersion = -1;
    private bool _running;
    private bool _paused;

    public AudioVoice(AudioPlayer player) => Player = player;

    public AudioPlayer Player { get; }

    /// <summary>The last output frame that found this player in the scene.</summary>
    public long Seen { get; set; }

    public void Sync()
    {
        var p = Player;
        if (p.PlayVersion != _playVersion)
        {
            _playVersion = p.PlayVersion;
            Restart(p.Clip);
        }
        if (!p.IsPlaying && _running) Stop();
        if (!_running) return;

        Raylib.SetAudioStreamVolume(_stream, p.Volume);
        Raylib.SetAudioStreamPitch(_stream, p.Pitch);
        if (p.IsPaused && !_paused) { Raylib.PauseAudioStream(_stream); _paused = true; }
        else if (!p.IsPaused && _paused) { Raylib.ResumeAudioStream(_stream); _paused = false; }
        // Past the end of a clip that does not loop the buffers are filled with silence until the player stops.
        while (Raylib.IsAudioStreamProcessed(_stream)) Fill(p.Loop);
    }

    public void Hold()
    {
        if (!_running || _paused) return;
        Raylib.PauseAudioStream(_stream);
        _paused = true;
    }

    private void Restart(AudioClip? clip)
    {
        Stop();
        _clip = clip;
        _cursor = 0;
        if (clip == null || clip.Samples.Length == 0) return;
        if (_sampleRate != clip.SampleRate)
        {
            if (_sampleRate != 0) Raylib.UnloadAudioStream(_stream);
            _stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, 1);
            _sampleRate = clip.SampleRate;
        }
        Raylib.SetAudioStreamVolume(_stream, Player.Volume);
        Raylib.SetAudioStreamPitch(_stream, Player.Pitch);
        Fill(Player.Loop);
        Fill(Player.Loop);
        Raylib.PlayAudioStream(_stream);
        _running = true;
        _paused = false;
    }

    private void Fill(bool loop)
    {
        var samples = _clip!.Samples;
        int n = 0;
        while (n < ChunkFrames)
        {
            if (_cursor >= samples.Length)
            {
                if (!loop) break;
                _cursor = 0;
            }
            int take = Math.Min(ChunkFrames - n, samples.Length - _cursor);
            Array.Copy(samples, _cursor, _chunk, n, take);
            _cursor += take;
            n += take;
        }
        if (n < ChunkFrames) Array.Clear(_chunk, n, ChunkFrames - n);
        fixed (float* data = _chunk) Raylib.UpdateAudioStream(_stream, data, ChunkFrames);
    }

    private void Stop()
    {
        if (_running) Raylib.StopAudioStream(_stream);
        _running = false;
        _paused = false;
    }

    public void Dispose()
    {
        Stop();
        if (_sampleRate != 0) Raylib.UnloadAudioStream(_stream);
        _sampleRate = 0;
    }
}
