using System.Net;
using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.RankingServer.Tests;

/// <summary>
/// A ranking server of an older version, without the best-score operation: the client makes up for it with a find
/// and an update or insert, and asks the server for the operation only once.
/// </summary>
public sealed class HttpOlderServerTests : IAsyncDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RankingServerFactory _server;
    private readonly InstallationKey _key = InstallationKey.Create();

    public HttpOlderServerTests() => _server = new RankingServerFactory(_folder.Path);

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        _folder.Dispose();
    }

    public static TheoryData<HttpStatusCode, bool> Servers => new()
    {
        { HttpStatusCode.NotFound, false }, { HttpStatusCode.MethodNotAllowed, false }, { HttpStatusCode.NotFound, true },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public async Task Best_scores_become_a_find_then_an_update_or_insert_and_the_server_is_asked_for_the_operation_once(HttpStatusCode missing, bool withReplay)
    {
        var older = new WithoutBest(missing) { InnerHandler = _server.Server.CreateHandler() };
        using var store = new HttpRankingStore(_server.Server.BaseAddress, older);

        var results = new List<BestScore>();
        foreach (var score in new[] { 12, 5, 20 })
            results.Add(withReplay
                ? await store.SubmitBestWithReplayAsync(RankingClasses.Hard, "me", score, [1, 2, 3], _key)
                : await store.SubmitBestAsync(RankingClasses.Hard, "me", score, _key));

        Assert.Equal([(12, true), (12, false), (20, true)], results.Select(r => (r.Record.Score, r.Written)));
        Assert.Single(results.Select(r => r.Record.Id).Distinct());
        Assert.Equal(1, older.BestAsked);
        var stored = Assert.Single(await store.FindAsync(RankingClasses.Hard, "me", false, null));
        Assert.Equal(20, stored.Score);
        Assert.False(stored.Verified);
    }

    /// <summary>Answers the best-score path as a server of a version before it did; passes everything else on.</summary>
    private sealed class WithoutBest(HttpStatusCode missing) : DelegatingHandler
    {
        public int BestAsked { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            if (request.RequestUri!.AbsolutePath.EndsWith("/best", StringComparison.Ordinal))
            {
                BestAsked++;
                return Task.FromResult(new HttpResponseMessage(missing) { Content = new StringContent("{\"error\":\"Not found.\"}") });
            }
            return base.SendAsync(request, cancellationToken);
        }
    }
}
