using Kestrano.Runtime;

namespace Kestrano.Game.Core;

/// <summary>The local record of each level: its field in <see cref="MasterData"/> and its key in the store.</summary>
public static class HighScores
{
    /// <summary>The stored key of a level 0 to 3, or null for any other value.</summary>
    public static string? KeyOf(int level) => level switch
    {
        0 => SaveKeys.HiscoreEasy,
        1 => SaveKeys.HiscoreNormal,
        2 => SaveKeys.HiscoreHard,
        3 => SaveKeys.HiscoreExtra,
        _ => null,
    };

    /// <summary>The loaded record of a level 0 to 3; null for any other value.</summary>
    public static int? Of(int level) => level switch
    {
        0 => MasterData.Hiscore_Easy,
        1 => MasterData.Hiscore_Normal,
        2 => MasterData.Hiscore_Hard,
        3 => MasterData.Hiscore_Extra,
        _ => null,
    };

    internal static void Set(int level, int value)
    {
        switch (level)
        {
            case 0: MasterData.Hiscore_Easy = value; break;
            case 1: MasterData.Hiscore_Normal = value; break;
            case 2: MasterData.Hiscore_Hard = value; break;
            case 3: MasterData.Hiscore_Extra = value; break;
        }
    }

    /// <summary>
    /// Raises the record of the chosen level to the running score when the score beats it, and writes it at
    /// once, so a record survives even if the player leaves before the result screen ends. An equal score is no
    /// record.
    /// </summary>
    public static bool CheckAndWrite(IKeyValueStore store)
    {
        int level = MasterData.Level;
        if (Of(level) is not { } record || KeyOf(level) is not { } key) return false;
        if (MasterData.AnswerCount <= record) return false;
        Set(level, MasterData.AnswerCount);
        store.SetInt(key, MasterData.AnswerCount);
        return true;
    }
}
