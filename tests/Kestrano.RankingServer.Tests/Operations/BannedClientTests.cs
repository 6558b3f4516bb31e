using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.RankingServer.Tests;

/// <summary>
/// The game's client against the real server process once the operator has banned its installation: every write
/// is a ban, told apart from a record of another installation, and lifting the ban lets the same writes through.
/// </summary>
public sealed class BannedClientTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly InstallationKey _banned = InstallationKey.Create();
    private readonly InstallationKey _other = InstallationKey.Create();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Every_write_of_a_banned_installation_is_a_ban_and_only_its_own()
    {
        using var server = await AdminServer.StartAsync(_folder.Path);
        using var client = new HttpRankingStore(server.Process.Address, timeout: TimeSpan.FromSeconds(15));
        var kept = await client.SubmitBestAsync(RankingClasses.Easy, "Kiri", 40, _banned);
        Assert.Equal(200, (await AdminServer.SendAsync(server.Admin, HttpMethod.Post, $"/admin/installations/{_banned.Hash}/ban")).Status);

        var raw = await AdminServer.SendAsync(server.Api, HttpMethod.Post, "/v1/classes/HiScore_Easy/best", """{"Name":"Kiri","Score":90}""", _banned);
        Assert.Equal(403, raw.Status);
        Assert.Equal("This installation is banned from this ranking: its writes are refused.", raw.Body.GetProperty("error").GetString());
        Assert.Equal("banned", raw.Body.GetProperty("code").GetString());

        var writes = new Func<Task>[]
        {
            () => client.SubmitBestAsync(RankingClasses.Easy, "Kiri", 90, _banned),
            () => client.SubmitBestWithTicketAsync(RankingClasses.Easy, "Kiri", 90, [1, 2, 3], null, _banned),
            () => client.InsertAsync(RankingClasses.Normal, "Kiri", 9, _banned),
            () => client.UpdateScoreAsync(RankingClasses.Easy, kept.Record.Id, 90, _banned),
            () => client.IssueTicketAsync(RankingClasses.Easy, _banned),
        };
        foreach (var write in writes)
            Assert.Equal(RankingErrorKind.Banned, (await Assert.ThrowsAsync<RankingException>(write)).Kind);
        // Reads go on; the record stands as it was.
        Assert.Equal(40, Assert.Single(await client.FindAsync(RankingClasses.Easy, "Kiri", false, null)).Score);
        // The other 403 stays what it was: another installation's record, not a ban, and no code in its body.
        var foreign = await Assert.ThrowsAsync<RankingException>(() => client.UpdateScoreAsync(RankingClasses.Easy, kept.Record.Id, 90, _other));
        Assert.Equal(RankingErrorKind.Forbidden, foreign.Kind);
        var foreignRaw = await AdminServer.SendAsync(server.Api, HttpMethod.Put, $"/v1/classes/HiScore_Easy/objects/{kept.Record.Id}", """{"Score":90}""", _other);
        Assert.Equal(403, foreignRaw.Status);
        Assert.False(foreignRaw.Body.TryGetProperty("code", out _));

        Assert.Equal(200, (await AdminServer.SendAsync(server.Admin, HttpMethod.Post, $"/admin/installations/{_banned.Hash}/unban")).Status);
        var raised = await client.SubmitBestAsync(RankingClasses.Easy, "Kiri", 90, _banned);
        Assert.True(raised.Written);
        Assert.Equal(90, raised.Record.Score);
    }
}
