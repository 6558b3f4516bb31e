using Kestrano.Game.Answering;
using Kestrano.Game.Core;

namespace Kestrano.Reliability.Tests.Play;

/// <summary>
/// A leave from the pause panel while a question is open: the next game's clock starts full, whether the leave was
/// a retry (straight into the ready-go sequence) or a return (through the choice screens first). The question
/// loop's open flag outlives the reload, so this holds only because the clock stays off until the ready-go's end.
/// </summary>
[Collection(GameInProcess.Name)]
public sealed class LeaveMidQuestionTests
{
    [Theory]
    [InlineData("PauseRetryButton")]
    [InlineData("PauseReturnButton")]
    public void The_next_challenge_starts_with_its_whole_minute(string leave)
    {
        using var game = new InProcessGame(seed: 9, ads: false);
        game.Host.Step();
        game.Tap("StartButton");
        game.TapWhenReady("ChallengeButton");
        game.TapWhenReady("NormalButton");
        Assert.True(game.Host.StepUntil(() => game.GameMg.Move && game.Tiles().Count() == 6, 10));
        game.Host.Advance(0.5);

        game.Tap("PauseButton");
        game.TapWhenReady(leave);
        var old = game.Engine.Scene;
        Assert.True(game.Host.StepUntil(() => game.Engine.Scene != old, 5));
        if (leave == "PauseReturnButton")
        {
            game.Host.Advance(3);
            game.TapWhenReady("ChallengeButton");
            game.TapWhenReady("NormalButton");
        }

        Assert.True(game.Host.StepUntil(() => game.GameMg.Move, 10), "no question came");
        Assert.InRange(game.MasterData.ChallengeTimer, 60.9f, 61f);
    }
}
