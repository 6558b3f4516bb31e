
/*
 * Pairs the exact Japanese messages of InfoMessages with English text, so that a lookup by the
 * message on screen, like the one in InfoTranslation, finds its rendering. The table is built
 * once, when the class is first used, and is only read afterwards.
 */
namespace Kestrano.Game.Menus;

/// <summary>English renderings of the information dialog's messages, for players whose system is not Japanese.</summary>
public static class InfoEnglish
{
    public static readonly IReadOnlyDictionary<string, string> ByMessage = Build();

    /// <summary>
    /// Keys are taken from InfoMessages instead of being typed again, so rewording a Japanese
    /// message keeps its pairing. The indexers throw on a missing key: renaming "Low" or dropping
    /// level 4 there makes this class fail on first use.
    /// </summary>
    private static Dictionary<string, string> Build()
    {
        var m = InfoMessages.WithNgButton;
        return new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [InfoMessages.Error] = "Network error: could not connect to the network.",
            [m["Korvel"]] = "Training: no time limit. The element symbols you answer are unlocked; complete a periodic table of your own!",
            [m["Challenge"]] = "Challenge: how many correct answers in 60 seconds? Join the online ranking and aim for the top!",
            [m["Low"]] = "Level LoW: elements from hydrogen (1) to krypton (36), asked at random.",
            [m["Middle"]] = "Level MiddlE: elements from rubidium (37) to radon (86), asked at random.",
            [m["High"]] = "Level HigH: elements from francium (87) to oganesson (118), asked at random.",
            [m["All"]] = "Level ALL: every element from hydrogen (1) to oganesson (118) at random, the hardest level.",
            [m["Reset"]] = "This resets every record except the ranking name (the periodic table too). Are you sure?",
            [InfoMessages.LevelUp[2]] = "Level Middle can now be played!",
            [InfoMessages.LevelUp[4]] = "Level High can now be played!",
            [InfoMessages.LevelUp[6]] = "Level ALL can now be played!",
        };
    }
}
