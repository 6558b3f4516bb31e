using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Runtime;

namespace Kestrano.Reliability.Tests.Play;

/// <summary>
/// A player hammering the choice screens while they fade: whatever is pressed after the level, one game starts,
/// with one ready-go sequence, on the level chosen first, and no choice screen is left over the play field.
/// </summary>
[Collection(GameInProcess.Name)]
public sealed class FranticChoiceTests
{
    private static readonly string[] ChoiceButtons =
        ["StartButton", "ModeBackButton", "KorvelButton", "ChallengeButton", "LevelBackButton", "EasyButton", "NormalButton", "HardButton", "ExtraButton"];

    [Fact]
    public void Presses_after_the_level_during_the_fades_change_nothing()
    {
        using var game = new InProcessGame(seed: 5, ads: false);
        game.Host.Step();
        game.Tap("StartButton");
        game.Tap("ChallengeButton");
        game.Tap("HardButton");
        Assert.Equal(GameState.Playing, game.State);

        // Every frame for half a second, every choice button that a press can still reach gets one.
        var random = new Random(5);
        int late = 0;
        for (int frame = 0; frame < 30; frame++)
            foreach (var name in ChoiceButtons.OrderBy(_ => random.Next()))
                if (game.TryTap(name)) late++;

        Assert.True(late > 0, "no choice button could be pressed during the fades");
        Assert.True(game.Host.StepUntil(() => game.GameMg.Move, 10), "no question came");
        int asked = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            if (game.MasterData.Srt) asked++;
            game.Host.Step();
        }
        Assert.Equal(0, asked);
        Assert.Equal((2, true), (game.MasterData.Level, game.MasterData.TAmode));
        Assert.False(game.IsShown("TitlePanel") || game.IsShown("ModePanel") || game.IsShown("LevelPanel"), "a choice screen is left over the play field");
        Assert.True(game.IsShown("MainPanel"));
        Assert.Contains(game.Tiles(), t => t.Value == game.GameMg.AnserTrue);
    }
}
