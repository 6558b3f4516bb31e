using Kestrano.Runtime;

namespace Kestrano.Game.Audio;

/// <summary>
/// Plays the music and the jingles on one player, so each new piece replaces the one before. The challenge music
/// rises in pitch as the clock runs down; the end gong puts the pitch back.
/// </summary>
public sealed class SoundManager : Component
{
    public const float MusicVolume = 0.3f;

    public AudioClip? ChimeOnSoundSource;
    public AudioClip? ChimeOffSoundSource;
    public AudioClip? KorvelSoundSource;
    public AudioClip? ChallengeSoundeSource;
    public AudioClip? StartSoundSource;
    public AudioClip? StartGongSoundSource;
    public AudioClip? EndGongSoundSource;
    public AudioClip? EndVoiceSource;
    public AudioClip? ResultVoiceSource;
    public AudioClip? TrumpetSoundSource;
    public AudioClip? EndSoundSource;

    private AudioPlayer? _AudioSource;

    /// <summary>The player; the scene puts it on the same object.</summary>
    public AudioPlayer? Player => _AudioSource;

    protected override void Awake() => Services.Set(this);

    protected override void Start() => _AudioSource = SceneObject.GetComponent<AudioPlayer>();

    private AudioPlayer? Source => _AudioSource ??= SceneObject.GetComponent<AudioPlayer>();

    public void ChimeOnSound() => SetAndPlay(ChimeOnSoundSource);

    public void ChimeOffSound()
    {
        if (Source is not { } s) return;
        s.Clip = ChimeOffSoundSource;
        s.Loop = false;
        s.Play();
    }

    public void KorvelSound() => PlayLooping(KorvelSoundSource);
    public void StartSound() => SetAndPlay(StartSoundSource);
    public void ChallengeSound() => PlayLooping(ChallengeSoundeSource);
    public void StartGongSound() => SetAndPlay(StartGongSoundSource);

    public void EndGongSound()
    {
        if (Source is not { } s) return;
        s.Pitch = 1.0f;
        s.Clip = EndGongSoundSource;
        s.Play();
        s.Loop = false;
    }

    public void PitchUp1() { if (Source is { } s) s.Pitch = 1.1f; }
    public void PitchUp2() { if (Source is { } s) s.Pitch = 1.2f; }
    public void SoundPause() => Source?.Pause();
    public void SoundUnPause() => Source?.UnPause();

    public void EndSound()
    {
        if (Source is not { } s) return;
        s.Clip = EndSoundSource;
        s.Volume = MusicVolume;
        s.Play();
        s.Loop = true;
    }

    public void EndVoice() => SetAndPlay(EndVoiceSource);
    public void ResultVoice() => SetAndPlay(ResultVoiceSource);
    public void TrumpetSound() => SetAndPlay(TrumpetSoundSource);

    public void SoundOn(bool Flg)
    {
        if (Source is { } s) s.Volume = Flg ? MusicVolume : 0f;
    }

    private void SetAndPlay(AudioClip? clip)
    {
        if (Source is not { } s) return;
        s.Clip = clip;
        s.Play();
    }

    private void PlayLooping(AudioClip? clip)
    {
        if (Source is not { } s) return;
        s.Clip = clip;
        s.Play();
        s.Loop = true;
    }

    /// <summary>The name of the field that holds the clip now on the player (for the scripted driver).</summary>
    public string? CurrentClipField() => ClipFieldName(Source?.Clip);

    private string? ClipFieldName(AudioClip? clip)
    {
        if (clip == null) return null;
        foreach (var f in typeof(SoundManager).GetFields())
            if (f.FieldType == typeof(AudioClip) && ReferenceEquals(f.GetValue(this), clip)) return f.Name;
        return clip.Name;
    }
}
