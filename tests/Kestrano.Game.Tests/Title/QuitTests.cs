/*
 * Drives the quit prompt with key presses and taps, handing the game host a counting IQuit so that
 * a confirmed quit can be read as a number. Each test steps the game once, then follows its inputs
 * with Advance so that a panel has time to open or close before it is checked. The cases are Esc
 * on the title, Esc one screen further in, and the quit button in the settings.
 */
using Kestrano.Game.Platform;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Keys.KeysKit;

namespace Kestrano.Game.Tests.Title;

public class QuitTests
{
    private sealed class CountingQuit : IQuit
    {
        public int Quits { get; private set; }
        public void Quit() => Quits++;
    }

    [Theory]
    [InlineData("ja", "Kestrano を おわりますか？")]
    [InlineData("en", "Quit Kestrano?")]
    public void Esc_on_the_title_asks_enter_quits_and_esc_stays(string language, string question)
    {
        var quit = new CountingQuit();
        using var game = new GameTestHost(language: language, quit: quit);
        game.Step();
        Press(game, Key.Escape);
        game.Advance(0.3);
        Assert.True(Shows(game, "QuitPanel"));
        Assert.Equal(question, game.Get<Label>("QuitText").Text);

        // The key that opened the prompt now dismisses it, so the count must still be 0.
        Press(game, Key.Escape);
        game.Advance(0.3);
        Assert.False(Shows(game, "QuitPanel"));
        Assert.True(Shows(game, "TitlePanel"));
        Assert.Equal(0, quit.Quits);

        // Opening the prompt again shows that a dismissal leaves Esc working.
        Press(game, Key.Escape);
        game.Advance(0.3);
        Press(game, Key.Enter);
        Assert.Equal(1, quit.Quits);
        // Enter went to the prompt, not through to the title's Start.
        Assert.False(Shows(game, "ModePanel"));
    }

    [Fact]
    public void Esc_elsewhere_keeps_its_own_meaning_and_asks_nothing()
    {
        var quit = new CountingQuit();
        using var game = new GameTestHost(quit: quit);
        game.Step();
        game.Tap("StartButton");
        game.Advance(0.5);
        // The tap on Start has left the title, so Esc here means one screen back.
        Press(game, Key.Escape);
        game.Advance(0.5);
        Assert.True(Shows(game, "TitlePanel"));
        Assert.False(Shows(game, "QuitPanel"));
    }

    [Fact]
    public void The_settings_quit_button_asks_over_the_settings_and_cancel_returns_to_them()
    {
        var quit = new CountingQuit();
        using var game = new GameTestHost(quit: quit);
        game.Step();
        game.Tap("SettingsButton");
        game.Advance(0.3);
        game.Tap("SettingsQuitButton");
        game.Advance(0.3);
        Assert.True(Shows(game, "QuitPanel"));
        game.Tap("QuitStayButton");
        game.Advance(0.3);
        Assert.False(Shows(game, "QuitPanel"));
        Assert.True(Shows(game, "SettingsPanel"));
        // The second round ends in a confirmation; a total of 1 also proves that the cancelled
        // round did not quit.
        game.Tap("SettingsQuitButton");
        game.Advance(0.3);
        game.Tap("QuitConfirmButton");
        Assert.Equal(1, quit.Quits);
    }
}
