/*
 * Checks which panel gets a key press when several could take it: choice screens, play, pause,
 * dialogs, share sheet, settings, advert and ranking window. Most tests open a panel, press keys
 * that mean something to the screen below, and assert that only the top panel reacted. PressAll
 * walks through menus with a pause after each key, while Press sends one key where the very next
 * frame matters. The last test compares the key drawn on each button with the keyboard bindings,
 * without pressing anything.
 */
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Game.Platform;
using Kestrano.Game.Results;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Keys.KeysKit;

namespace Kestrano.Game.Tests.Keys;

public class PanelKeyTests
{
    /// <summary>
    /// Takes names of Key members separated by spaces, such as "Enter T Digit4"; an unknown name
    /// throws. The 0.3 seconds after each key let the next panel open before it receives the
    /// following key.
    /// </summary>
    private static void PressAll(GameTestHost game, string keys)
    {
        foreach (var name in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Press(game, Enum.Parse<Key>(name));
            game.Advance(0.3);
        }
    }

    [Theory]
    [InlineData("Enter", "ModePanel", GameState.Mode)]
    [InlineData("Enter Escape", "TitlePanel", GameState.Mode)]
    [InlineData("Enter T", "LevelPanel", GameState.Mode)]
    [InlineData("Enter C Escape", "ModePanel", GameState.Mode)]
    [InlineData("Enter C Escape Escape", "TitlePanel", GameState.Mode)]
    [InlineData("Enter T Digit4", "MainPanel", GameState.Playing)]
    public void The_choice_screens_answer_enter_t_c_the_level_digits_and_esc_one_step_back(string keys, string shown, GameState state)
    {
        using var game = new GameTestHost();
        game.Step();
        PressAll(game, keys);

        // Exactly one of the four may show, so a panel left open behind the new one fails as well.
        foreach (var panel in new[] { "TitlePanel", "ModePanel", "LevelPanel", "MainPanel" })
            Assert.Equal(panel == shown, Shows(game, panel));
        // Title, mode and level choice share the state Mode, so going back to the title with Esc
        // does not change it; only a level digit leads to Playing.
        Assert.Equal(state, game.Engine.GameManager!.CurrentState);
    }

    [Theory]
    [InlineData("Enter C Digit2", true, 1)]
    [InlineData("Enter T Digit1", false, 0)]
    public void The_mode_and_level_keys_choose_as_their_buttons_do(string keys, bool challenge, int level)
    {
        using var game = new GameTestHost();
        game.Step();
        PressAll(game, keys);
        Assert.Equal(challenge, game.MasterData.TAmode);
        // Level counts from 0 and the keys from 1: Digit2 gives level 1.
        Assert.Equal(level, game.MasterData.Level);
        Assert.True(game.Find("GameMg").ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Esc_pauses_play_with_every_clock_stopped_and_esc_again_resumes_it(bool challenge)
    {
        using var game = new GameTestHost();
        StartByKeys(game, challenge, level: 1);
        Assert.True(UntilSixKeyed(game));
        game.Advance(0.5);

        Press(game, Key.Escape);
        Assert.True(game.Get<PausePanel>("PausePanel").IsOpen);
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        // Snapshots taken after the pause began. Three seconds of frames follow, and clocks, game
        // time and tile position must be exactly equal, not just close.
        float challengeClock = game.MasterData.ChallengeTimer, trainingClock = game.MasterData.KorvelTimer;
        double gameTime = game.Engine.Time.Time;
        var tile = Caps(game).TileOf(1)!.Transform.Position;
        game.Advance(3);
        Assert.Equal(challengeClock, game.MasterData.ChallengeTimer);
        Assert.Equal(trainingClock, game.MasterData.KorvelTimer);
        Assert.Equal(gameTime, game.Engine.Time.Time);
        Assert.Equal(tile, Caps(game).TileOf(1)!.Transform.Position);
        // The title reaches its final text although the time scale is 0, so its scramble must not
        // depend on scaled time.
        Assert.Equal(" Pause", game.Get<Label>("PauseText").Text);

        Press(game, Key.Escape);
        Assert.False(game.Get<PausePanel>("PausePanel").IsOpen);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        game.Advance(1);
        // The challenge clock counts down and the training clock up, hence the swapped operands.
        // One second of resumed play must move either by about 1.
        if (challenge) Assert.InRange(challengeClock - game.MasterData.ChallengeTimer, 0.9f, 1.1f);
        else Assert.InRange(game.MasterData.KorvelTimer - trainingClock, 0.9f, 1.1f);
    }

    [Fact]
    public void Keys_under_the_information_dialog_do_nothing_and_esc_closes_only_the_dialog()
    {
        using var game = new GameTestHost();
        game.Step();
        PressAll(game, "Enter");
        game.Tap("KorvelInfoButton");
        game.Advance(0.3);

        // T and C would each open the level choice if they reached the mode panel under the
        // dialog.
        PressAll(game, "T C Digit1 Backspace R");
        Assert.True(Shows(game, "InfoPanel"));
        Assert.True(Shows(game, "ModePanel"));
        Assert.False(Shows(game, "LevelPanel"));

        // Esc takes the dialog's cancel and stops there: the mode choice stays.
        PressAll(game, "Escape");
        Assert.False(Shows(game, "InfoPanel"));
        Assert.True(Shows(game, "ModePanel"));
        // The same T that did nothing before works now, so the dialog blocked the keys only while
        // it was open.
        PressAll(game, "T");
        Assert.True(Shows(game, "LevelPanel"));
    }

    [Fact]
    public void Under_the_pause_panel_the_tile_keys_answer_nothing_and_enter_resumes()
    {
        using var game = new GameTestHost();
        StartByKeys(game, challenge: true, level: 0);
        Assert.True(UntilSixKeyed(game));
        Press(game, Key.Escape);
        // One of the six keys belongs to the right answer, so if any press got through, the
        // question would not stay open with all six tiles.
        for (int k = 1; k <= 6; k++) Press(game, Digit(k));
        Assert.Equal(6, Keyed(game).Count(t => t != null));
        Assert.True(game.GameMg.Move);
        // Only the drawn caps are hidden during the pause. The tiles keep their keys, which is why
        // Keyed still counts six above.
        Assert.All(game.Find("TileKeyCaps").Children, c => Assert.False(c.ActiveSelf));

        Press(game, Key.Enter);
        Assert.False(game.Get<PausePanel>("PausePanel").IsOpen);
        // The caps return in the frame after the resume, not within the Enter press itself.
        game.Step();
        Assert.True(game.Find("TileKeyCaps/TileKeyCap1").ActiveSelf);
    }

    [Fact]
    public void Over_play_the_share_sheet_takes_esc_for_itself_and_no_tile_key_reaches_the_field()
    {
        using var game = new GameTestHost();
        game.Engine.Services.Set<IShareService>(new Kestrano.Game.Outreach.ShareService(game.Engine));
        game.Platform.CanCapture = true;
        StartByKeys(game, challenge: false, level: 0);
        Assert.True(UntilSixKeyed(game));
        game.Tap("ShareButton");
        // Completes the screen capture by writing a file at each requested path; the share sheet
        // is awaited only after that.
        foreach (var path in game.Platform.TakePendingCaptures()) File.WriteAllText(path, "png");
        Assert.True(game.Host.StepUntil(() => Shows(game, "ShareSheet"), 2));
        game.Advance(0.3);

        for (int k = 1; k <= 6; k++) Press(game, Digit(k));
        Assert.Equal(6, Keyed(game).Count(t => t != null));
        Press(game, Key.Escape);
        game.Advance(0.3);
        Assert.False(Shows(game, "ShareSheet"));
        // Esc during play opens the pause panel, so a closed one shows that the sheet used the
        // press up.
        Assert.False(game.Get<PausePanel>("PausePanel").IsOpen);
    }

    [Fact]
    public void Enter_under_the_settings_closes_them_without_starting_the_game()
    {
        using var game = new GameTestHost();
        game.Step();
        game.Tap("SettingsButton");
        game.Advance(0.3);
        PressAll(game, "Enter");
        Assert.False(Shows(game, "SettingsPanel"));
        Assert.True(Shows(game, "TitlePanel"));
        // Enter on the title opens the mode choice; here it may only close the settings.
        Assert.False(Shows(game, "ModePanel"));
    }

    [Fact]
    public void F11_and_alt_enter_switch_full_screen_and_the_enter_of_alt_enter_starts_nothing()
    {
        using var game = new GameTestHost();
        var window = new FakeWindow();
        // Registered before the first frame, so every full screen request in this test reaches the
        // counter.
        game.Engine.Services.Set<IWindowControl>(window);
        game.Step();

        Chord(game, Key.LeftAlt, Key.Enter);
        game.Advance(0.3);
        Assert.Equal(1, window.Toggles);
        Assert.True(Shows(game, "TitlePanel"));
        Assert.False(Shows(game, "ModePanel"));

        // A player holds Alt over several frames before Enter comes.
        game.Engine.Input.PushKeyDown(Key.RightAlt);
        game.Step(3);
        Press(game, Key.Enter);
        game.Engine.Input.PushKeyUp(Key.RightAlt);
        Press(game, Key.F11);
        game.Advance(0.3);
        // One from the left Alt chord, one from Enter with the right Alt held, one from F11.
        Assert.Equal(3, window.Toggles);
        Assert.False(Shows(game, "ModePanel"));

        PressAll(game, "Enter");
        Assert.True(Shows(game, "ModePanel"));
        // A plain Enter starts the game again and adds no toggle, so the released Alt is no longer
        // counted as held.
        Assert.Equal(3, window.Toggles);
    }

    [Fact]
    public void An_advert_shown_on_a_leave_from_the_pause_panel_takes_the_keys_and_esc_closes_it_for_the_reload()
    {
        using var game = new GameTestHost(houseAds: true);
        StartByKeys(game, challenge: true, level: 0);
        // Waits past the loading time, so an advert is ready when the retry asks for one.
        game.Advance(Kestrano.Game.Outreach.HouseAdService.LoadSeconds + 0.5);
        Press(game, Key.Escape);
        // Puts the counter at the limit, so this leave shows the advert without playing through
        // the earlier ones.
        game.MasterData.AdCount = LeaveRequest.LeavesBeforeAdvert;
        game.Tap("PauseRetryButton");
        game.Step();
        Assert.True(Shows(game, "InterstitialAd"));

        // Esc closes the advert and does not also resume the pause panel under it.
        var scene = game.Scene;
        Press(game, Key.Escape);
        Assert.False(Shows(game, "InterstitialAd"));
        Assert.True(game.Get<PausePanel>("PausePanel").IsOpen);
        // The reload replaces the scene object, so comparing with the reference kept above tells
        // when it has happened.
        Assert.True(game.Host.StepUntil(() => game.Scene != scene, 3));
        game.Step(2);
        Assert.Equal(GameState.Playing, game.Engine.GameManager!.CurrentState);
    }

    [Fact]
    public void In_the_ranking_window_the_digits_turn_to_a_board_and_esc_closes_the_window_not_the_title()
    {
        using var game = new GameTestHost();
        game.Step();
        game.Tap("TitleRankingButton");
        // The window opens with a loading panel over it; keys are sent only once that has gone.
        Assert.True(game.Host.StepUntil(() => Shows(game, "RankingPanel") && !Shows(game, "RankingLoadingPanel"), 5));
        var window = game.Get<Kestrano.Game.Ranking.NCMBRanking>("RankingPanel");

        PressAll(game, "Digit3");
        Assert.Same(game.Get<Kestrano.Game.Ranking.TitleNcmbRankingScript>("RankingBoard_Hard"), window.ThisRankingBoard);
        // Enter comes first to show that it does not start the game from the title underneath; Esc
        // then closes the window.
        PressAll(game, "Enter Escape");
        Assert.False(Shows(game, "RankingPanel"));
        Assert.True(Shows(game, "TitlePanel"));
        Assert.False(Shows(game, "ModePanel"));
    }

    [Fact]
    public void Every_keycap_on_a_button_names_a_key_that_presses_that_button()
    {
        using var game = new GameTestHost();
        game.Step();
        var keys = game.Get<Kestrano.Game.Keys.KeyboardControl>("KeyboardControl");
        var marked = new List<string>();
        foreach (var panel in keys.Panels)
            foreach (var b in panel.Bindings)
            {
                var o = b.Button.SceneObject;
                // A button's cap is its child named after it plus "Key", with the label in
                // "KeyText" under that. Buttons without a cap are skipped.
                if (o.FindChild(o.Name + "Key") is not { } cap) continue;
                string text = cap.FindChild(o.Name + "KeyText")!.GetComponent<Label>()!.Text;
                // "Bksp" becomes Backspace, a single digit such as "3" becomes Digit3, and other
                // text must be the name of a Key member or the parse throws.
                var named = text switch { "Bksp" => Key.Backspace, { Length: 1 } c when char.IsDigit(c[0]) => Digit(c[0] - '0'), _ => Enum.Parse<Key>(text) };
                // A cap that names another key than its binding is left out, so the comparison
                // below fails for the missing name. A new button with a cap has to be added to
                // that list.
                if (named == b.Key) marked.Add(o.Name);
            }
        Assert.Equal(
            ["ChallengeButton", "ChallengeRetryButton", "ChallengeReturnButton", "DrillButton", "DrillConfirmButton", "DrillStartButton",
             "DrillStatsPracticeButton", "DrillTile1", "DrillTile2", "DrillTile3", "DrillTile4", "DrillTile5", "DrillTile6",
             "EasyButton", "ExtraButton", "HardButton", "KorvelButton", "NormalButton", "StatsDrillsButton", "StatsHabitButton",
             "StatsPracticeButton", "TitleStatsButton", "TrainingRetryButton", "TrainingReturnButton"],
            marked.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Counts calls instead of keeping a flag, so a press that toggles twice is noticed. Full
    /// screen follows from the count: odd is on, so three toggles leave it on.
    /// </summary>
    private sealed class FakeWindow : IWindowControl
    {
        public int Toggles { get; private set; }
        public bool IsFullscreen => Toggles % 2 == 1;
        public void ToggleFullscreen() => Toggles++;
    }
}
