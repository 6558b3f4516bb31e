namespace Kestrano.Game.Core;

/// <summary>
/// The record every part of the game shares. It lives for the whole process and survives every reload of the
/// scene; only the clocks, the answer count and the boost are put back at each scene start.
/// </summary>
public static class MasterData
{
    public const float ChallengeStartSeconds = 60.99f;

    public static float ChallengeTimer = ChallengeStartSeconds;
    public static float KorvelTimer;
    public static int AnswerCount;
    public static int Boost;
    public static bool Playing;
    public static int Hiscore_Easy;
    public static int Hiscore_Normal;
    public static int Hiscore_Hard;
    public static int Hiscore_Extra;
    public static bool Bgm = true;
    public static bool Effect = true;
    public static bool AdmobOn;
    public static bool InterstitialClose;
    public static bool TAmode;
    public static string? Name;
    public static int Level;
    public static bool Retry;
    public static bool Return;
    public static int AdCount;
    public static bool Srt;
    public static int ReviewCycle;
    public static int GameCounter;
    public static bool Reviewed;

    /// <summary>Puts back the per-game values, in this order; called once at every scene start.</summary>
    public static void Reset()
    {
        ChallengeTimer = ChallengeStartSeconds;
        KorvelTimer = 0f;
        AnswerCount = 0;
        Boost = 0;
    }

    /// <summary>Every field to its value at process start (a fresh process; tests start each case from here).</summary>
    public static void ResetProcess()
    {
        ChallengeTimer = ChallengeStartSeconds;
        KorvelTimer = 0f;
        AnswerCount = 0;
        Boost = 0;
        Playing = false;
        Hiscore_Easy = Hiscore_Normal = Hiscore_Hard = Hiscore_Extra = 0;
        Bgm = true;
        Effect = true;
        AdmobOn = false;
        InterstitialClose = false;
        TAmode = false;
        Name = null;
        Level = 0;
        Retry = false;
        Return = false;
        AdCount = 0;
        Srt = false;
        ReviewCycle = 0;
        GameCounter = 0;
        Reviewed = false;
    }
}
