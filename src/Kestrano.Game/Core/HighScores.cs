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
    public static int? Of(MasterData master, int level) => level switch
    {
        0 => master.Hiscore_Easy,
        1 => master.Hiscore_Normal,
        2 => master.Hiscore_Hard,
        3 => master.Hiscore_Extra,
        _ => null,
    };

    internal static void Set(MasterData master, int level, int value)
    {
        switch (level)
        {
            case 0: master.Hiscore_Easy = value; break;
            case 1: master.Hiscore_Normal = value; break;
            case 2: master.Hiscore_Hard = value; break;
            case 3: master.Hiscore_Extra = value; break;
        }
    }

    /// <summary>
    /// Raises the record of the chosen level to the running score when the score beats it, and writes it at
    /// once, so a record survives even if the player leaves before the result screen ends. An equal score is no
    /// record.
    /// </summary>
    public static bool CheckAndWrite(MasterData master, IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(master);
        int level = master.Level;
        if (Of(master, level) is not { } record || KeyOf(level) is not { } key) return false;
        if (master.AnswerCount <= record) return false;
        Set(master, level, master.AnswerCount);
        store.SetInt(key, master.AnswerCount);
        return true;
    }
}
