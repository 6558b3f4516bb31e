/*
 * Follows the game from the title through the mode and level choices into play, and on through the
 * ready sequence to the first question. StartGame taps through the choices and returns the game
 * time at which Playing began, and the timing checks measure from that value. The sequence ends by
 * setting MasterData.Srt; one frame later the flag is cleared and GameMg.Move is true, so tests
 * wait for Srt when they need the exact moment. Reload tests set the Retry or Return flag, load
 * the scene again and check which settings in MasterData outlive the old scene.
 */
using Kestrano.Game.Answering;
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Answering.PlayKit;

namespace Kestrano.Game.Tests.Answering;

public class FlowTests
{
    [Fact]
    public void A_fresh_process_shows_the_title_and_plays_training_at_level_0()
    {
        using var game = new GameTestHost();
        game.Step();
        Assert.Equal(GameState.Start, Flow(game).CurrentState);
        Assert.True(IsShown(game, "TitlePanel"));
        Assert.All(new[] { "ModePanel", "LevelPanel", "MainPanel", "ChallengeEndPanel", "KorvetEndPanel" },
            p => Assert.False(IsShown(game, p)));
        // TAmode false means training, true means challenge.
        Assert.Equal((0, false), (game.MasterData.Level, game.MasterData.TAmode));
        Assert.False(game.Find("GameMg").ActiveSelf);
        Assert.False(game.Find("RandomAnser").ActiveSelf);
    }

    [Theory]
    [InlineData("StartButton", "ModePanel", new[] { "KorvelButton", "ChallengeButton" })]
    [InlineData("ChallengeButton", "LevelPanel", new[] { "EasyButton", "NormalButton", "HardButton", "ExtraButton" })]
    public void The_choice_buttons_spring_from_ten_times_their_height_into_place(string press, string panel, string[] buttons)
    {
        using var game = new GameTestHost();
        game.Step();
        // ChallengeButton is reached only through the mode panel, so that row opens the panel
        // first and gives its buttons 0.5 s to settle. The StartButton row needs no such step.
        if (press != "StartButton")
        {
            game.Tap("StartButton");
            game.Advance(0.5);
        }
        game.Tap(press);
        // Holds for both rows: choosing the level is a second panel within the Mode state, not a
        // state of its own.
        Assert.Equal(GameState.Mode, Flow(game).CurrentState);
        Assert.All(buttons, b => Assert.Equal("1,10,0", Scale(game.Find(b))));
        // At 0.2 s the buttons need only have left their starting height; at 0.5 s in all they
        // must be at rest.
        game.Advance(0.2);
        Assert.All(buttons, b => Assert.NotEqual("1,10,0", Scale(game.Find(b))));
        game.Advance(0.3);
        Assert.All(buttons, b => Assert.Equal("1,1,0", Scale(game.Find(b))));
        Assert.True(IsShown(game, panel));
    }

    [Fact]
    public void Challenge_at_hard_enters_play_with_its_labels_written()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: true, level: 2);
        Assert.Equal(GameState.Playing, Flow(game).CurrentState);
        Assert.Equal((2, true), (game.MasterData.Level, game.MasterData.TAmode));
        game.Advance(0.5);
        Assert.True(IsShown(game, "MainPanel"));
        Assert.False(IsShown(game, "LevelPanel"));
        Assert.Equal(("Challenge", "Hard"), (Text(game, "ChallengeModeText"), Text(game, "HardText")));
        Assert.True(game.Find("GameMg").ActiveSelf);
    }

    [Theory]
    [InlineData(true, 5.5)]
    [InlineData(false, 6.0)]
    public void The_first_question_is_due_after_the_ready_sequence_and_asked_the_next_frame(bool challenge, double due)
    {
        using var game = new GameTestHost();
        double playing = StartGame(game, challenge, level: 1);
        // Stops on the first frame with Srt set, before the question is asked. That is why Move is
        // still false in the checks that follow.
        Assert.True(game.Host.StepUntil(() => game.MasterData.Srt, 10));
        Assert.Equal(due, game.Engine.Time.Time - playing, 2);
        Assert.False(game.GameMg.Move);
        Assert.True(game.Find("RandomAnser").ActiveSelf);
        Assert.Equal(challenge, game.Find("TimeTen").ActiveSelf);
        // At this point MasterData.Playing is already true in training but still false in a
        // challenge, although the flow state is Playing in both.
        Assert.Equal(!challenge, game.MasterData.Playing);
        Assert.Equal(new Color(200f / 255f, 200f / 255f, 200f / 255f, 1f), game.Get<Label>("Monme").Color);
        // One frame uses up Srt and opens the question.
        game.Step();
        Assert.False(game.MasterData.Srt);
        Assert.True(game.GameMg.Move);
    }

    /// <summary>What the ready-go sequence shows and plays, by seconds since Playing was entered.</summary>
    public static TheoryData<bool, double, string, string, string?> ReadySequence => new()
    {
        { true, 0.9, "ReadyGoText", "", null },
        { true, 2.1, "ReadyGoText", "Ready", null },
        { true, 2.6, "ReadyGoText", "", null },
        { true, 3.6, "ReadyGoText", "  GO!", null },
        { true, 4.1, "ReadyGoText", "", null },
        { true, 4.6, "ReadyGoText", "", "StartGongSoundSource" },
        { true, 5.6, "ReadyGoText", "", "ChallengeSoundeSource" },
        { false, 2.6, "TrainingText", "Training", null },
        { false, 3.1, "TrainingText", "", "ChimeOnSoundSource" },
        { false, 6.1, "TrainingText", "", "KorvelSoundSource" },
    };

    [Theory]
    [MemberData(nameof(ReadySequence))]
    public void The_ready_sequence_writes_its_banner_and_plays_its_sounds_on_time(bool challenge, double at, string banner, string text, string? clip)
    {
        using var game = new GameTestHost();
        double playing = StartGame(game, challenge, level: 0);
        // Stops on the first frame at or after the sample time. The samples sit a little past a
        // change: the challenge row at 5.6 s, for example, reads the music 0.1 s after the first
        // question falls due at 5.5 s.
        game.Host.StepUntil(() => game.Engine.Time.Time - playing >= at);
        Assert.Equal(text, Text(game, banner));
        // A null clip in the data means that no clip has been chosen yet, so the early rows also
        // prove the silence before the first sound.
        Assert.Equal(clip, game.Engine.SoundManager!.CurrentClipField());
    }

    [Fact]
    public void Pause_time_holds_the_ready_sequence()
    {
        using var game = new GameTestHost();
        double playing = StartGame(game, challenge: true, level: 0);
        game.Advance(3);
        // With a time scale of 0 the ten seconds below add nothing to game time. Had they counted,
        // 3 + 10 = 13 s would be well past the 5.5 s at which Srt is set.
        game.Engine.Time.TimeScale = 0f;
        game.Advance(10);
        Assert.False(game.MasterData.Srt || game.GameMg.Move);
        game.Engine.Time.TimeScale = 1f;
        Assert.True(game.Host.StepUntil(() => game.MasterData.Srt, 10));
        // Still 5.5 s, since game time leaves out the pause and the sequence resumes where it
        // stopped.
        Assert.Equal(5.5, game.Engine.Time.Time - playing, 2);
    }

    [Theory]
    [InlineData(true, false, true, 3)]
    [InlineData(true, true, false, 2)]
    [InlineData(false, true, true, 3)]
    public void A_reload_with_retry_restarts_the_same_game_and_with_return_opens_the_mode_choice(bool retry, bool ret, bool challenge, int level)
    {
        using var game = new GameTestHost();
        StartGame(game, challenge, level);
        game.Advance(2);
        // A value to recognise after the reload, showing that MasterData is carried over and not
        // rebuilt.
        game.MasterData.AdCount = 2;
        Reload(game, retry, ret);
        // Taken after the reload and before its first frame, because a retry enters Playing
        // without taps and the ready sequence is timed from here.
        double start = game.Engine.Time.Time;
        game.Step();
        // Both flags are used up in the first frame, so a later reload does not repeat the choice.
        Assert.Equal((false, false), (game.MasterData.Retry, game.MasterData.Return));
        Assert.Equal(2, game.MasterData.AdCount);
        Assert.False(IsShown(game, "TitlePanel"));
        if (retry)
        {
            Assert.Equal(GameState.Playing, Flow(game).CurrentState);
            Assert.True(IsShown(game, "MainPanel"));
            game.Advance(0.4);
            Assert.Equal(challenge ? "Challenge" : "Training", Text(game, challenge ? "ChallengeModeText" : "TrainingModeText"));
            Assert.Equal(new[] { "Easy", "Normal", "Hard", "Extra" }[level], Text(game, new[] { "EasyText", "NormalText", "HardText", "ExtraText" }[level]));
            Assert.True(game.Host.StepUntil(() => game.MasterData.Srt, 10));
            Assert.Equal(challenge ? 5.5 : 6.0, game.Engine.Time.Time - start, 2);
            // The retry takes level and mode from MasterData, as no choice button was tapped this
            // time.
            Assert.Equal((level, challenge), (game.MasterData.Level, game.MasterData.TAmode));
        }
        else
        {
            Assert.Equal(GameState.Mode, Flow(game).CurrentState);
            Assert.True(IsShown(game, "ModePanel"));
            // The return opens the mode choice with the same spring as a tap on StartButton, seen
            // here at its starting height.
            Assert.Equal("1,10,0", Scale(game.Find("KorvelButton")));
            game.Advance(0.5);
            Assert.Equal("1,1,0", Scale(game.Find("KorvelButton")));
            Assert.False(game.Find("GameMg").ActiveSelf);
        }
    }

    [Fact]
    public void The_back_buttons_return_one_step_and_leaving_the_level_choice_wipes_the_mode_label()
    {
        using var game = new GameTestHost();
        game.Step();
        game.Tap("StartButton");
        game.Advance(0.5);
        game.Tap("KorvelButton");
        game.Advance(0.5);
        Assert.Equal("Training", Text(game, "TrainingModeText"));
        game.Tap("LevelBackButton");
        game.Advance(0.5);
        Assert.True(IsShown(game, "ModePanel"));
        Assert.False(IsShown(game, "LevelPanel"));
        // Eight spaces, one for each letter of "Training": the label is overwritten with blanks,
        // not emptied, so the comparison needs the exact count.
        Assert.Equal("        ", Text(game, "TrainingModeText"));
        game.Tap("ModeBackButton");
        game.Advance(0.5);
        Assert.True(IsShown(game, "TitlePanel"));
        Assert.False(IsShown(game, "ModePanel"));
    }

    [Fact]
    public void Training_hides_the_combo_displays_and_shows_its_end_button_when_play_begins()
    {
        using var game = new GameTestHost();
        StartGame(game, challenge: false, level: 0);
        game.Step();
        Assert.All(new[] { "ComboText", "ComboText2", "ComboCNT1", "ComboCNT2", "ComboCNT3" }, n => Assert.False(game.Find(n).ActiveSelf));
        Assert.False(game.Find("TrainingEndButton").ActiveSelf);
        // Just past the 6.0 s at which training asks its first question, which is when the end
        // button appears.
        game.Advance(6.1);
        Assert.True(game.Find("TrainingEndButton").ActiveSelf);
        Assert.False(game.Find("TimeTen").ActiveSelf);
    }
}
