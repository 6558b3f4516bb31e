namespace Kestrano.Game.Core;

/// <summary>
/// The record every part of the game shares. One record belongs to one engine (one game): it takes its start
/// values once, when the engine is configured, and survives every reload of the scene; only the clocks, the
/// answer count and the boost are put back at each scene start. A watched replay plays on an engine of its own,
/// with a record of its own, so the player's record is never touched by it.
/// </summary>
public sealed class MasterData
{
    public const float ChallengeStartSeconds = 60.99f;

    public float ChallengeTimer = ChallengeStartSeconds;
    public float KorvelTimer;
    public int AnswerCount;
    public int Boost;
    public bool Playing;
    public int Hiscore_Easy;
    public int Hiscore_Normal;
    public int Hiscore_Hard;
    public int Hiscore_Extra;
    public bool Bgm = true;
    public bool Effect = true;
    public bool AdmobOn;
    public bool InterstitialClose;
    public bool TAmode;
    public string? Name;
    public int Level;
    public bool Retry;
    public bool Return;
    public int AdCount;
    public bool Srt;
    public int ReviewCycle;
    public int GameCounter;
    public bool Reviewed;

    /// <summary>Puts back the per-game values, in this order; called once at every scene start.</summary>
    public void Reset()
    {
        ChallengeTimer = ChallengeStartSeconds;
        KorvelTimer = 0f;
        AnswerCount = 0;
        Boost = 0;
    }
}
