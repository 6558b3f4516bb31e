/*
 * Checks when the review prompt appears after training games, what its buttons do and how its card
 * is laid out. FinishTrainingGame plays one game up to its result, reports whether the prompt came
 * and leaves through LeaveByRetry, which also closes an advert if one holds up the reload.
 * MasterData.GameCounter counts games since the last prompt, and ReviewCycle sets how many must
 * pass. The cycle doubles at a prompt and is stored, so the order and number of games played
 * matter.
 */
using System.Numerics;
using Kestrano.Game.Core;
using static Kestrano.Game.Tests.CanvasRects;
using static Kestrano.Game.Tests.Results.ResultScreens;

namespace Kestrano.Game.Tests.Results;

public class ReviewTests
{
    /// <summary>Plays one training game to the end of its result and leaves by retry; true when the prompt came.</summary>
    private static bool FinishTrainingGame(GameTestHost game, bool leaveEarly = false)
    {
        ShowTrainingPlay(game, trainingSeconds: 5);
        game.Tap("TrainingEndButton");
        // The prompt belongs to the last step of the result sequence: 1.8 s is past it, while 1.4
        // s is before it but late enough to tap retry.
        game.Advance(leaveEarly ? 1.4 : 1.8);
        bool prompted = IsShown(game.Find("ReviewPanel"));
        if (prompted) game.Tap("ReviewLaterButton");
        LeaveByRetry(game);
        return prompted;
    }

    private static void LeaveByRetry(GameTestHost game)
    {
        game.Tap("TrainingRetryButton");
        // Without an advert the reload follows almost at once, so two seconds without one mean
        // that an interstitial is waiting to be closed.
        if (!ReloadsWithin(game, 2))
        {
            game.Ads.Interstitials.Last().Close();
            Assert.True(ReloadsWithin(game, 0.5));
        }
        game.Step();
    }

    [Fact]
    public void The_prompt_card_holds_its_coins_texts_and_buttons_apart_with_room_at_its_edges()
    {
        using var game = new GameTestHost();
        game.Step();
        // Scales the panel up directly, so the layout can be measured without playing the games
        // that lead to the prompt.
        game.Find("ReviewPanel").Transform.LocalScale = Vector3.One;
        var card = Rect(game, game.Find("ReviewCard"));

        // From the top down, as the card shows them.
        string[] parts = ["ReviewCoin1", "ReviewTitle", "ReviewMessage", "ReviewButton", "ReviewLaterButton"];
        var rects = parts.Select(name => Rect(game, game.Find(name))).ToList();
        Assert.All(rects, r => Assert.True(r.Min.X >= card.Min.X && r.Max.X <= card.Max.X, $"{r} runs over the card's side"));
        Assert.True(card.Max.Y - rects[0].Max.Y >= 48f, $"the coins stand {card.Max.Y - rects[0].Max.Y} px from the card's top");
        Assert.True(rects[^1].Min.Y - card.Min.Y >= 48f, $"the last button stands {rects[^1].Min.Y - card.Min.Y} px from the card's bottom");
        // Y grows upwards and the parts are listed from the top, so the gap is the upper part's
        // lower edge minus the lower part's upper edge.
        for (int i = 1; i < rects.Count; i++)
            Assert.True(rects[i - 1].Min.Y - rects[i].Max.Y >= 16f, $"{parts[i]} crowds {parts[i - 1]}");
    }

    /// <summary>
    /// The prompt needs one game more than the cycle: 2 + 1 = 3, then 4 + 1 = 5 more (game 8), then
    /// 8 + 1 = 9 more (game 17). The stored cycle is already doubled each time, hence 4, 8 and 16.
    /// </summary>
    [Fact]
    public void The_prompt_comes_on_the_third_game_then_the_fifth_and_ninth_after_and_never_after_a_review()
    {
        using var game = new GameTestHost();
        game.Step();
        var prompts = new List<int>();
        var cycles = new List<int>();
        for (int n = 1; n <= 17; n++)
        {
            if (FinishTrainingGame(game))
            {
                prompts.Add(n);
                cycles.Add(game.Store.GetInt("KORV2_REVIEW_COUNTER"));
            }
        }
        Assert.Equal([3, 8, 17], prompts);
        Assert.Equal([4, 8, 16], cycles);
        game.Step();
        Assert.Equal(16, game.MasterData.ReviewCycle);

        // Once more up to the prompt, this time choosing to review.
        for (int n = 0; n < 16; n++) FinishTrainingGame(game);
        // The cycle now stands at 16, so after sixteen further games this seventeenth one brings
        // the prompt.
        ShowTrainingPlay(game, trainingSeconds: 5);
        game.Tap("TrainingEndButton");
        game.Advance(1.8);
        Assert.True(IsShown(game.Find("ReviewPanel")));
        game.Tap("ReviewButton");
        Assert.False(IsShown(game.Find("ReviewPanel")));
        Assert.Equal(game.Content.Settings.StoreReviewUrl, game.Platform.OpenedUrls.Last());
        Assert.Equal(1, game.Store.GetInt("KORV2_REVIWED"));
        Assert.True(game.MasterData.Reviewed);

        LeaveByRetry(game);
        Assert.True(game.MasterData.Reviewed);
        // Another doubling would ask again after 32 + 1 = 33 games, so forty are enough to show
        // that the review has ended the prompts.
        for (int n = 0; n < 40; n++) Assert.False(FinishTrainingGame(game));
    }

    [Fact]
    public void A_result_left_before_its_last_step_asks_nothing_but_its_game_still_counts()
    {
        using var game = new GameTestHost();
        game.Step();
        Assert.False(FinishTrainingGame(game));
        Assert.False(FinishTrainingGame(game));
        // No advert is due on this leave, so the reload comes before the last step of the sequence.
        Assert.Equal(2, game.MasterData.AdCount);
        // Left at 2, this leave would be the third; LeaveByRetry would then wait two seconds
        // behind the advert and let the sequence reach its last step.
        game.MasterData.AdCount = 0;
        Assert.False(FinishTrainingGame(game, leaveEarly: true));
        Assert.Equal(3, game.MasterData.GameCounter);
        // The counter is already past the usual third game, so the check must accept a count above
        // its threshold; the prompt then resets it to 0.
        Assert.True(FinishTrainingGame(game));
        Assert.Equal(0, game.MasterData.GameCounter);
    }
}
