/*
 * Checks that losing the window focus pauses a running game and does nothing on other screens.
 * Tests reach their screen with the keyboard helpers, call LoseFocus, then look at the pause panel
 * and the engine's time scale, which is 0 while paused and 1 otherwise. Getting the focus back
 * must not resume play; the player does that with Esc.
 */
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.Results;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Keys.KeysKit;

namespace Kestrano.Game.Tests.Keys;

public class FocusPauseTests
{
    /// <summary>
    /// PushFocus only queues the change as input, so a frame has to run before the game reacts.
    /// </summary>
    private static void LoseFocus(GameTestHost game)
    {
        game.Engine.Input.PushFocus(false);
        game.Step();
    }

    private static PausePanel Pause(GameTestHost game) => game.Get<PausePanel>("PausePanel");

    [Theory]
    [InlineData(true, 2.0)]   // in the ready-go sequence
    [InlineData(true, 7.0)]   // a question open
    [InlineData(false, 8.0)]
    public void Losing_the_window_focus_during_play_opens_the_pause_panel_and_regaining_it_does_not_resume(bool challenge, double after)
    {
        using var game = new GameTestHost();
        StartByKeys(game, challenge, level: 0);
        game.Advance(after);
        // Confirms the moment each case aims at: at 2 seconds no question is open yet, at 7 and 8
        // seconds one is.
        Assert.Equal(after > 6, game.GameMg.Move);

        LoseFocus(game);
        // Read after the pause has begun, so the two seconds with the focus back must leave it
        // exactly equal.
        float clock = game.MasterData.ChallengeTimer;
        Assert.True(Pause(game).IsOpen);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        game.Engine.Input.PushFocus(true);
        game.Advance(2);
        Assert.True(Pause(game).IsOpen);
        Assert.Equal(clock, game.MasterData.ChallengeTimer);

        Press(game, Key.Escape);
        Assert.False(Pause(game).IsOpen);
    }

    [Fact]
    public void A_game_already_paused_stays_as_it_is_when_the_focus_goes()
    {
        using var game = new GameTestHost();
        StartByKeys(game, challenge: true, level: 0);
        game.Advance(7);
        Press(game, Key.Escape);
        // Gives the title's scramble a second to settle on its final text, which makes a restart
        // visible below.
        game.Advance(1);
        Assert.Equal(" Pause", game.Get<Label>("PauseText").Text);

        LoseFocus(game);
        // Opening again would have restarted the title's scramble.
        Assert.Equal(" Pause", game.Get<Label>("PauseText").Text);
        Assert.True(Pause(game).IsOpen);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Enter")]
    [InlineData("Enter C")]
    [InlineData("training result")]
    [InlineData("challenge result")]
    public void Away_from_play_a_lost_focus_pauses_nothing(string where)
    {
        using var game = new GameTestHost();
        game.Step();
        if (where.EndsWith("result", StringComparison.Ordinal))
        {
            bool challenge = where.StartsWith("challenge", StringComparison.Ordinal);
            StartByKeys(game, challenge, level: 0);
            Assert.True(UntilSixKeyed(game));
            // A challenge ends by its clock, cut here to 0.1 seconds, while training ends by its
            // button. The three seconds after that cover the way to either result panel.
            if (challenge) game.MasterData.ChallengeTimer = 0.1f;
            else game.Tap("TrainingEndButton");
            game.Advance(3);
            Assert.True(Shows(game, challenge ? "ChallengeEndPanel" : "KorvetEndPanel"));
        }
        else
        {
            foreach (var key in where.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // The words are names of Key members, so "Enter C" presses two keys and stops at
                // the level choice.
                Press(game, Enum.Parse<Key>(key));
                game.Advance(0.3);
            }
        }

        LoseFocus(game);
        game.Advance(0.5);
        Assert.False(Pause(game).IsOpen);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }
}
