namespace Kestrano.Runtime;

/// <summary>
/// An audio player: clip, volume, pitch, loop, play, pause, unpause. It keeps its whole state itself (the play
/// head advances with real time × pitch), so it works silently where there is no sound device; the desktop host
/// mirrors it to the device each frame.
/// </summary>
public sealed class AudioPlayer : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 4f) : 1f;
    }

    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; private set; }

    /// <summary>Bumped on every <see cref="Play"/>, so the host knows to start the clip from its beginning.</summary>
    public int PlayVersion { get; private set; }

    /// <summary>Starts the current clip from its beginning; without a clip nothing plays.</summary>
    public void Play()
    {
        Position = 0f;
        IsPaused = false;
        IsPlaying = Clip != null;
        PlayVersion++;
    }

    public void Pause()
    {
        if (IsPlaying) IsPaused = true;
    }

    public void UnPause() => IsPaused = false;

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Position = 0f;
    }

    protected override void Awake() => Engine.Audio.Register(this);

    protected override void OnDestroy() => Engine.Audio.Unregister(this);

    protected override void Update()
    {
        if (!IsPlaying || IsPaused || Clip == null) return;
        Position += Time.UnscaledDeltaTime * _pitch;
        float length = Clip.LengthSeconds;
        if (Position < length) return;
        if (Loop && length > 0f) Position %= length;
        else { IsPlaying = false; Position = 0f; }
    }
}
