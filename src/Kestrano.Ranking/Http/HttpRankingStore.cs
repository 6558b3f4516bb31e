using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Kestrano.Ranking.Wire;

namespace Kestrano.Ranking;

/// <summary>
/// The ranking server's client. Whatever goes wrong on the way (refusal, timeout, no connection, an answer
/// that is not what the server sends) comes back as a <see cref="RankingException"/>, so a caller only ever
/// has one failure to handle. Texts from the server are not passed on: the messages are this client's own.
/// Requests and answers are the server's own wire records (<see cref="RankingWireJson"/>), read and written by
/// source-generated code; an answer is read only up to <c>maxResponseBytes</c>. What a server of an older version
/// lacks (the best-score operation, replays) this client makes up for, here and nowhere else.
/// </summary>
public sealed class HttpRankingStore : ITicketedReplayStore, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// What a best score sent with its replay may take beyond the timeout: the server plays the whole challenge back
    /// before it answers, after the replays queued before it, so a busy server answers it later than any other call.
    /// With the default timeout it waits a little past the server's own request limit (10 s), whose 503 then comes first.
    /// </summary>
    public static readonly TimeSpan VerificationAllowance = TimeSpan.FromSeconds(7);

    /// <summary>Largest answer read; a full board of 10,000 records is well under 1 MiB.</summary>
    public const int DefaultMaxResponseBytes = 8 * 1024 * 1024;

    private const int MaxIdLength = 64;
    private static readonly MediaTypeHeaderValue JsonMediaType = new("application/json") { CharSet = "utf-8" };

    private readonly HttpClient _client;
    private readonly TimeSpan _timeout;
    private readonly TimeProvider _time;

    // Set once the server has shown it has no best-score operation; it is not asked for it again.
    private volatile bool _bestMissing;

    /// <param name="baseAddress">Where the server is, http or https, e.g. http://127.0.0.1:5080/.</param>
    /// <param name="handler">The transport; null for the default sockets handler. Disposed with the store.</param>
    /// <param name="timeout">How long a request may take, its answer read whole, before the server counts as unreachable.</param>
    /// <param name="time">The clock of that timeout; the system's unless a test holds it.</param>
    public HttpRankingStore(Uri baseAddress, HttpMessageHandler? handler = null, TimeSpan? timeout = null, int maxResponseBytes = DefaultMaxResponseBytes,
        TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        if (!baseAddress.IsAbsoluteUri || (baseAddress.Scheme != Uri.UriSchemeHttp && baseAddress.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("The ranking address must be an absolute http or https address.", nameof(baseAddress));
        var limit = timeout ?? DefaultTimeout;
        _timeout = limit;
        _time = time ?? TimeProvider.System;
        handler ??= new SocketsHttpHandler
        {
            ConnectTimeout = limit,
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        var path = baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress : new Uri(baseAddress.AbsoluteUri + "/");
        _client = new HttpClient(handler, disposeHandler: true)
        {
            BaseAddress = path,
            // Each request has its own deadline on the store's clock instead.
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = maxResponseBytes,
        };
    }

    public async Task<long> CountAsync(string className, string? nameEquals, CancellationToken ct = default)
    {
        nameEquals = StoreOperation.ValidateRead(className, nameEquals);
        var body = Json(new CountRequest(Where(nameEquals)), RankingWireJson.Default.CountRequest);
        var answer = await SendAsync(HttpMethod.Post, ClassPath(className, "count"), body, null, RankingWireJson.Default.CountResponse, ct);
        return answer.Count >= 0 ? answer.Count : throw Malformed();
    }

    public async Task<IReadOnlyList<RankingRecord>> FindAsync(
        string className, string? nameEquals, bool orderByScoreDescending, int? limit, CancellationToken ct = default)
    {
        nameEquals = StoreOperation.ValidateRead(className, nameEquals);
        RankingValidation.ValidateLimit(limit);
        var body = Json(new FindRequest(Where(nameEquals), orderByScoreDescending ? "-Score" : null, limit), RankingWireJson.Default.FindRequest);
        var answer = await SendAsync(HttpMethod.Post, ClassPath(className, "find"), body, null, RankingWireJson.Default.FindResponse, ct);
        if (answer.Results is null)
            throw Malformed();
        var records = new List<RankingRecord>(answer.Results.Count);
        foreach (var item in answer.Results)
            records.Add(ToRecord(item, className));
        return records;
    }

    public async Task<RankingRecord> InsertAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(owner);
        RankingClasses.Validate(className);
        var body = Json(new InsertRequest(RankingValidation.NormalizeName(name), score), RankingWireJson.Default.InsertRequest);
        return ToRecord(await SendAsync(HttpMethod.Post, ClassPath(className, "objects"), body, owner, RankingWireJson.Default.RecordResponse, ct), className);
    }

    public async Task<RankingRecord> UpdateScoreAsync(string className, string id, int score, InstallationKey owner, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(owner);
        RankingClasses.Validate(className);
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength)
            throw new RankingException(RankingErrorKind.NotFound, "No such record.");
        var body = Json(new UpdateRequest(score), RankingWireJson.Default.UpdateRequest);
        var path = ClassPath(className, "objects/" + Uri.EscapeDataString(id));
        return ToRecord(await SendAsync(HttpMethod.Put, path, body, owner, RankingWireJson.Default.RecordResponse, ct), className);
    }

    /// <summary>
    /// The server's "best" operation. A server without it (an older version answers 404 or 405 for the path) gets
    /// the find, then update or insert, that the game's own submission makes, and is not asked for it again.
    /// </summary>
    public async Task<BestScore> SubmitBestAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(owner);
        RankingClasses.Validate(className);
        if (_bestMissing) return await FindThenSaveAsync(className, name, score, owner, ct);
        var body = Json(new InsertRequest(RankingValidation.NormalizeName(name), score), RankingWireJson.Default.InsertRequest);
        BestResponse answer;
        try
        {
            answer = await SendAsync(HttpMethod.Post, ClassPath(className, "best"), body, owner, RankingWireJson.Default.BestResponse, ct);
        }
        catch (RankingException e) when (IsMissing(e))
        {
            _bestMissing = true;
            return await FindThenSaveAsync(className, name, score, owner, ct);
        }
        return new BestScore(ToRecord(new RecordResponse(answer.Id, answer.Name, answer.Score), className), answer.Written);
    }

    private static bool IsMissing(RankingException e) => e.Kind == RankingErrorKind.NotFound || e.InnerException is MethodNotAllowed;

    /// <summary>A best score on a server without the operation: stored unverified, by two requests instead of one.</summary>
    private async Task<BestScore> FindThenSaveAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct)
    {
        var found = await FindAsync(className, name, false, null, ct);
        if (found.Count > 0 && score <= found[0].Score) return new BestScore(found[0], false);
        var stored = found.Count > 0
            ? await UpdateScoreAsync(className, found[0].Id, score, owner, ct)
            : await InsertAsync(className, name, score, owner, ct);
        return new BestScore(stored, true);
    }

    /// <summary>
    /// The best score with its replay: the server plays the replay back and stores the score, marked verified, only
    /// when the replay proves it; otherwise <see cref="RankingErrorKind.Unverified"/> (the server's answer says why).
    /// A server that keeps no replays, or has no best-score operation at all, gets the score without the replay.
    /// </summary>
    public Task<BestScore> SubmitBestWithReplayAsync(string className, string name, int score, byte[] replay, InstallationKey owner, CancellationToken ct = default) =>
        SubmitBestWithTicketAsync(className, name, score, replay, null, owner, ct);

    /// <summary>A server of a version before tickets answers 404 or 405 for the path; there are none to ask for.</summary>
    public bool IssuesTickets => true;

    /// <summary>
    /// A course for a challenge of the class from the server. A server without them (an older version answers 404
    /// or 405 for the path) gives <see cref="RankingErrorKind.NotSupported"/>.
    /// </summary>
    public async Task<ChallengeTicket> IssueTicketAsync(string className, InstallationKey owner, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(owner);
        RankingClasses.Validate(className);
        var body = Json(new ChallengeRequest(), RankingWireJson.Default.ChallengeRequest);
        ChallengeResponse answer;
        try
        {
            answer = await SendAsync(HttpMethod.Post, ClassPath(className, "challenges"), body, owner, RankingWireJson.Default.ChallengeResponse, ct);
        }
        catch (RankingException e) when (e.Kind == RankingErrorKind.NotFound || e.InnerException is MethodNotAllowed)
        {
            throw new RankingException(RankingErrorKind.NotSupported, "The ranking server hands out no courses.", e);
        }
        // The ticket is sent back as it came, in a JSON string: anything but a short printable token is not the server's.
        if (string.IsNullOrEmpty(answer.Ticket) || answer.Ticket.Length > MaxTicketLength || answer.Ticket.Any(c => c is < '!' or > '~'))
            throw Malformed();
        return new ChallengeTicket(answer.Seed, answer.Ticket, answer.Expires);
    }

    private const int MaxTicketLength = 128;

    public async Task<BestScore> SubmitBestWithTicketAsync(string className, string name, int score, byte[] replay, string? ticket, InstallationKey owner,
        CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(replay);
        RankingClasses.Validate(className);
        if (replay.Length is 0 or > RankingLimits.MaxReplayBytes)
            throw new RankingException(RankingErrorKind.Unverified, "The replay is empty or larger than 64 KiB.");
        if (ticket is { Length: 0 or > MaxTicketLength })
            throw new RankingException(RankingErrorKind.Unverified, "The ticket is not one the ranking server hands out.");
        if (_bestMissing) return await FindThenSaveAsync(className, name, score, owner, ct);
        var body = Json(new BestRequest(RankingValidation.NormalizeName(name), score, Convert.ToBase64String(replay), ticket), RankingWireJson.Default.BestRequest);
        BestResponse answer;
        try
        {
            answer = await SendAsync(HttpMethod.Post, ClassPath(className, "best"), body, owner, RankingWireJson.Default.BestResponse, ct,
                _timeout + VerificationAllowance);
        }
        catch (RankingException e) when (IsMissing(e))
        {
            _bestMissing = true;
            return await FindThenSaveAsync(className, name, score, owner, ct);
        }
        catch (RankingException e) when (e.Kind == RankingErrorKind.Invalid)
        {
            // A server of the version before replays refuses the field it does not know; the score goes without it
            // (and a refusal of the name or score itself comes back again, as such).
            return await SubmitBestAsync(className, name, score, owner, ct);
        }
        var record = ToRecord(new RecordResponse(answer.Id, answer.Name, answer.Score, answer.Verified == true ? true : null), className);
        return new BestScore(answer.Pending == true ? record with { Pending = true } : record, answer.Written);
    }

    /// <summary>The replay a record keeps (the server answers 204 when it keeps none), read up to 64 KiB.</summary>
    public async Task<byte[]?> GetReplayAsync(string className, string id, CancellationToken ct = default)
    {
        RankingClasses.Validate(className);
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength)
            throw new RankingException(RankingErrorKind.NotFound, "No such record.");
        using var request = new HttpRequestMessage(HttpMethod.Get, ClassPath(className, "objects/" + Uri.EscapeDataString(id) + "/replay"));
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/octet-stream"));
        // Read whole within the client's timeout and answer bound, then held to a replay's size.
        var (status, bytes) = await ExchangeAsync(request, _timeout, ct);
        if (status == HttpStatusCode.NoContent)
            return null;
        if (status is HttpStatusCode.MethodNotAllowed)
            throw new RankingException(RankingErrorKind.NotSupported, "The ranking server keeps no replays.");
        if (!Succeeded(status))
            throw Refused(status, bytes);
        return bytes.Length is 0 or > RankingLimits.MaxReplayBytes ? throw Malformed() : bytes;
    }

    public void Dispose() => _client.Dispose();

    private static string ClassPath(string className, string rest) =>
        $"v1/classes/{Uri.EscapeDataString(className)}/{rest}";

    private async Task<T> SendAsync<T>(HttpMethod method, string path, byte[] body, InstallationKey? owner, JsonTypeInfo<T> answerShape, CancellationToken ct,
        TimeSpan? timeout = null)
    {
        using var request = new HttpRequestMessage(method, path);
        request.Content = new ByteArrayContent(body);
        request.Content.Headers.ContentType = JsonMediaType;
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        if (owner is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", owner.ToBearerToken());

        var (status, bytes) = await ExchangeAsync(request, timeout ?? _timeout, ct);
        if (!Succeeded(status))
            throw Refused(status, bytes);
        try
        {
            return JsonSerializer.Deserialize(bytes, answerShape) ?? throw Malformed();
        }
        catch (JsonException e)
        {
            throw Malformed(e);
        }
    }

    /// <summary>
    /// Sends a request and reads the answer of one that succeeded, within <paramref name="timeout"/> on the clock.
    /// Whatever goes wrong on the way is <see cref="RankingErrorKind.Unavailable"/>; a cancellation the caller asked
    /// for stays a cancellation.
    /// </summary>
    private async Task<(HttpStatusCode Status, byte[] Body)> ExchangeAsync(HttpRequestMessage request, TimeSpan timeout, CancellationToken ct)
    {
        using var deadline = new CancellationTokenSource(timeout, _time);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(ct, deadline.Token);
        try
        {
            using var response = await _client.SendAsync(request, either.Token);
            // Bounded by MaxResponseContentBufferSize: an answer beyond it fails as a request error. Of the refusals
            // only a 403 is read, for the code that tells a ban from a record of another installation.
            var body = response.IsSuccessStatusCode || response.StatusCode == HttpStatusCode.Forbidden
                ? await response.Content.ReadAsByteArrayAsync(either.Token)
                : [];
            return (response.StatusCode, body);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            // A timeout surfaces as a cancellation nobody asked for; an oversized answer as a request error.
            throw new RankingException(RankingErrorKind.Unavailable, "The ranking server could not be reached.", e);
        }
    }

    private static bool Succeeded(HttpStatusCode status) => (int)status is >= 200 and <= 299;

    private static RankingException Refused(HttpStatusCode status, byte[] body) => status switch
    {
        HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge or HttpStatusCode.UnsupportedMediaType =>
            new RankingException(RankingErrorKind.Invalid, "The ranking server refused the request."),
        HttpStatusCode.Forbidden when IsBan(body) =>
            new RankingException(RankingErrorKind.Banned, "The ranking refuses every write of this installation."),
        HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden =>
            new RankingException(RankingErrorKind.Forbidden, "The record belongs to another installation."),
        HttpStatusCode.NotFound => new RankingException(RankingErrorKind.NotFound, "No such record."),
        HttpStatusCode.Conflict => new RankingException(RankingErrorKind.NameTaken, "The name is already in use."),
        HttpStatusCode.UnprocessableEntity => new RankingException(RankingErrorKind.Unverified, "The ranking server did not accept the replay as proof of the score."),
        HttpStatusCode.MethodNotAllowed => new RankingException(RankingErrorKind.Unavailable, "The ranking server answered 405.", new MethodNotAllowed()),
        _ => new RankingException(RankingErrorKind.Unavailable,
            string.Create(CultureInfo.InvariantCulture, $"The ranking server answered {(int)status}.")),
    };

    /// <summary>Largest refusal read for its code; the server's are well under 200 bytes.</summary>
    private const int MaxRefusalBytes = 4096;

    /// <summary>
    /// Whether a 403 is the operator's ban. Only its code says so, never its text; a refusal without one, or one
    /// that is not the server's refusal shape (an older server, a proxy's page), is the 403 it always was.
    /// </summary>
    private static bool IsBan(byte[] body)
    {
        if (body.Length is 0 or > MaxRefusalBytes) return false;
        try
        {
            return JsonSerializer.Deserialize(body, RankingWireJson.Default.ErrorResponse)?.Code == ErrorResponse.BannedCode;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Marks a 405, which only an older server gives for an operation it lacks.</summary>
    private sealed class MethodNotAllowed : Exception;

    private static RankingException Malformed(Exception? cause = null) =>
        new(RankingErrorKind.Unavailable, "The ranking server sent a malformed answer.", cause);

    private static RankingRecord ToRecord(RecordResponse? item, string className)
    {
        // Shapes come from the wire: a field left out reads as null and is as malformed as a wrong one.
        if (item is null || string.IsNullOrEmpty(item.Id) || item.Id.Length > MaxIdLength || item.Name is null)
            throw Malformed();
        return new RankingRecord(item.Id, className, item.Name, item.Score, item.Verified == true);
    }

    private static WhereClause? Where(string? name) => name is null ? null : new WhereClause(name);

    private static byte[] Json<T>(T value, JsonTypeInfo<T> shape) => JsonSerializer.SerializeToUtf8Bytes(value, shape);
}
