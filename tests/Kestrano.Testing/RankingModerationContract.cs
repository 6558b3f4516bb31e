/*
 * Checks hiding, renaming, deleting, deciding pending records and banning through the public
 * interfaces of a ranking store. xUnit makes a new instance for each test, and InitializeAsync
 * then prepares the database before it creates the store the test works on. A derived class
 * supplies the database and the store through three abstract methods. Tests write through Store,
 * act through Moderation, which is the same object seen as another interface, and read back
 * through both, because a hidden record is visible only to the moderation side. DisposeAsync
 * closes the store first and drops the database last.
 */
using Kestrano.Ranking;

namespace Kestrano.Testing;

/// <summary>What an operator's moderation does to a store, written once for every store that offers it.</summary>
public abstract class RankingModerationContract : IAsyncLifetime
{
    protected const string Easy = RankingClasses.Easy;
    protected const string Hard = RankingClasses.Hard;

    /// <summary>
    /// InitializeAsync adds the created store here, and DisposeAsync works from this list rather
    /// than from Store, so a failed preparation leaves nothing to dispose.
    /// </summary>
    private readonly List<IRankingStore> _opened = [];

    /// <summary>
    /// Fresh keys for each test, since xUnit builds a new instance per test; Alice and Bob stand
    /// for two different installations.
    /// </summary>
    protected InstallationKey Alice { get; } = InstallationKey.Create();
    protected InstallationKey Bob { get; } = InstallationKey.Create();

    protected IRankingStore Store { get; private set; } = null!;

    /// <summary>
    /// A plain cast, so a store without moderation fails the test with an InvalidCastException. The
    /// pending and replay casts in the tests below behave the same way.
    /// </summary>
    protected IRankingModeration Moderation => (IRankingModeration)Store;

    protected abstract Task PrepareDatabaseAsync();

    protected abstract IRankingStore CreateStore();

    protected abstract Task DropDatabaseAsync();

    /// <summary>
    /// The database has to exist before CreateStore runs, because a store may open it at once.
    /// </summary>
    public async ValueTask InitializeAsync()
    {
        await PrepareDatabaseAsync();
        Store = CreateStore();
        _opened.Add(Store);
    }

    public async ValueTask DisposeAsync()
    {
        // Stores go before the database, as an open store could still hold connections or files
        // that block the drop. Asynchronous disposal is preferred where a store offers both kinds,
        // so it is not disposed twice.
        foreach (var store in _opened)
        {
            if (store is IAsyncDisposable asyncDisposable)
                await asyncDisposable.DisposeAsync();
            else if (store is IDisposable disposable)
                disposable.Dispose();
        }
        await DropDatabaseAsync();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The hidden record has the best score, 50, and was inserted second, so its absence shows at
    /// the front of the score order and in the middle of the insertion order.
    /// </summary>
    [Fact]
    public async Task A_hidden_record_is_gone_from_finds_counts_and_replays_until_it_is_shown_again_in_its_place()
    {
        var first = await Store.InsertAsync(Easy, "Kiri", 30, Alice);
        var hidden = await Store.InsertAsync(Easy, "Mori", 50, Bob);
        var last = await Store.InsertAsync(Easy, "Sora", 10, Alice);
        var before = await Store.FindAsync(Easy, null, true, null);

        Assert.True(await Moderation.HideAsync(hidden.Id));
        // The result tells whether anything changed: hiding a record that is already hidden
        // answers false and does not throw.
        Assert.False(await Moderation.HideAsync(hidden.Id));

        Assert.Equal([first.Id, last.Id], (await Store.FindAsync(Easy, null, true, null)).Select(r => r.Id));
        Assert.Equal([first.Id, last.Id], (await Store.FindAsync(Easy, null, false, null)).Select(r => r.Id));
        Assert.Equal(2, await Store.CountAsync(Easy, null));
        Assert.Equal(0, await Store.CountAsync(Easy, "Mori"));
        var replays = (IRankingReplayStore)Store;
        // Asking for the replay of a hidden record gives the same NotFound as an id that does not
        // exist, so players cannot tell the two apart.
        Assert.Equal(RankingErrorKind.NotFound, (await Assert.ThrowsAsync<RankingException>(() => replays.GetReplayAsync(Easy, hidden.Id))).Kind);
        Assert.True((await Moderation.GetRecordAsync(hidden.Id))!.Hidden);

        Assert.True(await Moderation.UnhideAsync(hidden.Id));
        // Compares whole records in order, so showing a record again must bring back its id, score
        // and position, not just its presence.
        Assert.Equal(before, await Store.FindAsync(Easy, null, true, null));
        Assert.Equal(3, await Store.CountAsync(Easy, null));
    }

    [Fact]
    public async Task A_hidden_record_keeps_its_name_from_other_installations()
    {
        var record = await Store.InsertAsync(Easy, "Kiri", 30, Alice);
        await Moderation.HideAsync(record.Id);

        // Hiding leaves the name with Alice. If it freed the name, Bob could take it and showing
        // the record again would leave one name with two owners.
        var taken = await Assert.ThrowsAsync<RankingException>(() => Store.InsertAsync(Easy, "Kiri", 1, Bob));
        Assert.Equal(RankingErrorKind.NameTaken, taken.Kind);
    }

    [Fact]
    public async Task A_rename_moves_every_record_of_the_name_and_frees_the_old_name_and_its_look()
    {
        var easy = await Store.InsertAsync(Easy, "Rude", 30, Alice);
        var hard = await Store.InsertAsync(Hard, "Rude", 40, Alice);
        // One of the two records is hidden before the rename, so the count of 2 shows that hidden
        // records are renamed too, across both classes.
        await Moderation.HideAsync(hard.Id);

        Assert.Equal(2, await Moderation.RenameAsync("Rude", "Player 1"));

        Assert.Equal("Player 1", Assert.Single(await Store.FindAsync(Easy, null, true, null)).Name);
        Assert.Equal("Player 1", (await Moderation.GetRecordAsync(hard.Id))!.Name);
        // The old name and its look are anyone's now; the new one is the installation's.
        await Store.InsertAsync(Easy, "RUDE", 1, Bob);
        Assert.Equal(RankingErrorKind.NameTaken, (await Assert.ThrowsAsync<RankingException>(() => Store.InsertAsync(Easy, "Player 1", 1, Bob))).Kind);
        // Alice's 99 under the new name raises the renamed record from 30 and returns its id. A
        // new id would mean the rename had lost the link between the name, its owner and the
        // record.
        Assert.Equal(easy.Id, (await Store.SubmitBestAsync(Easy, "Player 1", 99, Alice)).Record.Id);
    }

    [Fact]
    public async Task A_name_held_by_another_installation_is_never_taken_by_a_rename_and_a_carried_name_is_not_released()
    {
        await Store.InsertAsync(Easy, "Kiri", 30, Alice);
        await Store.InsertAsync(Easy, "Mori", 30, Bob);

        // "MORI" differs from Bob's "Mori" only in case, so the refusal covers names that look
        // alike as well as identical ones.
        Assert.Equal(RankingErrorKind.NameTaken, (await Assert.ThrowsAsync<RankingException>(() => Moderation.RenameAsync("Kiri", "MORI"))).Kind);
        // Alice's record still carries "Kiri", so its name cannot be released; freeing it would
        // let another installation share the name of an existing record.
        Assert.Equal(RankingErrorKind.NameTaken, (await Assert.ThrowsAsync<RankingException>(() => Moderation.ReleaseNameAsync("Kiri"))).Kind);
        Assert.Equal(RankingErrorKind.NotFound, (await Assert.ThrowsAsync<RankingException>(() => Moderation.RenameAsync("Nobody", "Other"))).Kind);
        Assert.Equal(["Kiri"], (await Store.FindAsync(Easy, "Kiri", true, null)).Select(r => r.Name));
    }

    /// <summary>
    /// Alice has a visible record in one class and a hidden one in another, and both count towards
    /// the 2 deleted records. Bob's record must come back unchanged.
    /// </summary>
    [Fact]
    public async Task Deleting_an_installation_removes_its_records_and_names_and_nothing_of_anyone_else()
    {
        var alice = await Store.InsertAsync(Easy, "Kiri", 30, Alice);
        var hidden = await Store.InsertAsync(Hard, "Kiri", 40, Alice);
        await Moderation.HideAsync(hidden.Id);
        var bob = await Store.InsertAsync(Easy, "Mori", 20, Bob);

        var deleted = await Moderation.DeleteInstallationAsync(Alice.Hash);

        Assert.Equal(2, deleted.Records);
        Assert.Equal([bob], await Store.FindAsync(Easy, null, true, null));
        Assert.Equal(1, await Store.CountAsync(Easy, null));
        Assert.Null(await Moderation.GetRecordAsync(alice.Id));
        Assert.Null(await Moderation.GetRecordAsync(hidden.Id));
        // Its name is free for anyone.
        await Store.InsertAsync(Easy, "kiri", 5, Bob);
    }

    [Fact]
    public async Task A_pending_record_stays_pending_while_hidden_and_is_listed_shown_or_hidden_until_decided()
    {
        var pending = (IRankingPendingStore)Store;
        var (high, highScore) = ChallengePlayer.Play(level: 0, seed: 3, thinkMin: 0.3, thinkMax: 0.45);
        var (low, lowScore) = ChallengePlayer.Play(level: 0, seed: 4);
        var (hard, hardScore) = ChallengePlayer.Play(level: 2, seed: 5);
        // Checks a premise: with the higher score also submitted first, kiri comes before mori
        // whether a list goes by score or by submission.
        Assert.True(highScore > lowScore, $"{highScore} against {lowScore}");
        var kiri = (await pending.SubmitPendingBestAsync(Easy, "Kiri", highScore, high, Alice)).Record;
        var mori = (await pending.SubmitPendingBestAsync(Easy, "Mori", lowScore, low, Bob)).Record;
        var sora = (await pending.SubmitPendingBestAsync(Hard, "Sora", hardScore, hard, Bob)).Record;
        // An ordinary record that was never pending; the lists below must leave it out.
        await Store.InsertAsync(Easy, "Plain", 1, Alice);

        Assert.True(await Moderation.HideAsync(kiri.Id));
        Assert.True((await Moderation.GetRecordAsync(kiri.Id))!.Pending);
        Assert.Equal([(kiri.Id, true), (mori.Id, false), (sora.Id, false)],
            (await Moderation.ListPendingAsync(null, 100)).Select(r => (r.Id, r.Hidden)));
        // Two pending records are in this class, so a limit of 1 really cuts the list, and the
        // hidden one takes up a place in it.
        Assert.Equal([kiri.Id], (await Moderation.ListPendingAsync(Easy, 1)).Select(r => r.Id));
        Assert.Equal([sora.Id], (await Moderation.ListPendingAsync(Hard, 100)).Select(r => r.Id));
        Assert.All(await Moderation.ListPendingAsync(null, 100), r => Assert.Equal(r.Id == kiri.Id ? Alice.Hash : Bob.Hash, r.OwnerHash));

        Assert.True(await Moderation.UnhideAsync(kiri.Id));
        var shown = (await Moderation.GetRecordAsync(kiri.Id))!;
        // Showing the record again clears only the hidden mark: it is still pending and has not
        // become verified on the way.
        Assert.Equal((false, true, false), (shown.Hidden, shown.Pending, shown.Verified));
        Assert.Equal([kiri.Id, mori.Id], (await pending.FindPendingAsync(Easy)).Select(r => r.Id));
    }

    [Fact]
    public async Task Approving_seals_a_pending_record_and_rejecting_keeps_it_unsealed_without_its_replay_and_its_course_spent()
    {
        var pending = (IRankingPendingStore)Store;
        var replays = (IRankingReplayStore)Store;
        var (approved, approvedScore) = ChallengePlayer.Play(level: 0, seed: 3);
        var (rejected, rejectedScore) = ChallengePlayer.Play(level: 0, seed: 4);
        var kiri = (await pending.SubmitPendingBestAsync(Easy, "Kiri", approvedScore, approved, Alice)).Record;
        var mori = (await pending.SubmitPendingBestAsync(Easy, "Mori", rejectedScore, rejected, Bob)).Record;
        var plain = await Store.InsertAsync(Easy, "Plain", 1, Alice);
        // The rejected record is hidden beforehand, so the decision must also work on a record
        // players cannot see.
        await Moderation.HideAsync(mori.Id);

        Assert.True(await Moderation.DecidePendingAsync(kiri.Id, PendingDecision.Approve));
        Assert.True(await Moderation.DecidePendingAsync(mori.Id, PendingDecision.Reject));

        // Decided once: neither is pending any more, and a record that never was has nothing to decide.
        Assert.False(await Moderation.DecidePendingAsync(kiri.Id, PendingDecision.Reject));
        Assert.False(await Moderation.DecidePendingAsync(mori.Id, PendingDecision.Approve));
        Assert.False(await Moderation.DecidePendingAsync(plain.Id, PendingDecision.Approve));
        // An id without a record throws NotFound, while a record with nothing to decide answers
        // false; callers can tell the two cases apart.
        Assert.Equal(RankingErrorKind.NotFound,
            (await Assert.ThrowsAsync<RankingException>(() => Moderation.DecidePendingAsync("00000000000000000000000000000000", PendingDecision.Approve))).Kind);
        Assert.Empty(await Moderation.ListPendingAsync(null, 100));

        Assert.True(Assert.Single(await Store.FindAsync(Easy, "Kiri", false, null)).Verified);
        Assert.Equal(approved, await replays.GetReplayAsync(Easy, kiri.Id));
        // The first value is the best sealed score of the class and the second that of the asking
        // installation. Bob gets null for his own, because his only record here was rejected.
        Assert.Equal(((int?)approvedScore, (int?)approvedScore), await pending.SealedBestsAsync(Easy, Alice));
        Assert.Equal(((int?)approvedScore, (int?)null), await pending.SealedBestsAsync(Easy, Bob));

        // Find leaves hidden records out, so mori has to be shown before its state can be read
        // there.
        await Moderation.UnhideAsync(mori.Id);
        var kept = Assert.Single(await Store.FindAsync(Easy, "Mori", false, null));
        Assert.Equal((rejectedScore, false, false), (kept.Score, kept.Verified, kept.Pending));
        // The record exists but has no replay, which answers null; NotFound is kept for records
        // that are missing or hidden.
        Assert.Null(await replays.GetReplayAsync(Easy, mori.Id));
        // A new installation with an unused name sends the rejected replay, so neither owner nor
        // name can cause the refusal. Rejection still uses up the course, and it cannot be tried
        // again elsewhere.
        var again = await Assert.ThrowsAsync<RankingException>(() => replays.SubmitBestWithReplayAsync(Easy, "Sora", rejectedScore, rejected, InstallationKey.Create()));
        Assert.Equal(RankingErrorKind.Unverified, again.Kind);
    }

    /// <summary>
    /// Each row breaks one rule: an unknown class with a good limit, then limits just below 1 and
    /// just above the maximum with no class filter.
    /// </summary>
    [Theory]
    [InlineData("HiScore_Nope", 10)]
    [InlineData(null, 0)]
    [InlineData(null, ModerationInput.MaxPendingList + 1)]
    public async Task A_pending_list_of_an_unknown_class_or_out_of_range_length_is_refused(string? className, int limit) =>
        Assert.Equal(RankingErrorKind.Invalid, (await Assert.ThrowsAsync<RankingException>(() => Moderation.ListPendingAsync(className, limit))).Kind);

    [Fact]
    public async Task A_ban_is_kept_until_it_is_lifted_and_outlives_deleting_the_installations_data()
    {
        // A reason containing a line break does not stop the ban. The second ban answers false
        // because one is already in force.
        Assert.True(await Moderation.BanAsync(Alice.Hash, "floods\nthe board"));
        Assert.False(await Moderation.BanAsync(Alice.Hash, null));
        await Moderation.DeleteInstallationAsync(Alice.Hash);

        Assert.True(await Moderation.IsBannedAsync(Alice.Hash));
        Assert.False(await Moderation.IsBannedAsync(Bob.Hash));
        Assert.True(await Moderation.UnbanAsync(Alice.Hash));
        Assert.False(await Moderation.IsBannedAsync(Alice.Hash));
        // Text that is not an installation hash is refused as Invalid instead of being stored as a
        // ban that matches nobody.
        Assert.Equal(RankingErrorKind.Invalid, (await Assert.ThrowsAsync<RankingException>(() => Moderation.BanAsync("' OR 1=1 --", null))).Kind);
    }
}
