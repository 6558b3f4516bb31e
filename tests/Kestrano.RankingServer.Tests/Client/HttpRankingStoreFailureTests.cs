using System.Net;
using System.Net.Sockets;
using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.RankingServer.Tests;

public sealed class HttpRankingStoreFailureTests
{
    private static readonly Uri Base = new("http://127.0.0.1:5080/");
    private static readonly InstallationKey Key = InstallationKey.Create();
    private const string Id = "0123456789abcdef0123456789abcdef";

    /// <summary>The four operations, so that each failure is checked on every one of them.</summary>
    private static readonly string[] AllOperations = ["count", "find", "insert", "update"];

    public static TheoryData<string> Operations => new(AllOperations);

    private static Task Run(IRankingStore store, string operation, CancellationToken ct = default) => operation switch
    {
        "count" => store.CountAsync(RankingClasses.Easy, "Kiri", ct),
        "find" => store.FindAsync(RankingClasses.Easy, null, true, 10, ct),
        "insert" => store.InsertAsync(RankingClasses.Easy, "Kiri", 5, Key, ct),
        _ => store.UpdateScoreAsync(RankingClasses.Easy, Id, 5, Key, ct),
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public async Task A_server_that_is_not_there_is_unavailable(string operation)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var store = new HttpRankingStore(new Uri($"http://127.0.0.1:{port}/"));

        var failure = await Assert.ThrowsAsync<RankingException>(() => Run(store, operation));

        Assert.Equal(RankingErrorKind.Unavailable, failure.Kind);
    }

    [Theory]
    [InlineData(HttpStatusCode.BadRequest, RankingErrorKind.Invalid)]
    [InlineData(HttpStatusCode.RequestEntityTooLarge, RankingErrorKind.Invalid)]
    [InlineData(HttpStatusCode.Unauthorized, RankingErrorKind.Forbidden)]
    [InlineData(HttpStatusCode.Forbidden, RankingErrorKind.Forbidden)]
    [InlineData(HttpStatusCode.NotFound, RankingErrorKind.NotFound)]
    [InlineData(HttpStatusCode.Conflict, RankingErrorKind.NameTaken)]
    [InlineData(HttpStatusCode.TooManyRequests, RankingErrorKind.Unavailable)]
    [InlineData(HttpStatusCode.InternalServerError, RankingErrorKind.Unavailable)]
    [InlineData(HttpStatusCode.BadGateway, RankingErrorKind.Unavailable)]
    [InlineData(HttpStatusCode.ServiceUnavailable, RankingErrorKind.Unavailable)]
    [InlineData(HttpStatusCode.MovedPermanently, RankingErrorKind.Unavailable)]
    public async Task Refusals_become_their_error_kind_and_the_server_text_is_not_passed_on(HttpStatusCode status, RankingErrorKind kind)
    {
        foreach (var operation in AllOperations)
        {
            using var store = new HttpRankingStore(Base, StubHandler.Answering(status, "{\"error\":\"from the server <script>\"}"));

            var failure = await Assert.ThrowsAsync<RankingException>(() => Run(store, operation));

            Assert.Equal(kind, failure.Kind);
            Assert.DoesNotContain("script", failure.Message);
        }
    }

    /// <summary>Only the ban's code makes a 403 a ban; whatever else a 403 carries, it is the refusal it always was.</summary>
    [Theory]
    [InlineData(HttpStatusCode.Forbidden, "{\"error\":\"banned\",\"code\":\"banned\"}", RankingErrorKind.Banned)]
    [InlineData(HttpStatusCode.Forbidden, "{\"code\":\"banned\",\"error\":\"Refused.\",\"since\":3}", RankingErrorKind.Banned)]
    [InlineData(HttpStatusCode.Forbidden, "{\"error\":\"This installation is banned from this ranking: its writes are refused.\"}", RankingErrorKind.Forbidden)]
    [InlineData(HttpStatusCode.Forbidden, "{\"error\":\"x\",\"code\":\"Banned\"}", RankingErrorKind.Forbidden)]
    [InlineData(HttpStatusCode.Forbidden, "{\"error\":\"x\",\"code\":null}", RankingErrorKind.Forbidden)]
    [InlineData(HttpStatusCode.Forbidden, "{\"code\":\"banned\"}", RankingErrorKind.Forbidden)]
    [InlineData(HttpStatusCode.Forbidden, "{\"error\":\"x\",\"code\":\"banned\"", RankingErrorKind.Forbidden)]
    [InlineData(HttpStatusCode.Forbidden, "{\"error\":\"x\",\"code\":7}", RankingErrorKind.Forbidden)]
    [InlineData(HttpStatusCode.Forbidden, "[\"banned\"]", RankingErrorKind.Forbidden)]
    [InlineData(HttpStatusCode.Forbidden, "<html>banned</html>", RankingErrorKind.Forbidden)]
    [InlineData(HttpStatusCode.Forbidden, "", RankingErrorKind.Forbidden)]
    [InlineData(HttpStatusCode.Unauthorized, "{\"error\":\"x\",\"code\":\"banned\"}", RankingErrorKind.Forbidden)]
    public async Task A_403_is_a_ban_only_by_its_code(HttpStatusCode status, string body, RankingErrorKind kind)
    {
        foreach (var operation in AllOperations)
        {
            using var store = new HttpRankingStore(Base, StubHandler.Answering(status, body));

            var failure = await Assert.ThrowsAsync<RankingException>(() => Run(store, operation));

            Assert.Equal(kind, failure.Kind);
        }
    }

    [Fact]
    public async Task A_ban_with_a_refusal_over_the_bound_is_the_old_403()
    {
        var body = "{\"error\":\"" + new string('x', 5000) + "\",\"code\":\"banned\"}";
        using var store = new HttpRankingStore(Base, StubHandler.Answering(HttpStatusCode.Forbidden, body));

        Assert.Equal(RankingErrorKind.Forbidden, (await Assert.ThrowsAsync<RankingException>(() => store.InsertAsync(RankingClasses.Easy, "Kiri", 5, Key))).Kind);
    }

    [Theory]
    [InlineData("count", "not json")]
    [InlineData("count", "{}")]
    [InlineData("count", "{\"count\":\"3\"}")]
    [InlineData("count", "{\"count\":-1}")]
    [InlineData("count", "{\"count\":1.5}")]
    [InlineData("count", "[3]")]
    [InlineData("count", "")]
    [InlineData("find", "{\"results\":{}}")]
    [InlineData("find", "{\"results\":null}")]
    [InlineData("find", "{\"results\":[{\"id\":\"a\",\"Name\":\"x\"}]}")]
    [InlineData("find", "{\"results\":[{\"id\":\"a\",\"Name\":\"x\",\"Score\":1.5}]}")]
    [InlineData("find", "{\"results\":[{\"id\":\"a\",\"Name\":\"x\",\"Score\":1e12}]}")]
    [InlineData("find", "{\"results\":[{\"id\":\"a\",\"Name\":\"x\",\"Score\":\"1\"}]}")]
    [InlineData("find", "{\"results\":[{\"id\":\"\",\"Name\":\"x\",\"Score\":1}]}")]
    [InlineData("find", "{\"results\":[{\"id\":\"a\",\"Name\":null,\"Score\":1}]}")]
    [InlineData("find", "{\"results\":[7]}")]
    [InlineData("insert", "{\"id\":5,\"Name\":\"Kiri\",\"Score\":5}")]
    [InlineData("insert", "{\"results\":[]}")]
    [InlineData("update", "{\"id\":\"a\",\"Score\":5}")]
    [InlineData("update", "{\"id\":\"a\",\"Name\":\"Kiri\",\"Score\":5")]
    public async Task A_malformed_answer_is_unavailable(string operation, string answer)
    {
        using var store = new HttpRankingStore(Base, StubHandler.Answering(HttpStatusCode.OK, answer));

        var failure = await Assert.ThrowsAsync<RankingException>(() => Run(store, operation));

        Assert.Equal(RankingErrorKind.Unavailable, failure.Kind);
    }

    [Theory]
    [InlineData("5", 5)]
    [InlineData("5.0", 5)]
    [InlineData("5e0", 5)]
    [InlineData("2147483647", int.MaxValue)]
    public async Task A_whole_score_in_another_numeric_form_is_read_as_a_32_bit_integer(string score, int expected)
    {
        using var store = new HttpRankingStore(Base, StubHandler.Answering(HttpStatusCode.OK, $"{{\"results\":[{{\"id\":\"a\",\"Name\":\"x\",\"Score\":{score}}}]}}"));

        var found = await store.FindAsync(RankingClasses.Easy, null, true, null);

        Assert.Equal(new RankingRecord("a", RankingClasses.Easy, "x", expected), Assert.Single(found));
    }

    [Fact]
    public async Task An_answer_over_the_size_limit_is_unavailable()
    {
        var big = "{\"results\":[" + string.Join(',', Enumerable.Repeat("{\"id\":\"a\",\"Name\":\"x\",\"Score\":1}", 100)) + "]}";
        using var store = new HttpRankingStore(Base, StubHandler.Answering(HttpStatusCode.OK, big), maxResponseBytes: 1024);

        var failure = await Assert.ThrowsAsync<RankingException>(() => store.FindAsync(RankingClasses.Easy, null, true, null));

        Assert.Equal(RankingErrorKind.Unavailable, failure.Kind);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    [InlineData("replay")]
    [InlineData("best with replay")]
    public async Task A_server_that_never_answers_is_unavailable_once_the_timeout_has_passed_on_the_clock(string operation)
    {
        var silent = new StubHandler(async (_, ct) =>
        {
            await Task.Delay(Timeout.Infinite, ct);
            throw new InvalidOperationException("never reached");
        });
        // Longer than the test waits for anything, so only the held clock can end the request.
        var limit = TimeSpan.FromMinutes(1);
        var clock = new WatchedClock();
        using var store = new HttpRankingStore(Base, silent, limit, time: clock);
        // A replay sent with its score is played back before the answer comes, so it is given longer.
        var timeout = operation == "best with replay" ? limit + HttpRankingStore.VerificationAllowance : limit;

        var call = operation switch
        {
            "replay" => store.GetReplayAsync(RankingClasses.Easy, Id),
            "best with replay" => store.SubmitBestWithReplayAsync(RankingClasses.Easy, "Kiri", 5, [1, 2, 3], Key),
            _ => Run(store, operation),
        };
        await Eventually.True(() => clock.Waits.Contains(timeout), "the request has no deadline on the clock");
        clock.Advance(timeout - TimeSpan.FromMilliseconds(1));
        Assert.False(call.IsCompleted);
        clock.Advance(TimeSpan.FromMilliseconds(1));

        var failure = await Assert.ThrowsAsync<RankingException>(() => call.WaitAsync(Eventually.Patience));
        Assert.Equal(RankingErrorKind.Unavailable, failure.Kind);
    }

    [Fact]
    public async Task Cancelling_the_call_cancels_it_rather_than_reporting_a_failure()
    {
        var silent = new StubHandler(async (_, ct) =>
        {
            await Task.Delay(Timeout.Infinite, ct);
            throw new InvalidOperationException("never reached");
        });
        using var store = new HttpRankingStore(Base, silent);
        using var cancel = new CancellationTokenSource();

        var call = store.CountAsync(RankingClasses.Easy, null, cancel.Token);
        await cancel.CancelAsync();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => call);
    }

    [Fact]
    public async Task Requests_carry_the_key_only_on_writes_and_go_below_the_base_path()
    {
        var handler = StubHandler.Answering(HttpStatusCode.OK, "{\"id\":\"a\",\"Name\":\"Kiri\",\"Score\":5}");
        using var store = new HttpRankingStore(new Uri("https://ranking.example/game"), handler);

        await store.InsertAsync(RankingClasses.Hard, "Kiri", 5, Key);
        await store.UpdateScoreAsync(RankingClasses.Hard, "a", 6, Key);
        await Assert.ThrowsAsync<RankingException>(() => store.CountAsync(RankingClasses.Hard, "Kiri"));

        var (insert, insertBody) = handler.Sent[0];
        Assert.Equal(HttpMethod.Post, insert.Method);
        Assert.Equal("https://ranking.example/game/v1/classes/HiScore_Hard/objects", insert.RequestUri!.AbsoluteUri);
        Assert.Equal($"Bearer {Key.ToBearerToken()}", insert.Headers.Authorization!.ToString());
        Assert.Equal("{\"Name\":\"Kiri\",\"Score\":5}", insertBody);
        var (update, updateBody) = handler.Sent[1];
        Assert.Equal(HttpMethod.Put, update.Method);
        Assert.Equal("https://ranking.example/game/v1/classes/HiScore_Hard/objects/a", update.RequestUri!.AbsoluteUri);
        Assert.Equal("{\"Score\":6}", updateBody);
        var (count, countBody) = handler.Sent[2];
        Assert.Null(count.Headers.Authorization);
        Assert.Equal("{\"where\":{\"Name\":\"Kiri\"}}", countBody);
    }

    [Fact]
    public async Task Invalid_input_is_refused_before_anything_is_sent()
    {
        var handler = StubHandler.Answering(HttpStatusCode.OK, "{\"count\":0}");
        using var store = new HttpRankingStore(Base, handler);

        Assert.Equal(RankingErrorKind.Invalid, (await Assert.ThrowsAsync<RankingException>(() => store.CountAsync("Users", null))).Kind);
        Assert.Equal(RankingErrorKind.Invalid, (await Assert.ThrowsAsync<RankingException>(() => store.InsertAsync(RankingClasses.Easy, "Ki\u0000ri", 1, Key))).Kind);
        Assert.Equal(RankingErrorKind.Invalid, (await Assert.ThrowsAsync<RankingException>(() => store.FindAsync(RankingClasses.Easy, null, true, -1))).Kind);
        Assert.Empty(handler.Sent);
    }

    [Theory]
    [InlineData("file:///tmp/ranking")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("javascript:alert(1)")]
    public void Only_http_and_https_addresses_are_taken(string address)
    {
        Assert.Throws<ArgumentException>(() => new HttpRankingStore(new Uri(address)));
    }
}
