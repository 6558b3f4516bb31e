/*
 * Opens the list of keyboard shortcuts on the title, the mode choice and a running challenge, and
 * checks its text and what closing it leaves on screen. Each test brings the game to a screen,
 * sends F1 or a typed question mark, advances 0.3 seconds and reads the label through Sheet. The
 * list depends on the screen under it, so each test expects different lines.
 */
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Answering.PlayKit;
using static Kestrano.Game.Tests.Keys.KeysKit;

namespace Kestrano.Game.Tests.Keys;

public class ControlsSheetTests
{
    private static string Sheet(GameTestHost game) => game.Get<Label>("ControlsText").Text;

    [Fact]
    public void F1_on_the_title_lists_every_key_of_the_title_and_esc_closes_it_onto_the_title()
    {
        using var game = new GameTestHost(language: "en");
        game.Step();
        Press(game, Key.F1);
        game.Advance(0.3);
        Assert.True(Shows(game, "ControlsPanel"));
        // Split into lines so that Contains compares a whole line, key and caption together.
        var lines = Sheet(game).Split('\n');
        Assert.Contains("Enter   Start", lines);
        Assert.Contains("S   Statistics", lines);
        Assert.Contains("Esc   Quit", lines);
        Assert.Contains("F1 / ?   this list", lines);

        Press(game, Key.Escape);
        game.Advance(0.3);
        Assert.False(Shows(game, "ControlsPanel"));
        // Esc is also the title's quit key, so this shows that the press stopped at the list.
        Assert.False(Shows(game, "QuitPanel"));
        Assert.True(Shows(game, "TitlePanel"));
    }

    [Fact]
    public void A_typed_question_mark_on_the_mode_choice_lists_its_keys_in_japanese()
    {
        using var game = new GameTestHost(language: "ja");
        game.Step();
        game.Tap("StartButton");
        game.Advance(0.5);
        // Sent as text and not as a key press, so the character alone has to open the list.
        game.Host.Type("?");
        game.Advance(0.3);
        var lines = Sheet(game).Split('\n');
        Assert.Contains(lines, l => l.StartsWith("T   ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("C   ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Esc   ← もどる", StringComparison.Ordinal));
        Assert.Contains("F1 / ?   この いちらん", lines);
    }

    [Fact]
    public void F1_during_a_challenge_pauses_it_first_and_lists_the_play_keys()
    {
        using var game = new GameTestHost(language: "en");
        StartGame(game, challenge: true, level: 1);
        Assert.True(UntilSixKeyed(game));
        Press(game, Key.F1);
        game.Advance(0.3);
        Assert.True(Shows(game, "PausePanel"));
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        var lines = Sheet(game).Split('\n');
        Assert.Contains("Esc   Pause", lines);
        Assert.Contains(lines, l => l.StartsWith("1–6   ", StringComparison.Ordinal));
        // The second F1 closes the list only; the pause it caused stays until the player resumes.
        Press(game, Key.F1);
        game.Advance(0.3);
        Assert.False(Shows(game, "ControlsPanel"));
        Assert.True(Shows(game, "PausePanel"));
    }
}
