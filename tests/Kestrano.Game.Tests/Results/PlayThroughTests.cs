/*
 * Plays a whole challenge through the real flow: start from the title, three right answers, the
 * clock running out, the timed result and a retry. AnswerCorrectly finds and taps the matching
 * tile, and RunTo measures the result sequence from the moment its panel shows. The last part
 * checks what the reload resets and what it reads back from the store.
 */
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Game.Tests.Answering;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Results.ResultScreens;

namespace Kestrano.Game.Tests.Results;

public class PlayThroughTests
{
    /// <summary>Taps the tile of the open question's value once its tiles are on the field.</summary>
    private static void AnswerCorrectly(GameTestHost game)
    {
        SceneObject? tile = null;
        Assert.True(game.Host.StepUntil(() =>
        {
            // Tiles count only while Move is set; destroyed ones are skipped, since they can still
            // be listed as children.
            if (!game.GameMg.Move) return false;
            tile = game.Find("RandomAnser").Children.FirstOrDefault(t =>
                !t.IsDestroyed && t.GetComponent<NumberScript>() is { } n && n.Number == game.GameMg.AnserTrue);
            return tile != null;
        }, 10), "no tile with the answer came");
        game.Step(20);
        // Taken before the tap, so that the wait below ends on exactly one more answer and the
        // next call does not begin too early.
        int before = game.MasterData.AnswerCount;
        Assert.True(game.Host.Tap(tile!), "the answer tile could not be tapped");
        Assert.True(game.Host.StepUntil(() => game.MasterData.AnswerCount == before + 1, 3));
    }

    [Fact]
    public void A_challenge_played_from_the_title_ends_on_its_result_with_the_record_stored_and_a_retry_plays_again()
    {
        using var game = new GameTestHost();
        PlayKit.StartGame(game, challenge: true, level: 0);
        game.Advance(0.5);
        Assert.True(game.Host.StepUntil(() => BannerVisible(game), 7), "the banner shows when play begins");

        for (int i = 0; i < 3; i++) AnswerCorrectly(game);

        // The limit of 75 s leaves room for the sixty-second clock to run out.
        Assert.True(game.Host.StepUntil(() => game.Get<PanelScript>("ChallengeEndPanel").IsShown, 75), "the result comes after the clock");
        Assert.False(BannerVisible(game));
        double t0 = game.Engine.Time.Time;
        Assert.Equal(1, game.MasterData.GameCounter);

        RunTo(game, t0, 9.45);
        Assert.Equal("3", game.Get<Label>("Zenmon").Text);
        Assert.Equal("LEVEL：Easy", game.Get<Label>("LevelText").Text);
        // At 9.45 s the score is on display but not yet saved; the write comes before 12.6 s,
        // together with the record text.
        Assert.False(game.Store.HasKey("KORV2_HISCORE_EASY"));
        RunTo(game, t0, 12.6);
        Assert.Equal("New Record!!", game.Get<Label>("NewRecordText").Text);
        Assert.Equal(3, game.Store.GetInt("KORV2_HISCORE_EASY"));

        game.Tap("ChallengeRetryButton");
        Assert.True(ReloadsWithin(game, 0.1));
        game.Step();
        Assert.Equal(GameState.Playing, game.Engine.GameManager!.CurrentState);
        // The new game starts with no answers, while the record of 3 and the one counted leave
        // survive the reload.
        Assert.Equal((0, 3, 1), (game.MasterData.AnswerCount, game.MasterData.Hiscore_Easy, game.MasterData.AdCount));
        Assert.True(game.Get<PanelScript>("MainPanel").IsShown);
        Assert.False(game.Get<PanelScript>("ChallengeEndPanel").IsShown);
    }

    private static bool BannerVisible(GameTestHost game) => game.Ads.Banners.Last().IsVisible;
}
