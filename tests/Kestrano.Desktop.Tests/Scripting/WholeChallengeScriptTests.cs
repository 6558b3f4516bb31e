/*
 * Plays a challenge from the start screen to its end by script, giving a fixed number of answers
 * and then letting the clock run out. The final count must equal the answers given, and the game
 * must have stopped moving.
 */
using System.Text;

namespace Kestrano.Desktop.Tests.Scripting;

[Collection(GameProcessCollection.Name)]
public class WholeChallengeScriptTests
{
    [Theory]
    [InlineData("EasyButton", 30)]
    [InlineData("ExtraButton", 30)]
    public void A_challenge_answered_by_the_driver_reaches_the_end_once_with_every_correct_answer_counted(string level, int answers)
    {
        var script = new StringBuilder("tap StartButton\ntap ChallengeButton\n");
        script.Append("tap ").Append(level).Append('\n');
        for (int i = 0; i < answers; i++) script.Append("answer\n");
        // Questions keep coming until the clock runs out; the count must be exactly what was answered.
        script.Append("until state == End 90\n");
        script.Append(System.Globalization.CultureInfo.InvariantCulture, $"expect MasterData.AnswerCount == {answers}\n");
        script.Append("expect GameMg.Move == false\n");
        // Checking the state again after a pause shows that the game stays at its end, with the
        // end panel at full size.
        script.Append("wait 3\n");
        script.Append("expect state == End\n");
        script.Append("expect scale:ChallengeEndPanel == \"1,1,1\"\n");
        var run = HeadlessRun.Of(script.ToString());
        Assert.True(run.Status == 0, run.Error);
    }
}
