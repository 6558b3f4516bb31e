using System.Net;
using System.Text;
using Kestrano.Ranking;

namespace Kestrano.RankingServer.Tests;

/// <summary>The client's replay operations against servers that answer in every way they can.</summary>
public sealed class HttpReplayClientTests
{
    private static readonly Uri Base = new("http://127.0.0.1:5080/");
    private static readonly InstallationKey Key = InstallationKey.Create();
    private const string Id = "0123456789abcdef0123456789abcdef";

    [Fact]
    public async Task A_server_that_refuses_the_replay_field_gets_the_score_once_more_without_it()
    {
        // A server of the version before replays: its best score takes the body of an insert, strictly.
        var handler = new StubHandler(async (request, ct) =>
        {
            var body = await request.Content!.ReadAsStringAsync(ct);
            return body.Contains("\"Replay\"")
                ? Answer(HttpStatusCode.BadRequest, "{\"error\":\"The body is not a valid request.\"}")
                : Answer(HttpStatusCode.OK, $"{{\"id\":\"{Id}\",\"Name\":\"Kiri\",\"Score\":12,\"written\":true}}");
        });
        using var store = new HttpRankingStore(Base, handler);

        var best = await store.SubmitBestWithReplayAsync(RankingClasses.Easy, "Kiri", 12, [1, 2, 3], Key);

        Assert.Equal(new BestScore(new RankingRecord(Id, RankingClasses.Easy, "Kiri", 12), true), best);
        Assert.Equal(2, handler.Sent.Count);
        Assert.Contains($"\"Replay\":\"{Convert.ToBase64String([1, 2, 3])}\"", handler.Sent[0].Body);
        Assert.DoesNotContain("Replay", handler.Sent[1].Body);
    }

    [Theory]
    [InlineData(HttpStatusCode.UnprocessableEntity, RankingErrorKind.Unverified)]
    [InlineData(HttpStatusCode.ServiceUnavailable, RankingErrorKind.Unavailable)]
    [InlineData(HttpStatusCode.Conflict, RankingErrorKind.NameTaken)]
    public async Task A_refused_best_score_with_a_replay_is_its_error_kind(HttpStatusCode status, RankingErrorKind kind)
    {
        using var store = new HttpRankingStore(Base, StubHandler.Answering(status, "{\"error\":\"no\"}"));
        var failure = await Assert.ThrowsAsync<RankingException>(() => store.SubmitBestWithReplayAsync(RankingClasses.Easy, "Kiri", 12, [1], Key));
        Assert.Equal(kind, failure.Kind);
    }

    [Theory]
    [InlineData(HttpStatusCode.OK, 3, null)]
    [InlineData(HttpStatusCode.NoContent, 0, null)]
    [InlineData(HttpStatusCode.NotFound, 0, RankingErrorKind.NotFound)]
    [InlineData(HttpStatusCode.OK, 0, RankingErrorKind.Unavailable)]
    [InlineData(HttpStatusCode.OK, 65 * 1024, RankingErrorKind.Unavailable)]
    public async Task A_records_replay_is_its_bytes_none_or_a_failure(HttpStatusCode status, int length, RankingErrorKind? kind)
    {
        var bytes = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        var handler = new StubHandler((_, _) => Task.FromResult(new HttpResponseMessage(status) { Content = new ByteArrayContent(bytes) }));
        using var store = new HttpRankingStore(Base, handler);

        var fetch = store.GetReplayAsync(RankingClasses.Hard, Id);

        if (kind is { } k) Assert.Equal(k, (await Assert.ThrowsAsync<RankingException>(() => fetch)).Kind);
        else Assert.Equal(status == HttpStatusCode.NoContent ? null : bytes, await fetch);
        Assert.Equal($"/v1/classes/HiScore_Hard/objects/{Id}/replay", handler.Sent.Single().Request.RequestUri!.AbsolutePath);
    }

    private static HttpResponseMessage Answer(HttpStatusCode status, string json) =>
        new(status) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
}
