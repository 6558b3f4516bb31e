/*
 * Follows a StorageNotice from the StorageNotices service to the text on the notice card. Posting
 * can happen on another thread or before the game exists; the game shows the notice during its
 * next frames, in the system's language. A kind that has been shown is not shown again in the same
 * run, even after a scene reload, and different kinds take turns.
 */
using Kestrano.Game.Presentation;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Presentation;

/// <summary>What the host found wrong with the game's files reaches the window's passing notice, once a run.</summary>
public class StorageNoticeTests
{
    /// <summary>
    /// Looks at the card's active state, since its label can keep the last text while hidden.
    /// </summary>
    private static bool NoticeShown(GameTestHost game) => game.Scene.FindAny("NoticeCard")!.ActiveInScene;

    [Theory]
    [InlineData("ja", StorageNotice.RecordsDamaged, "保存された記録が読めなかった")]
    [InlineData("en", StorageNotice.RecordsDamaged, "The saved records could not be read.")]
    [InlineData("ja", StorageNotice.LocalRankingDamaged, "ローカルランキングが壊れていた")]
    [InlineData("en", StorageNotice.LocalRankingDamaged, "The local ranking was damaged.\nIt was kept aside and started afresh.")]
    [InlineData("ja", StorageNotice.RankingKeyLost, "ランキングの記録はもう変更できません")]
    [InlineData("en", StorageNotice.RankingKeyLost, "ranking entries can no longer be changed")]
    [InlineData("ja", StorageNotice.StatsDamaged, "成績のファイルが読めなかった")]
    [InlineData("en", StorageNotice.StatsDamaged, "The statistics could not be read.\nThey were kept aside")]
    [InlineData("en", StorageNotice.StatsNotSaved, "The statistics could not be saved.")]
    [InlineData("en", StorageNotice.StatsNewer, "is from a newer version")]
    [InlineData("en", StorageNotice.StatsElsewhere, "kept in kestrano-stats.db beside it.")]
    public async Task A_notice_is_shown_once_a_run_in_the_language_of_the_system(string language, StorageNotice notice, string said)
    {
        using var game = new GameTestHost(language: language);
        var notices = game.Engine.Services.Get<StorageNotices>();
        // Found off the main thread, as the ranking finds its files.
        await Task.Run(() => notices.Post(notice));
        game.Advance(0.5);

        Assert.True(NoticeShown(game));
        // Only a part is compared; where it contains a line break, the break in the notice is
        // checked too.
        Assert.Contains(said, game.Get<Label>("NoticeText").Text, StringComparison.Ordinal);
        // The font has to follow the language, as the card shows either script in the same label.
        Assert.Equal(language == "ja" ? FontAsset.Japanese : FontAsset.Latin, game.Get<Label>("NoticeText").Font);

        // With the half second above, this passes the end of the notice.
        game.Advance(NoticeQueue.ShowSeconds);
        Assert.False(NoticeShown(game));
        // The same fault found again, and a reload of the scene, show nothing more.
        notices.Post(notice);
        game.Engine.LoadScene("main");
        // The same wait was enough to show the first post, so a repeat would be visible by now.
        game.Advance(0.5);
        Assert.False(NoticeShown(game));
    }

    [Fact]
    public void Notices_found_before_the_game_listens_are_shown_one_after_another()
    {
        var early = new StorageNotices();
        early.Post(StorageNotice.RecordsDamaged);
        // Posted twice on purpose: a second copy would take the place of the ranking notice below.
        early.Post(StorageNotice.RecordsDamaged);
        using var game = new GameTestHost(language: "en", storageNotices: early);
        // The game was given this same object, so posts from before and after its start arrive in
        // one order.
        early.Post(StorageNotice.LocalRankingDamaged);
        game.Advance(0.5);

        Assert.StartsWith("The saved records", game.Get<Label>("NoticeText").Text, StringComparison.Ordinal);
        // Time runs to ShowSeconds + 0.5, half a second into the second notice; one more
        // ShowSeconds ends that one, and nothing may follow.
        game.Advance(NoticeQueue.ShowSeconds);
        Assert.StartsWith("The local ranking", game.Get<Label>("NoticeText").Text, StringComparison.Ordinal);
        game.Advance(NoticeQueue.ShowSeconds);
        Assert.False(NoticeShown(game));
    }
}
