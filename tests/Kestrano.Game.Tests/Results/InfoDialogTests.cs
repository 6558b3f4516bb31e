/*
 * Checks the information dialog through the InfoScript that the engine publishes: the text an
 * order string selects, whether the second button shows, the order kept in FlgString, and the
 * scale animations that open and close the panel. A test builds a host and steps one frame before
 * it uses the script, then usually sends an order through InfoSetAndOpen and reads the label, the
 * scales and FlgString. Text, button and order persist between openings, so several tests depend
 * on what the preceding order left behind.
 */
using Kestrano.Game.Core;
using Kestrano.Game.Menus;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Results.ResultScreens;

namespace Kestrano.Game.Tests.Results;

public class InfoDialogTests
{
    private static GameTestHost Game()
    {
        var game = new GameTestHost();
        game.Step();
        return game;
    }

    /// <summary>
    /// Reads the script from the engine at the moment of the call instead of holding a reference,
    /// and turns a missing one into a clear failure.
    /// </summary>
    private static InfoScript Info(GameTestHost game) => game.Engine.InfoScript ?? throw new InvalidOperationException("no dialog published");

    /// <summary>
    /// Compares just the start of the text, ordinally, so the \b in the first row (U+0008) must be
    /// in the label too.
    /// </summary>
    [Theory]
    [InlineData("Korvel", "モード「こるべる」\b\n制限時間無しの学習モードです。")]
    [InlineData("Challenge", "モード「ちゃれんじ」\n60秒間の正解数を競うモードです。")]
    [InlineData("Low", "レベル「LoW」\n原子番号1番「水素」から、原子番号36番「クリプトン」まで")]
    [InlineData("Middle", "レベル「MiddlE」\n原子番号37番「ルビジウム」から、原子番号86番「ラドン」まで")]
    [InlineData("High", "レベル「HigH」\n原子番号87番「フランジウム」から、原子番号118番「オガネソン」まで")]
    [InlineData("All", "レベル「ALL」\n原子番号1番「水素」から、原子番号118番「オガネソン」まで全ての原子が")]
    [InlineData("Reset", "ランキングName以外全ての記録(周期表含む)をリセットします。よろしいですか？")]
    public void Every_description_order_sets_its_text_shows_the_second_button_and_opens_the_dialog(string order, string start)
    {
        using var game = Game();
        InfoSetAndOpen(game, order);
        Assert.StartsWith(start, game.Get<Label>("Information").Text, StringComparison.Ordinal);
        Assert.Equal("1,1,1", ScaleOf(game, "NgButton"));
        Assert.Equal(order, Info(game).FlgString);
    }

    [Fact]
    public void The_texts_are_exact_to_the_last_character()
    {
        using var game = Game();
        InfoSetAndOpen(game, "Korvel");
        Assert.Equal("モード「こるべる」\u0008\n制限時間無しの学習モードです。回答した元素記号が実績解除されます。アナタだけの周期表を完成させましょう！",
            game.Get<Label>("Information").Text);
        // Sent while the dialog is still open: a new order replaces the text without a close in
        // between. The space before the line break is part of the expected string.
        InfoSetAndOpen(game, "Error");
        Assert.Equal("通信ERROR \nネットワークに接続できませんでした..", game.Get<Label>("Information").Text);
    }

    [Fact]
    public void The_mode_buttons_open_their_descriptions_and_the_dialog_opens_in_a_fifth_of_a_second_of_game_time()
    {
        using var game = Game();
        game.Get<PanelScript>("ModePanel").PanelOnSoon();
        game.Step();
        game.Tap("ChallengeInfoButton");
        // Samples the opening on both sides of its 0.2 s: at 0.1 s the panel must be short of full
        // scale, at 0.1 + 0.15 = 0.25 s it must have arrived.
        game.Advance(0.1);
        Assert.NotEqual("1,1,1", ScaleOf(game, "InfoPanel"));
        game.Advance(0.15);
        Assert.Equal("1,1,1", ScaleOf(game, "InfoPanel"));
        Assert.Equal("Challenge", Info(game).FlgString);

        game.Tap("InfoReturnButton");
        game.Advance(0.15);
        // Closing by this button collapses X alone, so Y and Z stay at 1.
        Assert.Equal("0,1,1", ScaleOf(game, "InfoPanel"));
        game.Tap("KorvelInfoButton");
        game.Advance(0.25);
        Assert.Equal("Korvel", Info(game).FlgString);
    }

    /// <summary>
    /// The error order changes the text and FlgString but leaves NgButton alone, so the button
    /// keeps the state of the message before: 1,1,1 after "Low", 0,0,1 after the notice for level
    /// 2.
    /// </summary>
    [Fact]
    public void The_error_after_a_description_keeps_the_second_button_and_after_a_level_notice_it_stays_hidden()
    {
        using var game = Game();
        InfoSetAndOpen(game, "Low");
        InfoSetAndOpen(game, "Error");
        Assert.Equal("1,1,1", ScaleOf(game, "NgButton"));
        Assert.Equal("Error", Info(game).FlgString);

        game.MasterData.Level = 2;
        Info(game).LevelUpInfo();
        game.Advance(0.2);
        Assert.Equal("レベル「Middle」がプレイ可能になりました！", game.Get<Label>("Information").Text);
        Assert.Equal("0,0,1", ScaleOf(game, "NgButton"));
        Assert.Equal("LevelUp", Info(game).FlgString);
        InfoSetAndOpen(game, "Error");
        Assert.Equal("0,0,1", ScaleOf(game, "NgButton"));
    }

    /// <summary>
    /// Orders are matched by exact case, so "error" and "korvel" select nothing. InfoSet still
    /// opens the panel, while label and FlgString stay as "High" left them.
    /// </summary>
    [Theory]
    [InlineData("error")]
    [InlineData("korvel")]
    [InlineData("")]
    public void An_unknown_order_reopens_the_dialog_with_the_previous_message(string order)
    {
        using var game = Game();
        InfoSetAndOpen(game, "High");
        // Closes the dialog first; otherwise the full scale checked below could be left over from
        // the first opening.
        game.Tap("InfoReturnButton");
        game.Advance(0.2);
        var before = game.Get<Label>("Information").Text;

        InfoSetAndOpen(game, order);
        Assert.Equal("1,1,1", ScaleOf(game, "InfoPanel"));
        Assert.Equal(before, game.Get<Label>("Information").Text);
        Assert.Equal("High", Info(game).FlgString);
    }

    /// <summary>
    /// Level 2 has a notice; for these levels LevelUpInfo replaces neither the text nor FlgString,
    /// so the challenge description remains.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_level_without_a_notice_opens_the_dialog_as_it_was(int level)
    {
        using var game = Game();
        InfoSetAndOpen(game, "Challenge");
        game.MasterData.Level = level;
        Info(game).LevelUpInfo();
        game.Advance(0.2);
        Assert.StartsWith("モード「ちゃれんじ」", game.Get<Label>("Information").Text, StringComparison.Ordinal);
        Assert.Equal("Challenge", Info(game).FlgString);
    }

    /// <summary>
    /// InfoReturnButton collapses X and keeps FlgString, whereas NgButton collapses Y and sets it
    /// to null. The seeded record would reveal an erasure.
    /// </summary>
    [Fact]
    public void The_confirm_button_keeps_the_order_and_the_second_button_clears_it_and_neither_erases_a_record()
    {
        using var game = Game();
        game.Store.SetInt("KORV2_HISCORE_EASY", 9);
        InfoSetAndOpen(game, "Reset");
        game.Tap("InfoReturnButton");
        game.Advance(0.15);
        Assert.Equal("0,1,1", ScaleOf(game, "InfoPanel"));
        Assert.Equal("Reset", Info(game).FlgString);

        InfoSetAndOpen(game, "Reset");
        game.Tap("NgButton");
        game.Advance(0.15);
        Assert.Equal("1,0,1", ScaleOf(game, "InfoPanel"));
        Assert.Null(Info(game).FlgString);
        Assert.Equal(9, game.Store.GetInt("KORV2_HISCORE_EASY"));
        // A single entry means that neither button added a key, besides leaving the seeded value
        // unchanged.
        Assert.Single(game.Store.Values);
        Assert.NotNull(game.Scene.FindAny("HiScoreReset"));
    }

    /// <summary>
    /// InfoSet starts the opening itself; the 0.25 s wait outlasts the 0.2 s animation, so callers
    /// can check final scales.
    /// </summary>
    private static void InfoSetAndOpen(GameTestHost game, string order)
    {
        Info(game).InfoSet(order);
        game.Advance(0.25);
    }
}
