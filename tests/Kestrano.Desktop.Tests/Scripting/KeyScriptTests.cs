/*
 * Plays the game from the keyboard alone and checks which keys act on which screen. Most tests
 * send a script through HeadlessRun and pass when it exits with 0, showing its error text
 * otherwise. The focus test uses InProcessScript, because it must push an event into the engine
 * between two scripts. The last two tests call ScriptParser directly and need no game. The
 * collection keeps these tests from running beside others that use the game's static state.
 */
using System.Text;
using Kestrano.Desktop.Scripting;
using Kestrano.Game.Answering;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Scripting;

[Collection(GameProcessCollection.Name)]
public class KeyScriptTests
{
    /// <summary>
    /// Leads from the title to a challenge by way of the mode and level panels. The waits give each
    /// panel time to open before the next key, and the play itself has not begun yet: callers wait
    /// for GameMg.Move.
    /// </summary>
    private const string StartChallengeByKeys = "key Enter\nwait 0.3\nkey c\nwait 0.3\nkey 1\n";

    [Fact]
    public void A_whole_challenge_is_played_with_the_number_keys_alone()
    {
        // Keys only, each of the six in turn with key 1 between them; a wrong tile goes and the others keep their
        // keys, so the right one always comes within ten presses. Presses after the end reach no tile.
        var script = new StringBuilder(StartChallengeByKeys);
        script.Append("until GameMg.Move == true 10\nexpect children:TileKeyCaps == 6\n");
        int[] pattern = [1, 2, 1, 3, 1, 4, 1, 5, 1, 6];
        // 420 presses 0.25 seconds apart make 105 seconds, which outlasts the challenge clock of
        // about a minute, so the presses run on past the end.
        for (int i = 0; i < 420; i++) script.Append("key ").Append(pattern[i % pattern.Length]).Append("\nwait 0.25\n");
        script.Append("""
            until state == End 30
            expect GameMg.Move == false
            expect MasterData.AnswerCount > 20
            until scale:ChallengeEndPanel == "1,1,1" 5
            expect active:TileKeyCaps/TileKeyCap1 == false
            """);

        var run = HeadlessRun.Of(script.ToString());
        Assert.True(run.Status == 0, run.Error);
    }

    [Fact]
    public void Esc_pauses_with_the_clock_stopped_and_esc_resumes()
    {
        // After 1 second of play the timer lies between 59.7 and 60.2. Five paused seconds must
        // leave it above 59.7, and 2 seconds after resuming it must be below 58.3, which shows
        // that the clock runs again. GameMg.Move stays true during the pause, so it cannot be used
        // to tell whether the game is paused.
        var run = HeadlessRun.Of(StartChallengeByKeys + """
            until GameMg.Move == true 10
            wait 1
            key Escape
            expect scale:PausePanel == "1,1,1"
            expect MasterData.ChallengeTimer < 60.2
            expect MasterData.ChallengeTimer > 59.7
            wait 5
            expect MasterData.ChallengeTimer > 59.7
            expect GameMg.Move == true
            expect audio:music.playing == false
            key Escape
            expect scale:PausePanel == "0,0,0"
            wait 2
            expect MasterData.ChallengeTimer < 58.3
            """);
        Assert.True(run.Status == 0, run.Error);
    }

    [Fact]
    public void Keys_under_an_open_dialog_do_nothing_and_esc_closes_the_dialog_alone()
    {
        // After t, c, 1 and Enter the dialog itself is shut, yet the level panel is still closed,
        // so no key got through to the mode panel beneath. In the second round Escape shuts the
        // dialog without going back to the title. The final c opens the level panel, which shows
        // that the same key works once no dialog is in the way.
        var run = HeadlessRun.Of("""
            key Enter
            wait 0.3
            tap ChallengeInfoButton
            wait 0.3
            expect scale:InfoPanel == "1,1,1"
            key t
            key c
            key 1
            key Enter
            wait 0.3
            expect scale:LevelPanel == "0,1,1"
            expect scale:InfoPanel == "0,1,1"
            expect scale:ModePanel == "1,1,1"
            tap ChallengeInfoButton
            wait 0.3
            key Escape
            wait 0.3
            expect scale:ModePanel == "1,1,1"
            expect scale:TitlePanel == "0,1,1"
            key c
            wait 0.3
            expect scale:LevelPanel == "1,1,1"
            expect MasterData.TAmode == true
            """);
        Assert.True(run.Status == 0, run.Error);
    }

    [Theory]
    [InlineData(true, "r", "MainPanel")]
    [InlineData(true, "Backspace", "ModePanel")]
    [InlineData(false, "r", "MainPanel")]
    [InlineData(false, "Backspace", "ModePanel")]
    public void R_and_backspace_act_on_a_result_screen_only_once_its_buttons_show(bool challenge, string key, string next)
    {
        // Both ways stop as soon as the end panel is at full scale, while its buttons are still at
        // zero; the early key press below depends on that gap.
        string reach = challenge
            ? StartChallengeByKeys + "until state == End 90\nuntil scale:ChallengeEndPanel == \"1,1,1\" 5\n"
            : "key Enter\nwait 0.3\nkey t\nwait 0.3\nkey 1\nuntil active:TrainingEndButton == true 10\ntap TrainingEndButton\nuntil scale:KorvetEndPanel == \"1,1,1\" 2\n";
        string retry = challenge ? "ChallengeRetryButton" : "TrainingRetryButton";
        // The key is pressed twice. The first press comes while the retry button has scale 0 and
        // must set neither Retry nor Return; the second comes once the button shows and must open
        // the next panel. TAmode is checked last, so that a retry or return is seen to keep the
        // chosen mode.
        var run = HeadlessRun.Of(reach + $"""
            key {key}
            wait 0.2
            expect scale:{retry} == "0,0,0"
            expect MasterData.Retry == false
            expect MasterData.Return == false
            until scale:{retry} != "0,0,0" 20
            expect scale:{next} == "0,1,1"
            key {key}
            until scale:{next} == "1,1,1" 5
            expect MasterData.TAmode == {(challenge ? "true" : "false")}
            """);
        Assert.True(run.Status == 0, run.Error);
    }

    [Fact]
    public void Losing_the_window_focus_during_play_opens_the_pause_panel()
    {
        var session = InProcessScript.Start(StartChallengeByKeys + "until GameMg.Move == true 10\nwait 0.5\n");
        using var _ = session;
        Assert.Equal(ScriptRunner.Passed, session.Status);

        session.Engine.Input.PushFocus(false);
        // One frame runs here so that the engine handles the focus event before the script's first
        // expect, which does not wait.
        session.Engine.Frame(HeadlessHost.DefaultFrameSeconds);
        // Three seconds pass under the panel. With a running clock the timer would fall well below
        // 59.9, so the check shows that it stands still.
        session.Play("""
            expect scale:PausePanel == "1,1,1"
            wait 3
            expect scale:PausePanel == "1,1,1"
            expect MasterData.ChallengeTimer > 59.9
            key Escape
            expect scale:PausePanel == "0,0,0"
            """);
        Assert.True(session.Status == ScriptRunner.Passed, session.Error);
    }

    [Theory]
    [InlineData("alt+enter", new[] { Key.LeftAlt }, Key.Enter)]
    [InlineData("F11", new Key[0], Key.F11)]
    [InlineData("ctrl+shift+Escape", new[] { Key.LeftControl, Key.LeftShift }, Key.Escape)]
    public void A_key_line_names_one_key_and_the_modifiers_held_around_it(string name, Key[] modifiers, Key key)
    {
        // ParseLine returns null for a line that holds only a comment, hence the "!". The
        // modifiers are compared in the order in which they are written.
        var c = ScriptParser.ParseLine($"key {name}", 1)!;
        Assert.Equal(key, c.Key);
        Assert.Equal(modifiers, c.Modifiers);
    }

    /// <summary>
    /// The cases are a first part that is no modifier, a missing key after the plus, and a name
    /// that is no key.
    /// </summary>
    [Theory]
    [InlineData("key q+enter")]
    [InlineData("key alt+")]
    [InlineData("key alt+nothing")]
    public void A_chord_of_anything_but_modifiers_and_one_key_is_refused(string line) =>
        Assert.Throws<ScriptSyntaxException>(() => ScriptParser.ParseLine(line, 3));
}
