using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Game.Audio;

/// <summary>
/// Plays the answer effects on its own player. The correct sound climbs in pitch with the combo boost that stood
/// before the answer.
/// </summary>
public sealed class EfectSound : GameBehaviour
{
    public const float EffectVolume = 0.2f;

    public AudioClip? audioClip1;
    public AudioClip? audioClip2;
    public AudioClip? audioClip3;

    private AudioPlayer? audioSource;

    public AudioPlayer? Player => Source;

    protected override void Awake() => Services.Set(this);

    protected override void Start() => audioSource = SceneObject.GetComponent<AudioPlayer>();

    private AudioPlayer? Source => audioSource ??= SceneObject.GetComponent<AudioPlayer>();

    public void Seikai()
    {
        if (Source is not { } s) return;
        switch (MasterData.Boost)
        {
            case 0: s.Pitch = 1.0f; break;
            case 1: s.Pitch = 1.1f; break;
            case 2: s.Pitch = 1.2f; break;
            case 3: s.Pitch = 1.3f; break;
            case 4: s.Pitch = 1.4f; break;
            case 5: s.Pitch = 1.5f; break;
        }
        s.Clip = audioClip1;
        s.Play();
    }

    public void Matigai()
    {
        if (Source is not { } s) return;
        s.Pitch = 1.0f;
        s.Clip = audioClip2;
        s.Play();
    }

    public void SoundOn(bool Flg)
    {
        if (Source is { } s) s.Volume = Flg ? EffectVolume : 0f;
    }

    /// <summary>The name of the field that holds the clip now on the player (for the scripted driver).</summary>
    public string? CurrentClipField()
    {
        var clip = Source?.Clip;
        if (clip == null) return null;
        if (ReferenceEquals(clip, audioClip1)) return nameof(audioClip1);
        if (ReferenceEquals(clip, audioClip2)) return nameof(audioClip2);
        if (ReferenceEquals(clip, audioClip3)) return nameof(audioClip3);
        return clip.Name;
    }
}
