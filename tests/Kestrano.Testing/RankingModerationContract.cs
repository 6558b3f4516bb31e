using Kestrano.Ranking;

namespace Kestrano.Testing;

/// <summary>What an operator's moderation does to a store, written once for every store that offers it.</summary>
public abstract class RankingModerationContract : IAsyncLifetime
{
    protected const string Easy = RankingClasses.Easy;
    protected const string Hard = RankingClasses.Hard;

    private readonly List<IRankingStore> _opened = [];

    protected InstallationKey Alice { get; } = InstallationKey.Create();
    protected InstallationKey Bob { get; } = InstallationKey.Create();

    protected IRankingStore Store { get; private set; } = null!;

    protected IRankingModeration Moderation => (IRankingModeration)Store;

    protected abstract Task PrepareDatabaseAsync();

    protected abstract IRankingStore CreateStore();

    protected abstract Task DropDatabaseAsync();

    public async ValueTask InitializeAsync()
    {
        await PrepareDatabaseAsync();
        Store = CreateStore();
        _opened.Add(Store);
    }

    public async ValueTask DisposeAsync()
    {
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

    [Fact]
    public async Task A_hidden_record_is_gone_from_finds_counts_and_replays_until_it_is_shown_again_in_its_place()
    {
        var first = await Store.InsertAsync(Easy, "Kiri", 30, Alice);
        var hidden = await Store.InsertAsync(Easy, "Mori", 50, Bob);
        var last = await Store.InsertAsync(Easy, "Sora", 10, Alice);
        var before = await Store.FindAsync(Easy, null, true, null);

        Assert.True(await Moderation.HideAsync(hidden.Id));
        Assert.False(await Moderation.HideAsync(hidden.Id));

        Assert.Equal([first.Id, last.Id], (await Store.FindAsync(Easy, null, true, null)).Select(r => r.Id));
        Assert.Equal([first.Id, last.Id], (await Store.FindAsync(Easy, null, false, null)).Select(r => r.Id));
        Assert.Equal(2, await Store.CountAsync(Easy, null));
        Assert.Equal(0, await Store.CountAsync(Easy, "Mori"));
        var replays = (IRankingReplayStore)Store;
        Assert.Equal(RankingErrorKind.NotFound, (await Assert.ThrowsAsync<RankingException>(() => replays.GetReplayAsync(Easy, hidden.Id))).Kind);
        Assert.True((await Moderation.GetRecordAsync(hidden.Id))!.Hidden);

        Assert.True(await Moderation.UnhideAsync(hidden.Id));
        Assert.Equal(before, await Store.FindAsync(Easy, null, true, null));
        Assert.Equal(3, await Store.CountAsync(Easy, null));
    }

    [Fact]
    public async Task A_hidden_record_keeps_its_name_from_other_installations()
    {
        var record = await Store.InsertAsync(Easy, "Kiri", 30, Alice);
        await Moderation.HideAsync(record.Id);

        var taken = await Assert.ThrowsAsync<RankingException>(() => Store.InsertAsync(Easy, "Kiri", 1, Bob));
        Assert.Equal(RankingErrorKind.NameTaken, taken.Kind);
    }

    [Fact]
    public async Task A_rename_moves_every_record_of_the_name_and_frees_the_old_name_and_its_look()
    {
        var easy = await Store.InsertAsync(Easy, "Rude", 30, Alice);
        var hard = await Store.InsertAsync(Hard, "Rude", 40, Alice);
        await Moderation.HideAsync(hard.Id);

        Assert.Equal(2, await Moderation.RenameAsync("Rude", "Player 1"));

        Assert.Equal("Player 1", Assert.Single(await Store.FindAsync(Easy, null, true, null)).Name);
        Assert.Equal("Player 1", (await Moderation.GetRecordAsync(hard.Id))!.Name);
        // The old name and its look are anyone's now; the new one is the installation's.
        await Store.InsertAsync(Easy, "RUDE", 1, Bob);
        Assert.Equal(RankingErrorKind.NameTaken, (await Assert.ThrowsAsync<RankingException>(() => Store.InsertAsync(Easy, "Player 1", 1, Bob))).Kind);
        Assert.Equal(easy.Id, (await Store.SubmitBestAsync(Easy, "Player 1", 99, Alice)).Record.Id);
    }

    [Fact]
    public async Task A_name_held_by_another_installation_is_never_taken_by_a_rename_and_a_carried_name_is_not_released()
    {
        await Store.InsertAsync(Easy, "Kiri", 30, Alice);
        await Store.InsertAsync(Easy, "Mori", 30, Bob);

        Assert.Equal(RankingErrorKind.NameTaken, (await Assert.ThrowsAsync<RankingException>(() => Moderation.RenameAsync("Kiri", "MORI"))).Kind);
        Assert.Equal(RankingErrorKind.NameTaken, (await Assert.ThrowsAsync<RankingException>(() => Moderation.ReleaseNameAsync("Kiri"))).Kind);
        Assert.Equal(RankingErrorKind.NotFound, (await Assert.ThrowsAsync<RankingException>(() => Moderation.RenameAsync("Nobody", "Other"))).Kind);
        Assert.Equal(["Kiri"], (await Store.FindAsync(Easy, "Kiri", true, null)).Select(r => r.Name));
    }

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
    public async Task A_ban_is_kept_until_it_is_lifted_and_outlives_deleting_the_installations_data()
    {
        Assert.True(await Moderation.BanAsync(Alice.Hash, "floods\nthe board"));
        Assert.False(await Moderation.BanAsync(Alice.Hash, null));
        await Moderation.DeleteInstallationAsync(Alice.Hash);

        Assert.True(await Moderation.IsBannedAsync(Alice.Hash));
        Assert.False(await Moderation.IsBannedAsync(Bob.Hash));
        Assert.True(await Moderation.UnbanAsync(Alice.Hash));
        Assert.False(await Moderation.IsBannedAsync(Alice.Hash));
        Assert.Equal(RankingErrorKind.Invalid, (await Assert.ThrowsAsync<RankingException>(() => Moderation.BanAsync("' OR 1=1 --", null))).Kind);
    }
}
