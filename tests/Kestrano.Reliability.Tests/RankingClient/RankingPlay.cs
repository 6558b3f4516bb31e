/*
 * Drives an in-process game through its ranking screens and reads their state back from the scene
 * objects. PlayChallenge taps from the title, or picks up a challenge already started, and answers
 * until the result's ranking button can be tapped. Callers then press that button and poll
 * WindowOpen and Busy to learn when the ranking has settled.
 */
using System.Numerics;
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.Menus;
using Kestrano.Game.Ranking;

namespace Kestrano.Reliability.Tests.RankingClient;

/// <summary>The ranking as a player meets it in the running game.</summary>
public static class RankingPlay
{
    /// <summary>The information dialog is up with the network error.</summary>
    public static bool ErrorShown(InProcessGame game) =>
        game.Engine.InfoScript?.FlgString == "Error" && game.Object("InfoPanel")?.Transform.LocalScale == Vector3.One
        && game.Object("Information")?.GetComponent<Kestrano.Runtime.Label>()?.Text == InfoMessages.Error;

    /// <summary>
    /// Any nonzero width counts as shown, whereas WindowOpen needs exactly full scale, so a
    /// half-scaled window is not yet open.
    /// </summary>
    public static bool CoverShown(InProcessGame game) => game.Object("RankingLoadingPanel")!.Transform.LocalScale.X != 0f;

    public static bool WindowOpen(InProcessGame game) => game.Object("RankingPanel")!.Transform.LocalScale == Vector3.One;

    /// <summary>
    /// False only when loading, submitting and name checking are all idle; a missing panel throws
    /// instead of passing for idle.
    /// </summary>
    public static bool Busy(InProcessGame game) =>
        game.Object("RankingPanel")!.GetComponent<NCMBRanking>()!.IsLoading
        || game.Object("ChallengeEndPanel")!.GetComponent<EndNcmbScript>()!.IsSubmitting
        || game.Object("NameInputPanel")!.GetComponent<SaveNameScript>()!.IsChecking;

    /// <summary>Closes the error with the dialog's own button and sees it go.</summary>
    public static void Dismiss(InProcessGame game)
    {
        game.TapWhenReady("InfoReturnButton");
        Assert.True(game.Host.StepUntil(() => !ErrorShown(game), 1));
    }

    /// <summary>Plays a challenge with <paramref name="answers"/> right answers and waits for its ranking button.</summary>
    public static void PlayChallenge(InProcessGame game, int level, int answers, bool fromTitle = true)
    {
        // With fromTitle false the level is ignored, and the caller must already have the game
        // playing.
        if (fromTitle)
        {
            game.Host.Step();
            game.TapWhenReady("StartButton");
            game.TapWhenReady("ChallengeButton");
            game.TapWhenReady(PlayScripts.LevelButtons[level]);
        }
        for (int i = 1; i <= answers; i++)
        {
            Assert.True(game.Host.StepUntil(() => game.GameMg.Move && game.Tiles().Count() == 6, 10), "no question came");
            game.Host.Advance(0.3);
            var tile = game.Tiles().First(t => t.Value == game.GameMg.AnserTrue).Tile;
            Assert.True(game.Host.Tap(tile));
            // Waiting for the exact count keeps one tap to one answer, and relies on the count
            // starting at zero.
            Assert.True(game.Host.StepUntil(() => game.MasterData.AnswerCount == i, 3), "the answer was not counted");
        }
        Assert.True(game.Host.StepUntil(() => game.CanTap("RankingSubmitButton"), 90), "the result's ranking button never came");
    }
}
