using Kestrano.Runtime;

namespace Kestrano.Game.Audio.Synth;

/// <summary>
/// Makes the game's whole sound set from code. The result is the same on every run: all noise is seeded and
/// nothing depends on the clock. The clips share nothing but read-only settings, so they are rendered side by
/// side on the thread pool; start-up then waits only for the longest one (a music loop).
/// </summary>
public static class GameClipSynthesizer
{
    public static GameClipSet Create()
    {
        var jobs = new (string Name, Func<string, AudioClip> Render)[]
        {
            // Longest first, so they start before the pool is busy with the short ones.
            (nameof(GameClipSet.KorvelSoundSource), TrainingMusic.Render),
            (nameof(GameClipSet.EndSoundSource), ResultMusic.Render),
            (nameof(GameClipSet.ChallengeSoundeSource), ChallengeMusic.Render),
            (nameof(GameClipSet.TrumpetSoundSource), Fanfare.Render),
            (nameof(GameClipSet.EndGongSoundSource), Gongs.EndGong),
            (nameof(GameClipSet.StartGongSoundSource), Gongs.StartGong),
            (nameof(GameClipSet.EndVoiceSource), VoiceBlips.End),
            (nameof(GameClipSet.ResultVoiceSource), VoiceBlips.Result),
            (nameof(GameClipSet.ChimeOnSoundSource), Jingles.ChimeOn),
            (nameof(GameClipSet.ChimeOffSoundSource), Jingles.ChimeOff),
            (nameof(GameClipSet.StartSoundSource), Jingles.Start),
            (nameof(GameClipSet.audioClip1), AnswerEffects.Correct),
            (nameof(GameClipSet.audioClip2), AnswerEffects.Wrong),
            (nameof(GameClipSet.audioClip3), AnswerEffects.Pop3),
        };
        var clips = new Dictionary<string, AudioClip>(jobs.Length);
        var rendered = new AudioClip[jobs.Length];
        Parallel.For(0, jobs.Length, i => rendered[i] = jobs[i].Render(jobs[i].Name));
        foreach (AudioClip clip in rendered) clips.Add(clip.Name, clip);

        return new GameClipSet
        {
            ChimeOnSoundSource = clips[nameof(GameClipSet.ChimeOnSoundSource)],
            ChimeOffSoundSource = clips[nameof(GameClipSet.ChimeOffSoundSource)],
            KorvelSoundSource = clips[nameof(GameClipSet.KorvelSoundSource)],
            ChallengeSoundeSource = clips[nameof(GameClipSet.ChallengeSoundeSource)],
            StartSoundSource = clips[nameof(GameClipSet.StartSoundSource)],
            StartGongSoundSource = clips[nameof(GameClipSet.StartGongSoundSource)],
            EndGongSoundSource = clips[nameof(GameClipSet.EndGongSoundSource)],
            EndVoiceSource = clips[nameof(GameClipSet.EndVoiceSource)],
            ResultVoiceSource = clips[nameof(GameClipSet.ResultVoiceSource)],
            TrumpetSoundSource = clips[nameof(GameClipSet.TrumpetSoundSource)],
            EndSoundSource = clips[nameof(GameClipSet.EndSoundSource)],
            audioClip1 = clips[nameof(GameClipSet.audioClip1)],
            audioClip2 = clips[nameof(GameClipSet.audioClip2)],
            audioClip3 = clips[nameof(GameClipSet.audioClip3)],
        };
    }
}
