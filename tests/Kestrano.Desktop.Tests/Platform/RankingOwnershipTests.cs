/*
 * Plays the real game scene through SqliteGameHost on a StoreFolder's database to check who may
 * use a name and raise its score. A test first saves a record as one installation, then brings up
 * a challenge result in a game that may hold another key, and taps the ranking button. RunUntil
 * steps the game until the submission has ended and its outcome is on screen. The checks compare
 * the stored score with the panels shown and the player name kept in the game's save.
 */
using Kestrano.Ranking;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Platform;

/// <summary>
/// These play the desktop game in this process against ranking files and run alone: each game has a state of its
/// own, but their waits were set for a machine they do not share.
/// </summary>
[CollectionDefinition(nameof(GameProcessState), DisableParallelization = true)]
public sealed class GameProcessState;

[Collection(nameof(GameProcessState))]
public class RankingOwnershipTests
{
    /// <summary>
    /// With Alice's own key the score rises from 10 to 20. With a new key the stored 10 stays,
    /// although the game's player name is Alice too.
    /// </summary>
    [Theory]
    [InlineData(true, 20)]
    [InlineData(false, 10)]
    public void Only_the_installation_that_made_a_record_can_raise_its_score(bool sameInstallation, int stored)
    {
        using var folder = new StoreFolder();
        var aliceKey = InstallationKey.Create();
        var first = folder.Installation(aliceKey);
        Assert.Null(folder.Save(first, StoreFolder.NewRecord(RankingClasses.Normal, "Alice", 10)));

        var game = new SqliteGameHost(folder, sameInstallation ? aliceKey : InstallationKey.Create(), playerName: "Alice");
        game.ShowChallengeResult(level: 1, score: 20);
        game.Tap("RankingSubmitButton");
        // Waits for the submission to end and for one of its three outcomes to show: the error,
        // the board or the name panel. Waiting for any of them lets a wrong outcome fail in the
        // checks below instead of running out of frames.
        game.RunUntil(() => !game.Submitter.IsSubmitting && (game.ErrorShown || game.WindowOpen || game.NamePanelShown));

        Assert.Equal(stored, folder.StoredScore(RankingClasses.Normal, "Alice"));
        Assert.False(game.ErrorShown);
        // Refused, the name is not this player's: it is forgotten and the panel asks for another.
        Assert.Equal(!sameInstallation, game.NamePanelShown);
        Assert.Equal(sameInstallation, game.Store.HasKey(Game.Core.SaveKeys.PlayerName));
        Assert.Equal(!sameInstallation, game.Submitter.FastScoreBoardOpen);
    }

    [Fact]
    public void A_name_another_installation_holds_cannot_be_used_for_a_new_record()
    {
        using var folder = new StoreFolder();
        Assert.Null(folder.Save(folder.Installation(), StoreFolder.NewRecord(RankingClasses.Easy, "Alice", 4)));

        var game = new SqliteGameHost(folder, InstallationKey.Create(), playerName: "Alice");
        game.ShowChallengeResult(level: 3, score: 20);
        game.Tap("RankingSubmitButton");
        game.RunUntil(() => !game.Submitter.IsSubmitting && (game.ErrorShown || game.WindowOpen || game.NamePanelShown));

        Assert.False(game.ErrorShown);
        Assert.True(game.NamePanelShown);
        Assert.Equal("The name is already in use.", game.Find("NameExceptionText").RequireComponent<Label>().Text);
        Assert.False(game.Store.HasKey(Game.Core.SaveKeys.PlayerName));
        // Level 3 submits to the Extra class, where Alice has no record. Her record in Easy is
        // enough to have the name refused, so Extra stays empty.
        Assert.Equal(0, folder.StoredCount(RankingClasses.Extra));
    }

    [Fact]
    public void A_new_name_is_registered_submitted_and_shown_on_the_board_through_the_real_store()
    {
        using var folder = new StoreFolder();
        var rival = folder.Installation();
        Assert.Null(folder.Save(rival, StoreFolder.NewRecord(RankingClasses.Hard, "Rival", 30)));

        var game = new SqliteGameHost(folder, InstallationKey.Create(), playerName: null);
        game.ShowChallengeResult(level: 2, score: 17);
        game.Tap("RankingSubmitButton");
        // Tap fails the test if its target cannot be tapped, so the name panel gets some frames
        // before its input field is used.
        game.Host.Step(15);
        game.Tap("NameInputField");
        game.Host.Type("Neo");
        game.Tap("NameConfirmButton");
        // An open window may still be loading its records, so the labels are read after IsLoading
        // has gone false.
        game.RunUntil(() => game.WindowOpen && !game.Find("RankingPanel").RequireComponent<Game.Ranking.NCMBRanking>().IsLoading);

        Assert.Equal("Neo", game.Store.GetString(Game.Core.SaveKeys.PlayerName));
        Assert.Equal(17, folder.StoredScore(RankingClasses.Hard, "Neo"));
        // The 17 ranks second behind the rival's 30, so the player's own row shows 2 and the first
        // row of the list shows Rival.
        Assert.Equal("Neo", game.Find("RankingBoard_Hard/RankName5").RequireComponent<Label>().Text);
        Assert.Equal("2", game.Find("RankingBoard_Hard/RankNumber5").RequireComponent<Label>().Text);
        Assert.Equal("Rival", game.Find("RankingBoard_Hard/Name1").RequireComponent<Label>().Text);
    }
}
