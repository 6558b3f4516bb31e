/*
 * Checks the script driver through its outward contract: the exit status, the error text and the
 * dumped state. Status 0 means that the script passed, 1 that a line failed while the game ran,
 * and 2 that the script could not be accepted. Each test runs a short script through HeadlessRun,
 * which starts from a fresh game, so scripts begin at the title screen with an answer count of 0.
 * The error checks look for fragments, so the wording around them may change.
 */
using System.Text.Json;

namespace Kestrano.Desktop.Tests.Scripting;

[Collection(GameProcessCollection.Name)]
public class ScriptDriverTests
{
    [Fact]
    public void A_passing_script_plays_the_game_through_its_buttons_and_exits_0()
    {
        // The Replace takes the quotes off the key, so that line runs as: expect text:VersionText
        // =~ "1\.0\.0". The pattern keeps its quotes and is matched as a regular expression.
        var run = HeadlessRun.Of("""
            # the title, then the mode choice
            expect state == Start
            expect MasterData.AnswerCount == 0
            expect active:TitlePanel == true
            tap StartButton
            until state == Mode 5
            expect state != Start
            expect MasterData.ChallengeTimer > 60
            expect GoButton.ComboTimer == 0
            expect "text:VersionText" =~ "1\.0\.0"
            wait 1
            dump
            """.Replace("\"text:VersionText\"", "text:VersionText"));

        Assert.True(run.Status == 0, run.Error);
        // Parsing the whole output as one document also shows that the driver prints nothing but
        // the dump to standard output.
        using var dump = JsonDocument.Parse(run.Output);
        Assert.Equal("Mode", dump.RootElement.GetProperty("state").GetString());
        Assert.Equal(0, dump.RootElement.GetProperty("MasterData").GetProperty("AnswerCount").GetInt32());
        // The one second of waiting before the dump lets the title panel close, so only the mode
        // panel may be listed.
        Assert.Equal(["ModePanel"], dump.RootElement.GetProperty("shownPanels").EnumerateArray().Select(p => p.GetString()));
        Assert.Equal(JsonValueKind.Number, dump.RootElement.GetProperty("GoButton").GetProperty("ComboTimer").ValueKind);
    }

    [Fact]
    public void A_failed_expect_exits_1_naming_line_key_wanted_and_actual()
    {
        var run = HeadlessRun.Of("wait 0.1\n\nexpect MasterData.AnswerCount == 5\nexpect state == Start\n");

        Assert.Equal(1, run.Status);
        // The blank second line is counted, so the number matches what an editor shows.
        Assert.Contains("line 3", run.Error);
        Assert.Contains("MasterData.AnswerCount", run.Error);
        Assert.Contains("wanted == 5", run.Error);
        Assert.Contains("actual 0", run.Error);
    }

    [Fact]
    public void An_until_that_never_holds_exits_1_after_its_time()
    {
        // Nothing is tapped, so the state stays at Start and the condition runs out of its half
        // second.
        var run = HeadlessRun.Of("until state == Playing 0.5\n");

        Assert.Equal(1, run.Status);
        Assert.Contains("line 1", run.Error);
        Assert.Contains("key state", run.Error);
        Assert.Contains("actual Start", run.Error);
    }

    /// <summary>
    /// Besides bad syntax, the cases include names checked against the game, such as a field that
    /// MasterData does not have. A missing object is different: it is found only when the script
    /// runs, and gives status 1.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command")]
    [InlineData("wait soon", "not a number of seconds")]
    [InlineData("expect MasterData.NoSuchField == 1", "MasterData has no field")]
    [InlineData("expect state ~ Start", "unknown operator")]
    [InlineData("expect state == \"Start", "not closed")]
    [InlineData("expect bogus:Key == 1", "unknown key")]
    [InlineData("until state == Start soon", "not a number of seconds")]
    [InlineData("key NoSuchKey", "unknown key")]
    [InlineData("expect audio:music.speed == 1", "audio key")]
    [InlineData("tap", "usage")]
    public void A_malformed_line_exits_2_with_its_line_number_before_anything_runs(string line, string why)
    {
        // The first line is valid and would hold, so the status and the line number can only come
        // from the second.
        var run = HeadlessRun.Of($"expect state == Start\n{line}\n");

        Assert.Equal(2, run.Status);
        Assert.Contains("line 2", run.Error);
        Assert.Contains(why, run.Error);
    }

    [Fact]
    public void Tapping_what_is_not_there_or_hidden_fails_the_script()
    {
        var missing = HeadlessRun.Of("tap NoSuchButton\n");
        // EasyButton exists but is hidden on the title screen, so its message differs from that of
        // a name that is not found, though both exit with 1.
        var hidden = HeadlessRun.Of("tap EasyButton\n");

        Assert.Equal(1, missing.Status);
        Assert.Contains("no object named 'NoSuchButton'", missing.Error);
        Assert.Equal(1, hidden.Status);
        Assert.Contains("cannot be tapped", hidden.Error);
    }

    [Fact]
    public void Keys_read_objects_the_store_and_sound_of_the_running_game()
    {
        // Unknown store keys and objects read as null instead of stopping the script, and the word
        // null matches that. A scale without spaces needs no quotes.
        var run = HeadlessRun.Of("""
            wait 0.5
            expect scale:ModePanel == 0,1,1
            expect children:Canvas > 3
            expect store:NoSuchKey == null
            expect text:NoSuchObject == null
            expect audio:music.volume >= 0
            expect audio:effect.playing == false
            """);

        Assert.True(run.Status == 0, run.Error);
    }

    [Theory]
    [InlineData("answer", 1)]
    [InlineData("answer-wrong", 0)]
    public void Answer_waits_for_the_tiles_of_the_open_question_and_taps_the_right_or_a_wrong_one(string command, int counted)
    {
        // No wait stands between the level tap and the command, so the command itself has to hold
        // on until the tiles are up. The wait after it gives the count time to change; a wrong
        // answer must leave it at 0.
        var run = HeadlessRun.Of($"""
            tap StartButton
            tap ChallengeButton
            tap HardButton
            {command}
            wait 1.5
            expect MasterData.AnswerCount == {counted}
            """);

        Assert.True(run.Status == 0, run.Error);
    }
}
