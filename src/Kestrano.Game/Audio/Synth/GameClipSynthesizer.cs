using Kestrano.Runtime;

namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// Makes the game's whole sound set from code. The result is the same on every run: all noise is seeded and
/// nothing depends on the clock. The clips share nothing but read-only settings, so they may be rendered in any
/// order and side by side.
/// </summary>
public static class GameClipSynthesizer
{
    /// <summary>The set, every clip rendered (side by side on the thread pool).</summary>
    public static GameClipSet Create()
    {
        var set = CreateDeferred();
        Parallel.ForEach(set.All, clip => _ = clip.Samples);
        return set;
    }

    /// <summary>
    /// The set at once, each clip rendered on its first use (see <see cref="RenderAll"/>), so that a scene can be
    /// built before the sounds are made.
    /// </summary>
    public static GameClipSet CreateDeferred()
    {
        static AudioClip Deferred(string name, Func<string, AudioClip> render) => new(name, () => render(name));
        return new GameClipSet
        {
            ChimeOnSoundSource = Deferred(nameof(GameClipSet.ChimeOnSoundSource), Jingles.ChimeOn),
            ChimeOffSoundSource = Deferred(nameof(GameClipSet.ChimeOffSoundSource), Jingles.ChimeOff),
            KorvelSoundSource = Deferred(nameof(GameClipSet.KorvelSoundSource), TrainingMusic.Render),
            ChallengeSoundeSource = Deferred(nameof(GameClipSet.ChallengeSoundeSource), ChallengeMusic.Render),
            StartSoundSource = Deferred(nameof(GameClipSet.StartSoundSource), Jingles.Start),
            StartGongSoundSource = Deferred(nameof(GameClipSet.StartGongSoundSource), Gongs.StartGong),
            EndGongSoundSource = Deferred(nameof(GameClipSet.EndGongSoundSource), Gongs.EndGong),
            EndVoiceSource = Deferred(nameof(GameClipSet.EndVoiceSource), VoiceBlips.End),
            ResultVoiceSource = Deferred(nameof(GameClipSet.ResultVoiceSource), VoiceBlips.Result),
            TrumpetSoundSource = Deferred(nameof(GameClipSet.TrumpetSoundSource), Fanfare.Render),
            EndSoundSource = Deferred(nameof(GameClipSet.EndSoundSource), ResultMusic.Render),
            audioClip1 = Deferred(nameof(GameClipSet.audioClip1), AnswerEffects.Correct),
            audioClip2 = Deferred(nameof(GameClipSet.audioClip2), AnswerEffects.Wrong),
            audioClip3 = Deferred(nameof(GameClipSet.audioClip3), AnswerEffects.Pop3),
        };
    }

    /// <summary>
    /// Renders whatever is not rendered yet, one clip after another on the calling thread, the clips a player
    /// meets first (the title's chimes, a challenge's start and answers) first.
    /// </summary>
    public static void RenderAll(GameClipSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        foreach (var clip in new[]
                 {
                     set.ChimeOnSoundSource, set.ChimeOffSoundSource, set.StartSoundSource, set.StartGongSoundSource,
                     set.audioClip1, set.audioClip2, set.audioClip3, set.ChallengeSoundeSource, set.KorvelSoundSource,
                     set.EndGongSoundSource, set.EndVoiceSource, set.ResultVoiceSource, set.TrumpetSoundSource,
                     set.EndSoundSource,
                 })
            _ = clip.Samples;
    }
}
