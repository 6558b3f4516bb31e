using System.Text;

namespace Kestrano.Reliability.Tests;

/// <summary>Scripts of the game's scripted driver that play the way a player does.</summary>
public static class PlayScripts
{
    public static readonly string[] LevelButtons = ["EasyButton", "NormalButton", "HardButton", "ExtraButton"];
    public static readonly string[] HiscoreKeys = ["KORV2_HISCORE_EASY", "KORV2_HISCORE_NORMAL", "KORV2_HISCORE_HARD", "KORV2_HISCORE_EXTRA"];

    /// <summary>The state as loaded at start, printed before anything is played.</summary>
    public const string DumpAtStart = "frames 1\ndump\n";

    /// <summary>
    /// A challenge at <paramref name="level"/> with <paramref name="answers"/> correct answers, until its high score
    /// is stored, then a few seconds more on the result screen.
    /// </summary>
    public static string Challenge(int level, int answers, double afterwards = 3)
    {
        var s = new StringBuilder(DumpAtStart);
        s.AppendLine("tap StartButton").AppendLine("wait 0.5");
        s.AppendLine("tap ChallengeButton").AppendLine("wait 0.6");
        s.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"tap {LevelButtons[level]}");
        for (int i = 1; i <= answers; i++) AppendAnswer(s, i);
        s.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"until store:{HiscoreKeys[level]} == {answers} 90");
        s.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"wait {afterwards.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return s.ToString();
    }

    /// <summary>
    /// A challenge with <paramref name="first"/> correct answers, then a retry from its result screen with
    /// <paramref name="second"/>: two record writes in one session, each checked in the game's memory.
    /// </summary>
    public static string ChallengeAndRetry(int level, int first, int second)
    {
        var s = new StringBuilder(Challenge(level, first));
        s.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"expect MasterData.Hiscore_{LevelNames[level]} == {first}");
        s.AppendLine("tap ChallengeRetryButton");
        s.AppendLine("until state == Playing 5");
        for (int i = 1; i <= second; i++) AppendAnswer(s, i);
        s.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"until store:{HiscoreKeys[level]} == {second} 90");
        s.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"expect MasterData.Hiscore_{LevelNames[level]} == {second}");
        s.AppendLine("wait 1");
        return s.ToString();
    }

    public static readonly string[] LevelNames = ["Easy", "Normal", "Hard", "Extra"];

    /// <summary>
    /// One correct answer, the <paramref name="nth"/> of the game. The six tiles come out of one spot, so the tap
    /// waits until they have tumbled apart; a tap into the pile can land on a neighbour.
    /// </summary>
    public static void AppendAnswer(StringBuilder s, int nth)
    {
        s.AppendLine("until GameMg.Move == true 10");
        s.AppendLine("until children:RandomAnser == 6 5");
        s.AppendLine("wait 0.3");
        s.AppendLine("answer");
        s.AppendLine(System.Globalization.CultureInfo.InvariantCulture, $"until MasterData.AnswerCount == {nth} 5");
    }
}
