using Kestrano.Runtime;

namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// Every clip the game plays, one property per field of the sound components that holds it; each clip's name is
/// that field's name. Made once at start by <see cref="GameClipSynthesizer.Create"/>.
/// </summary>
public sealed class GameClipSet
{
    public required AudioClip ChimeOnSoundSource { get; init; }

    public required AudioClip ChimeOffSoundSource { get; init; }

    /// <summary>Training music; loops seamlessly.</summary>
    public required AudioClip KorvelSoundSource { get; init; }

    /// <summary>Challenge music; loops seamlessly.</summary>
    public required AudioClip ChallengeSoundeSource { get; init; }

    public required AudioClip StartSoundSource { get; init; }

    public required AudioClip StartGongSoundSource { get; init; }

    public required AudioClip EndGongSoundSource { get; init; }

    public required AudioClip EndVoiceSource { get; init; }

    public required AudioClip ResultVoiceSource { get; init; }

    public required AudioClip TrumpetSoundSource { get; init; }

    /// <summary>Challenge result music; loops seamlessly.</summary>
    public required AudioClip EndSoundSource { get; init; }

    /// <summary>Correct answer.</summary>
    public required AudioClip audioClip1 { get; init; }

    /// <summary>Wrong answer.</summary>
    public required AudioClip audioClip2 { get; init; }

    public required AudioClip audioClip3 { get; init; }

    /// <summary>All clips, for hosts that upload them to the audio device in one go.</summary>
    public IReadOnlyList<AudioClip> All =>
    [
        ChimeOnSoundSource, ChimeOffSoundSource, KorvelSoundSource, ChallengeSoundeSource, StartSoundSource,
        StartGongSoundSource, EndGongSoundSource, EndVoiceSource, ResultVoiceSource, TrumpetSoundSource,
        EndSoundSource, audioClip1, audioClip2, audioClip3,
    ];
}
