using System.Net;
using Kestrano.Ranking;
using Kestrano.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Kestrano.RankingServer.Tests;

public sealed class FailureTests : IAsyncLifetime
{
    /// <summary>
    /// Each test disposes its server at the end of its own method, so this folder is removed after
    /// the server has stopped.
    /// </summary>
    private readonly TempFolder _folder = new();

    public ValueTask InitializeAsync() => ValueTask.CompletedTask;

    public ValueTask DisposeAsync()
    {
        _folder.Dispose();
        return ValueTask.CompletedTask;
    }

    [Theory]
    [InlineData(false, HttpStatusCode.InternalServerError)]
    [InlineData(true, HttpStatusCode.ServiceUnavailable)]
    public async Task A_failing_store_gives_a_short_JSON_error_and_no_insides(bool unavailable, HttpStatusCode status)
    {
        // Unavailable is the store's own error and maps to 503; an exception the API does not
        // expect maps to 500. The word "secret" is hidden in the inner exception of the first and
        // in the message of the second, so both places are covered by the search below.
        Exception failure = unavailable
            ? new RankingException(RankingErrorKind.Unavailable, "The ranking store is unavailable.", new IOException("disk /secret/path full"))
            : new InvalidOperationException("secret detail /secret/path");
        // Replace takes the existing registration out instead of adding a second one, so the API
        // resolves the failing store.
        await using var server = new RankingServerFactory(_folder.Path, services: s =>
            s.Replace(ServiceDescriptor.Singleton<IRankingStore>(new FailingStore(failure))));
        using var client = server.CreateClient();

        using var response = await client.PostAsync("/v1/classes/HiScore_Easy/count", new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));

        Assert.Equal(status, response.StatusCode);
        var text = await response.Content.ReadAsStringAsync();
        // The answer must be the JSON error object from its first character, not an error page.
        Assert.StartsWith("{\"error\":", text);
        Assert.DoesNotContain("secret", text);
        Assert.DoesNotContain(" at ", text);
    }

    [Fact]
    public async Task A_request_the_store_never_answers_is_cut_off_with_503()
    {
        // A limit of one second keeps the test short; the store itself would wait without end.
        await using var server = new RankingServerFactory(_folder.Path,
            new Dictionary<string, string?> { ["Ranking:RequestTimeoutSeconds"] = "1" },
            s => s.Replace(ServiceDescriptor.Singleton<IRankingStore>(new SilentStore())));
        using var client = server.CreateClient();

        using var response = await client.PostAsync("/v1/classes/HiScore_Easy/count", new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));

        // The same status as for an unavailable store, so a client can treat both as a reason to
        // try later.
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        Assert.StartsWith("{\"error\":", await response.Content.ReadAsStringAsync());
    }

    /// <summary>Waits until the request is given up.</summary>
    private sealed class SilentStore : IRankingStore
    {
        public async Task<long> CountAsync(string className, string? nameEquals, CancellationToken ct = default)
        {
            // An infinite delay ends only by cancellation, which throws, so the return below is
            // not reached. The test therefore passes only if the server's timeout cancels the
            // token given to the store.
            await Task.Delay(Timeout.Infinite, ct);
            return 0;
        }

        /// <summary>
        /// The test only counts. Another operation throws at once, so a wrong call shows as an
        /// error and not as a timeout.
        /// </summary>
        public Task<IReadOnlyList<RankingRecord>> FindAsync(string className, string? nameEquals, bool orderByScoreDescending, int? limit, CancellationToken ct = default) =>
            throw new NotSupportedException();

        public Task<RankingRecord> InsertAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default) =>
            throw new NotSupportedException();

        public Task<RankingRecord> UpdateScoreAsync(string className, string id, int score, InstallationKey owner, CancellationToken ct = default) =>
            throw new NotSupportedException();

        public Task<BestScore> SubmitBestAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default) =>
            throw new NotSupportedException();
    }

    /// <summary>
    /// Hands back faulted tasks instead of throwing at the call, so the failure surfaces where the
    /// server awaits, as it would from an asynchronous store.
    /// </summary>
    private sealed class FailingStore(Exception failure) : IRankingStore
    {
        public Task<long> CountAsync(string className, string? nameEquals, CancellationToken ct = default) => Task.FromException<long>(failure);

        public Task<IReadOnlyList<RankingRecord>> FindAsync(string className, string? nameEquals, bool orderByScoreDescending, int? limit, CancellationToken ct = default) =>
            Task.FromException<IReadOnlyList<RankingRecord>>(failure);

        public Task<RankingRecord> InsertAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default) =>
            Task.FromException<RankingRecord>(failure);

        public Task<RankingRecord> UpdateScoreAsync(string className, string id, int score, InstallationKey owner, CancellationToken ct = default) =>
            Task.FromException<RankingRecord>(failure);

        public Task<BestScore> SubmitBestAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default) =>
            Task.FromException<BestScore>(failure);
    }
}
