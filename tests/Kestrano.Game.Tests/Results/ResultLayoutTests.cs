/*
 * Checks where things stand on the two result screens: the sibling card must not cover any listed
 * part, and cards and buttons must keep to their places. ResultScreens brings the scene to a
 * result, and SiblingNeverCovers then steps it frame by frame, comparing canvas rectangles,
 * because parts appear and move during the sequence and an overlap may last only a few frames.
 * Canvas coordinates have their origin in the centre with Y pointing up, so the bottom edge lies
 * at minus half of GameCanvas.Height.
 */
using Kestrano.Game.Platform;
using Kestrano.Game.Results;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.CanvasRects;
using static Kestrano.Game.Tests.Results.ResultScreens;

namespace Kestrano.Game.Tests.Results;

public class ResultLayoutTests
{
    /// <summary>
    /// The names are looked up in the scene, so a part renamed or added there has to be changed
    /// here too, or it goes unchecked.
    /// </summary>
    private static readonly string[] ChallengeParts =
    [
        "ScoreCard", "LevelText", "Zenmon", "NewRecordText", "NoHiSText1", "NoHiSText2",
        "RankingSubmitButton", "ResultShareButton", "ChallengeRetryButton", "ChallengeReturnButton", "ResultModeButton",
    ];

    private static readonly string[] TrainingParts =
    [
        "TrainingScoreCard", "TrainingZenmon", "MinText", "SecText", "TrainingRetryButton", "TrainingReturnButton",
    ];

    /// <summary>
    /// Gives null as long as the panel has no living child whose name starts with "Sibling";
    /// callers treat that as "not there yet".
    /// </summary>
    private static SceneObject? Sibling(GameTestHost game, string panel) =>
        game.Find(panel).Children.FirstOrDefault(c => c.Name.StartsWith("Sibling", StringComparison.Ordinal) && !c.IsGone);

    /// <summary>Steps frame by frame to <paramref name="until"/>, failing on any frame where the sibling card covers a part.</summary>
    private static void SiblingNeverCovers(GameTestHost game, string panel, string[] parts, double t0, double until, Action? eachFrame = null)
    {
        // Without this flag the check would pass when the card never came at all.
        bool placed = false;
        while (game.Engine.Time.Time < t0 + until)
        {
            game.Step();
            // Runs before the card is looked for, so the caller's check also covers frames in
            // which there is no sibling card.
            eachFrame?.Invoke();
            if (Sibling(game, panel) is not { } card || !Drawn(card)) continue;
            placed = true;
            foreach (var name in parts)
            {
                var part = game.Find(name);
                // A part that is not drawn yet may share the card's space; only an overlap of two
                // drawn rectangles fails.
                if (Drawn(part) && Overlap(Rect(game, card), Rect(game, part)))
                    Assert.Fail($"at {game.Engine.Time.Time - t0:0.00} s the sibling card at {Rect(game, card)} covers {name} at {Rect(game, part)}");
            }
        }
        Assert.True(placed, "the sibling card came");
    }

    [Theory]
    [InlineData(20, 12)] // short of the record: two shortfall lines
    [InlineData(5, 12)]  // a new record
    public void The_challenge_score_card_shows_only_with_its_first_value_and_the_sibling_card_covers_nothing(int record, int score)
    {
        // The record has to be in the store before the scene starts, since that is when it is
        // loaded.
        var store = new MemoryKeyValueStore();
        store.SetInt("KORV2_HISCORE_NORMAL", record);
        using var game = new GameTestHost(store: store);
        game.Step();
        double t0 = StartChallengeResult(game, level: 1, answers: score);

        SiblingNeverCovers(game, "ChallengeEndPanel", ChallengeParts, t0, 15.5, () =>
        {
            var card = game.Find("ScoreCard");
            // While the "Finish" or result text is up, or before the level text is filled, a
            // visible score card would be an empty frame.
            bool flashing = game.Get<Label>("FinishText").Text.Length > 0 || game.Get<Label>("ResultText").Text.Length > 0;
            if (flashing || game.Get<Label>("LevelText").Text.Length == 0)
                Assert.False(Drawn(card), $"the score card shows empty at {game.Engine.Time.Time - t0:0.00} s");
        });
        Assert.Equal(System.Numerics.Vector3.One, game.Find("ScoreCard").Transform.LocalScale);
    }

    [Fact]
    public void The_training_result_keeps_the_sibling_card_off_its_figures_and_buttons_and_its_buttons_in_the_lower_third()
    {
        using var game = new GameTestHost();
        game.Step();
        ShowTrainingPlay(game, trainingSeconds: 125f, answers: 7);
        double t0 = game.Engine.Time.Time;
        game.Tap("TrainingEndButton");

        SiblingNeverCovers(game, "KorvetEndPanel", TrainingParts, t0, 3.5);
        foreach (var name in new[] { "TrainingRetryButton", "TrainingReturnButton" })
        {
            var r = Rect(game, game.Find(name));
            // The middle of the button must lie below a sixth of the height under the centre: on a
            // canvas 1200 high, the lower third runs from -600 to -200.
            Assert.True((r.Min.Y + r.Max.Y) / 2f < -GameCanvas.Height / 6f, $"{name} sits at {r}, above the lower third");
        }

        // Not left empty: the buttons stand low, and the card holds the middle of the room between the sibling
        // card's band and the buttons.
        var buttons = Rect(game, game.Find("TrainingRetryButton"));
        // Adding half the height turns the button's lower edge into its distance from the bottom
        // of the canvas: -500 on a height of 1200 gives 100.
        float under = buttons.Min.Y + GameCanvas.Height / 2f;
        Assert.True(under < GameCanvas.Height * 0.15f, $"an empty band of {under} px under the buttons");
        var card = Rect(game, game.Find("TrainingScoreCard"));
        // Both gaps must be positive, so the card touches neither neighbour, and they may differ
        // by less than 80 px, which keeps it near the middle.
        float above = ChallengeResultBuilder.SiblingBand.Bottom - card.Max.Y, below = card.Min.Y - buttons.Max.Y;
        Assert.True(above > 0f && below > 0f && MathF.Abs(above - below) < 80f, $"the card stands {above} px under the band and {below} px over the buttons");
    }
}
