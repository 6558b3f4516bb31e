/*
 * Sends generated requests to a running server one at a time and compares a snapshot of its rows
 * taken before each request with one taken after. Build turns a FuzzRequest into an HTTP message,
 * using the earlier snapshot to aim at records that exist. A refused request must leave the two
 * snapshots equal, while an accepted one goes to CheckAccepted, which works out the expected
 * result from the earlier snapshot and the request itself. Rows inserted along the way stay, so
 * later requests in a run meet a growing store.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using CsCheck;
using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.Reliability.Tests.RankingServer;

/// <summary>
/// Generated requests to every endpoint of the real server on loopback. Whatever comes in, the answer is below 500;
/// a refusal is JSON and leaves every row of the database as it was; an acceptance changes exactly what it says.
/// </summary>
public sealed class EndpointFuzzTests(ITestOutputHelper output) : IAsyncLifetime
{
    private readonly TempFolder _folder = new("kestrano-fuzz-");
    /// <summary>
    /// Two keys, so that a request can carry a valid key that does not own the record or name it
    /// aims at.
    /// </summary>
    private readonly InstallationKey _alice = InstallationKey.Create();
    private readonly InstallationKey _bob = InstallationKey.Create();
    private LoopbackServer _server = null!;
    private HttpClient _client = null!;

    public async ValueTask InitializeAsync()
    {
        _server = await LoopbackServer.StartAsync(_folder.Path);
        // Redirects are not followed, so the status checked is the server's own first answer.
        _client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { BaseAddress = _server.Address, Timeout = TimeSpan.FromSeconds(30) };
        using var seed = new HttpRankingStore(_server.Address);
        foreach (var cls in RankingClasses.All)
        {
            // Every class starts with one record of each key, which gives updates a target from
            // the first request on.
            await seed.InsertAsync(cls, "Kiri", 10, _alice);
            await seed.InsertAsync(cls, "Bob", 20, _bob);
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The client closes its connections before the server stops, and the folder goes last
        // because the server's data is in it.
        _client.Dispose();
        await _server.DisposeAsync();
        _folder.Dispose();
    }

    [Theory]
    [InlineData("count")]
    [InlineData("find")]
    [InlineData("insert")]
    [InlineData("update")]
    [InlineData("health")]
    [InlineData("other")]
    public async Task Every_generated_request_is_answered_below_500_and_a_refusal_writes_nothing(string endpoint)
    {
        int tried = 0, accepted = 0, refusedByKestrel = 0;
        var statuses = new SortedDictionary<int, int>();
        // Needs a single thread: with two requests at once, the snapshots around one would also
        // show the other's writes.
        await RequestGen.For(endpoint).SampleAsync(async request =>
        {
            var before = _server.Snapshot();
            using var message = Build(request, before);
            using var response = await _client.SendAsync(message);
            var body = await response.Content.ReadAsStringAsync();
            var after = _server.Snapshot();
            int status = (int)response.StatusCode;
            tried++;
            statuses[status] = statuses.GetValueOrDefault(status) + 1;

            Assert.True(status < 500, $"{status} for {request}: {body}");
            // A redirect counts as a refusal too, so it must also leave the store alone and carry
            // a JSON error.
            if (status >= 300)
            {
                Assert.True(before.SameAs(after), $"the refused {request} ({status}) changed the store:\n{before.Text}\n---\n{after.Text}");
                // Kestrel turns away a request it cannot even route (a NUL in the path) before the API sees it.
                if (status == 400 && body.Length == 0 && response.Content.Headers.ContentType == null)
                {
                    // The store has already been compared at this point; only the JSON checks are
                    // skipped.
                    refusedByKestrel++;
                    return;
                }
                Assert.True(response.Content.Headers.ContentType?.MediaType == "application/json", $"{status} without JSON for {request}: {body}");
                // GetProperty throws when "error" is missing, so a refusal has to name a reason
                // that is not blank.
                Assert.False(string.IsNullOrWhiteSpace(JsonDocument.Parse(body).RootElement.GetProperty("error").GetString()));
                return;
            }
            accepted++;
            CheckAccepted(request, message, response, body, before, after);
        }, iter: Knobs.FuzzRequests, threads: 1, print: r => r.ToString());

        output.WriteLine($"{endpoint}: {tried} requests, {accepted} accepted, {refusedByKestrel} refused by Kestrel itself; statuses " +
            string.Join(", ", statuses.Select(p => $"{p.Key}×{p.Value}")) + ". No 5xx; no refused request wrote anything.");
        // A run that stopped early would otherwise pass with too few requests.
        Assert.True(tried >= Knobs.FuzzRequests);
    }

    /// <summary>
    /// Client-side checks are avoided where they could stop a malformed request, so that the server
    /// is the one to judge it.
    /// </summary>
    private HttpRequestMessage Build(FuzzRequest r, StoreSnapshot before)
    {
        string classSegment = r.ClassSegment;
        // A literal id is used as it stands, known to the store or not. Without one, the index
        // picks a stored record: with six records, index 8 gives 8 % 6 = 2, and being even it also
        // switches the class segment to that record's class. The switch applies to the other class
        // endpoints as well, not just to updates.
        string id = r.Target.Literal ?? "";
        if (r.Target.Literal == null && before.Records.Count > 0)
        {
            var stored = before.Records[r.Target.StoredIndex % before.Records.Count];
            id = stored.Id;
            // Half the time the update goes to the record's own class, so that some of them can succeed.
            if (r.Target.StoredIndex % 2 == 0) classSegment = stored.ClassName;
        }
        // A raw path overrides everything chosen above. "other" shares the insert path and must
        // never be accepted.
        var path = r.RawPath ?? r.Endpoint switch
        {
            "count" => $"/v1/classes/{classSegment}/count",
            "find" => $"/v1/classes/{classSegment}/find",
            "insert" or "other" => $"/v1/classes/{classSegment}/objects",
            "update" => $"/v1/classes/{classSegment}/objects/{id}",
            _ => "/healthz",
        };
        // The URI is relative here; HttpClient replaces it with the absolute one when sending, and
        // CheckAccepted relies on that.
        var message = new HttpRequestMessage(new HttpMethod(r.Method), new Uri(path, UriKind.Relative));
        // A content type with an empty body still needs a content object, as the header can only
        // be set there.
        if (r.Body.Length > 0 || r.ContentType != null)
        {
            message.Content = new ByteArrayContent(r.Body);
            // Added without validation, so that a malformed media type reaches the server instead
            // of throwing here.
            if (r.ContentType != null) message.Content.Headers.TryAddWithoutValidation("Content-Type", r.ContentType);
        }
        // An auth kind without a case here sends no Authorization header.
        switch (r.Auth)
        {
            case FuzzAuth.Alice: message.Headers.TryAddWithoutValidation("Authorization", "Bearer " + _alice.ToBearerToken()); break;
            case FuzzAuth.Bob: message.Headers.TryAddWithoutValidation("Authorization", "Bearer " + _bob.ToBearerToken()); break;
            case FuzzAuth.Garbage: message.Headers.TryAddWithoutValidation("Authorization", "Bearer " + new string('A', 43) + "!"); break;
            // The token itself is valid, so the scheme is the only thing wrong.
            case FuzzAuth.WrongScheme: message.Headers.TryAddWithoutValidation("Authorization", "Basic " + _alice.ToBearerToken()); break;
            case FuzzAuth.Twice:
                // Each token would do on its own; what is tried here is the header given twice
                // with different keys.
                message.Headers.TryAddWithoutValidation("Authorization", "Bearer " + _alice.ToBearerToken());
                message.Headers.TryAddWithoutValidation("Authorization", "Bearer " + _bob.ToBearerToken());
                break;
        }
        return message;
    }

    /// <summary>What an accepted request did must be exactly what it asked for, checked against the rows.</summary>
    private void CheckAccepted(FuzzRequest r, HttpRequestMessage message, HttpResponseMessage response, string body, StoreSnapshot before, StoreSnapshot after)
    {
        Assert.NotEqual("other", r.Endpoint);
        var answer = JsonDocument.Parse(body).RootElement;
        // "/v1/classes/X/count" splits into "", "v1", "classes", "X" and "count", so the class is
        // part 3; "/healthz" has only two parts and gives an empty class. Unescaping is needed to
        // compare with the stored class name. AbsolutePath works only on a message that has been
        // sent.
        string cls = Uri.UnescapeDataString(message.RequestUri!.AbsolutePath.Split('/') is { Length: > 3 } parts ? parts[3] : "");
        // A health request may carry any body, so it is not parsed; the default element has kind
        // Undefined, which leaves the name filter null.
        var sent = r.Endpoint is "health" ? default : JsonDocument.Parse(r.Body).RootElement;
        // An explicit null name filters nothing, like an absent one.
        string? name = sent.ValueKind == JsonValueKind.Object && sent.TryGetProperty("where", out var where) && where.ValueKind == JsonValueKind.Object
            && where.TryGetProperty("Name", out var n) && n.ValueKind == JsonValueKind.String ? RankingValidation.NormalizeName(n.GetString()) : null;
        // The rows the request should see, taken from the earlier snapshot. The filter name is
        // normalized first because it is compared with stored names, which are kept in that form.
        var inClass = before.Records.Where(x => x.ClassName == cls && (name == null || x.Name == name)).ToList();
        switch (r.Endpoint)
        {
            case "health":
                Assert.Equal("ok", answer.GetProperty("status").GetString());
                Assert.True(before.SameAs(after));
                break;
            case "count":
                Assert.Equal(HttpStatusCode.OK, response.StatusCode);
                Assert.Equal(inClass.Count, answer.GetProperty("count").GetInt64());
                Assert.True(before.SameAs(after));
                break;
            case "find":
            {
                // Any string counts as ordering by score here, so a second accepted ordering would
                // need its own case.
                bool byScore = sent.TryGetProperty("order", out var o) && o.ValueKind == JsonValueKind.String;
                int? limit = sent.TryGetProperty("limit", out var l) && l.ValueKind == JsonValueKind.Number ? l.GetInt32() : null;
                // Equal scores keep insertion order: 10, 20, 20 with Seq 1, 2, 3 come back as 2,
                // 3, 1. A missing limit or one of 20,000 gives at most 10,000 rows, and a limit of
                // 0 gives none.
                var expected = (byScore ? inClass.OrderByDescending(x => x.Score).ThenBy(x => x.Seq) : inClass.OrderBy(x => x.Seq))
                    .Take(Math.Min(limit ?? 10_000, 10_000)).Select(x => $"{x.Id} {x.Name} {x.Score}");
                var got = answer.GetProperty("results").EnumerateArray()
                    .Select(x => $"{x.GetProperty("id").GetString()} {x.GetProperty("Name").GetString()} {x.GetProperty("Score").GetInt32()}");
                Assert.Equal(expected, got);
                Assert.True(before.SameAs(after));
                break;
            }
            case "insert":
            {
                Assert.Equal(HttpStatusCode.Created, response.StatusCode);
                // Rows compare by value, so an existing row that was altered would show up as a
                // second addition and fail.
                var added = Assert.Single(after.Records.Except(before.Records));
                // Everything else is as it was, and the new record comes last in its class.
                Assert.Equal(before.Records, after.Records.Where(x => x != added));
                Assert.All(after.Records.Where(x => x.ClassName == added.ClassName && x != added), x => Assert.True(x.Seq < added.Seq));
                Assert.Equal((cls, RankingValidation.NormalizeName(sent.GetProperty("Name").GetString()), sent.GetProperty("Score").GetInt32()), (added.ClassName, added.Name, added.Score));
                Assert.Equal(added.Id, answer.GetProperty("id").GetString());
                Assert.EndsWith("/" + added.Id, response.Headers.Location?.OriginalString);
                // Any kind other than Bob is compared with Alice's key.
                var key = r.Auth == FuzzAuth.Bob ? _bob : _alice;
                Assert.Equal(key.Hash, added.OwnerHash);
                Assert.Contains((added.Name, key.Hash), after.Owners);
                // A name the key already owns adds no owner entry and a new name adds exactly this
                // one; any other new entry fails.
                Assert.DoesNotContain(after.Owners.Except(before.Owners), x => x != (added.Name, key.Hash));
                break;
            }
            case "update":
            {
                // Pairs rows by position, which works because an update neither adds nor moves
                // any. Zip stops at the shorter list, so the count check below is what catches a
                // lost row.
                var changed = before.Records.Zip(after.Records).Where(p => p.First != p.Second).ToList();
                Assert.Equal(before.Records.Count, after.Records.Count);
                // None changes when the sent score is not higher than the stored one.
                Assert.True(changed.Count <= 1);
                var id = answer.GetProperty("id").GetString();
                var now = after.Records.Single(x => x.Id == id);
                var was = before.Records.Single(x => x.Id == id);
                // A score only rises; a lower or equal one leaves the record and answers it as stored.
                Assert.Equal(Math.Max(was.Score, sent.GetProperty("Score").GetInt32()), now.Score);
                Assert.Equal(now.Score, answer.GetProperty("Score").GetInt32());
                // An update is accepted only from the record's owner, so the stored hash must be
                // the sender's.
                Assert.Equal((r.Auth == FuzzAuth.Bob ? _bob : _alice).Hash, now.OwnerHash);
                // Putting the new score into the old row must reproduce the new row, which shows
                // that no other column moved.
                Assert.All(changed, p => Assert.Equal(p.First with { Score = p.Second.Score }, p.Second));
                Assert.Equal(before.Owners, after.Owners);
                break;
            }
        }
    }
}
