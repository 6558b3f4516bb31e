/*
 * Checks the keyboard on the result screens and in the ranking and name panels over them. OnResult
 * plays a short real game up to the result, and OnNamePanel goes on from there to the focused name
 * field. R and Backspace leave the result only when its buttons are visible and nothing lies on
 * top, which tests read from the Retry and Return flags and from the scene object being replaced.
 * The wait for the buttons therefore comes before any key that should work.
 */
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Game.Results;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Keys.KeysKit;

namespace Kestrano.Game.Tests.Keys;

public class ResultKeyTests
{
    /// <summary>A real game of either mode, ended and on its result screen before the buttons come.</summary>
    private static GameTestHost OnResult(bool challenge, MemoryKeyValueStore? store = null)
    {
        var game = new GameTestHost(store: store);
        StartByKeys(game, challenge, level: 0);
        Assert.True(UntilSixKeyed(game));
        // Answers the first question correctly by its own key, so the result follows a game with
        // an answer in it.
        Press(game, Digit(KeyOf(game, game.GameMg.AnserTrue)));
        if (challenge)
        {
            // The last second of the clock, then the flow's two seconds to the result.
            Assert.True(game.Host.StepUntil(() => game.GameMg.Move, 3));
            // Set only when the next question is open, so the clock runs out during play.
            game.MasterData.ChallengeTimer = 0.5f;
            Assert.True(game.Host.StepUntil(() => Shows(game, "ChallengeEndPanel"), 5));
        }
        else
        {
            game.Tap("TrainingEndButton");
            Assert.True(game.Host.StepUntil(() => Shows(game, "KorvetEndPanel"), 1));
        }
        // The caller owns the host and disposes it.
        return game;
    }

    [Theory]
    [InlineData(true, Key.R, "ChallengeRetryButton")]
    [InlineData(true, Key.Backspace, "ChallengeReturnButton")]
    [InlineData(false, Key.R, "TrainingRetryButton")]
    [InlineData(false, Key.Backspace, "TrainingReturnButton")]
    public void R_retries_and_backspace_returns_only_once_the_result_shows_its_buttons(bool challenge, Key key, string button)
    {
        using var game = OnResult(challenge);
        var scene = game.Scene;

        // Before the reveal the key does what a tap on the hidden button would: nothing.
        Press(game, key);
        game.Advance(0.1);
        Assert.False(Shows(game, button));
        Assert.False(game.MasterData.Retry || game.MasterData.Return);
        // The same scene object means no reload has begun, so the early press was dropped and not
        // kept for later.
        Assert.Same(scene, game.Scene);

        Assert.True(game.Host.StepUntil(() => Shows(game, button), 20));
        Press(game, key);
        Assert.True(game.Host.StepUntil(() => game.Scene != scene, 3));
        game.Step(2);
        bool retry = key == Key.R;
        // R starts the same mode again at once; Backspace goes to the mode choice. The chosen mode
        // survives the reload in both cases.
        Assert.Equal(retry ? GameState.Playing : GameState.Mode, game.Engine.GameManager!.CurrentState);
        Assert.Equal(challenge, game.MasterData.TAmode);
        Assert.Equal(retry, Shows(game, "MainPanel"));
        Assert.Equal(!retry, Shows(game, "ModePanel"));
    }

    [Fact]
    public void Over_the_challenge_result_the_ranking_window_keeps_r_and_backspace_and_esc_closes_it()
    {
        var store = new MemoryKeyValueStore();
        // With a saved name the submit button leads to the ranking window; without one it asks for
        // the name first, as OnNamePanel relies on.
        store.SetString(SaveKeys.PlayerName, "Kes");
        using var game = OnResult(challenge: true, store);
        var submit = game.Find("RankingSubmitButton");
        // The button grows into view, and full scale marks the end of that, so the tap comes after
        // the reveal.
        Assert.True(game.Host.StepUntil(() => submit.Transform.LocalScale == System.Numerics.Vector3.One, 20));
        game.Tap("RankingSubmitButton");
        Assert.True(game.Host.StepUntil(() => Shows(game, "RankingPanel") && !Shows(game, "RankingLoadingPanel"), 5));

        var scene = game.Scene;
        Press(game, Key.R);
        Press(game, Key.Backspace);
        game.Advance(0.5);
        Assert.Same(scene, game.Scene);
        Assert.False(game.MasterData.Retry || game.MasterData.Return);
        Assert.True(Shows(game, "RankingPanel"));

        Press(game, Key.Escape);
        game.Advance(0.3);
        Assert.False(Shows(game, "RankingPanel"));
        // The same R that was ignored under the window now sets the flag, so the result has its
        // keys back.
        Press(game, Key.R);
        Assert.True(game.MasterData.Retry);
    }

    /// <summary>
    /// Uses no saved name, so submitting opens the name panel. Focus is asserted here because the
    /// tests type straight into the field.
    /// </summary>
    private static GameTestHost OnNamePanel()
    {
        var game = OnResult(challenge: true);
        var submit = game.Find("RankingSubmitButton");
        Assert.True(game.Host.StepUntil(() => submit.Transform.LocalScale == System.Numerics.Vector3.One, 20));
        game.Tap("RankingSubmitButton");
        game.Advance(0.3);
        Assert.True(Shows(game, "NameInputPanel"));
        Assert.True(game.Get<InputField>("NameInputField").IsFocused);
        return game;
    }

    /// <summary>A key as the window sends it: the key itself and, for a printable one, its character.</summary>
    private static void Type(GameTestHost game, Key key, string? text)
    {
        game.Engine.Input.PushKeyDown(key);
        // Key and character arrive in the same frame, so the game has to decide whether R is a
        // letter or the retry shortcut.
        if (text != null) game.Engine.Input.PushText(text);
        game.Engine.Input.PushKeyUp(key);
        game.Step();
    }

    [Fact]
    public void In_the_name_field_typed_keys_are_text_backspace_edits_and_esc_alone_stays_a_shortcut()
    {
        using var game = OnNamePanel();
        Type(game, Key.R, "R");
        Type(game, Key.Digit1, "1");
        Type(game, Key.T, "t");
        // Backspace sends no character. It removes the "t", leaving "R1", and must not act as the
        // result's return key.
        Type(game, Key.Backspace, null);
        Assert.Equal("R1", game.Get<InputField>("NameInputField").Text);
        Assert.False(game.MasterData.Retry || game.MasterData.Return);
        Assert.True(Shows(game, "NameInputPanel"));

        Type(game, Key.Escape, null);
        game.Advance(0.3);
        Assert.False(Shows(game, "NameInputPanel"));
        Assert.False(game.Get<InputField>("NameInputField").IsFocused);
        // The field has let go: Backspace is the result's return again.
        Type(game, Key.Backspace, null);
        Assert.True(game.MasterData.Return);
    }

    [Fact]
    public void Enter_in_the_name_field_confirms_the_name_once()
    {
        using var game = OnNamePanel();
        // Sends the name as text only; the Enter after it is a real key press.
        game.Host.Type("Kestrel");
        Type(game, Key.Enter, null);
        Assert.True(game.Host.StepUntil(() => Shows(game, "RankingPanel") && !Shows(game, "RankingLoadingPanel"), 5));
        Assert.Equal("Kestrel", game.Store.GetString(SaveKeys.PlayerName));
        // Fails on no record as well as on two, so an Enter handled by both the field and a button
        // would show up here. The class name belongs to level 0, which OnResult plays.
        Assert.Single(game.Cloud.Records, r => r.ClassName == "HiScore_Easy");
    }
}
