using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Kestrano.Ranking;

/// <summary>
/// The ranking server's client. Whatever goes wrong on the way (refusal, timeout, no connection, an answer
/// that is not what the server sends) comes back as a <see cref="RankingException"/>, so a caller only ever
/// has one failure to handle. Texts from the server are not passed on: the messages are this client's own.
/// </summary>
public sealed class HttpRankingStore : IRankingStore, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    /// <summary>Largest answer read; a full board of 10,000 records is well under 1 MiB.</summary>
    public const int DefaultMaxResponseBytes = 8 * 1024 * 1024;

    private const int MaxIdLength = 64;
    private static readonly MediaTypeHeaderValue JsonMediaType = new("application/json") { CharSet = "utf-8" };

    private readonly HttpClient _client;

    /// <param name="baseAddress">Where the server is, http or https, e.g. http://127.0.0.1:5080/.</param>
    /// <param name="handler">The transport; null for the default sockets handler. Disposed with the store.</param>
    public HttpRankingStore(Uri baseAddress, HttpMessageHandler? handler = null, TimeSpan? timeout = null, int maxResponseBytes = DefaultMaxResponseBytes)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        if (!baseAddress.IsAbsoluteUri || (baseAddress.Scheme != Uri.UriSchemeHttp && baseAddress.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("The ranking address must be an absolute http or https address.", nameof(baseAddress));
        var limit = timeout ?? DefaultTimeout;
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
            Timeout = limit,
            MaxResponseContentBufferSize = maxResponseBytes,
        };
    }

    public async Task<long> CountAsync(string className, string? nameEquals, CancellationToken ct = default)
    {
        nameEquals = StoreOperation.ValidateRead(className, nameEquals);
        using var root = await SendAsync(HttpMethod.Post, ClassPath(className, "count"), WriteQuery(nameEquals, null, null), null, ct);
        return Parse(() => root.RootElement.GetProperty("count").GetInt64() is var n and >= 0 ? n : throw new FormatException());
    }

    public async Task<IReadOnlyList<RankingRecord>> FindAsync(
        string className, string? nameEquals, bool orderByScoreDescending, int? limit, CancellationToken ct = default)
    {
        nameEquals = StoreOperation.ValidateRead(className, nameEquals);
        RankingValidation.ValidateLimit(limit);
        var body = WriteQuery(nameEquals, orderByScoreDescending ? "-Score" : null, limit);
        using var root = await SendAsync(HttpMethod.Post, ClassPath(className, "find"), body, null, ct);
        return Parse(() =>
        {
            var results = root.RootElement.GetProperty("results");
            if (results.ValueKind != JsonValueKind.Array)
                throw new FormatException();
            var records = new List<RankingRecord>(results.GetArrayLength());
            foreach (var item in results.EnumerateArray())
                records.Add(ReadRecord(item, className));
            return (IReadOnlyList<RankingRecord>)records;
        });
    }

    public async Task<RankingRecord> InsertAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(owner);
        RankingClasses.Validate(className);
        var normalized = RankingValidation.NormalizeName(name);
        var body = Write(writer =>
        {
            writer.WriteString("Name", normalized);
            writer.WriteNumber("Score", score);
        });
        using var root = await SendAsync(HttpMethod.Post, ClassPath(className, "objects"), body, owner, ct);
        return Parse(() => ReadRecord(root.RootElement, className));
    }

    public async Task<RankingRecord> UpdateScoreAsync(string className, string id, int score, InstallationKey owner, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(owner);
        RankingClasses.Validate(className);
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength)
            throw new RankingException(RankingErrorKind.NotFound, "No such record.");
        var body = Write(writer => writer.WriteNumber("Score", score));
        var path = ClassPath(className, "objects/" + Uri.EscapeDataString(id));
        using var root = await SendAsync(HttpMethod.Put, path, body, owner, ct);
        return Parse(() => ReadRecord(root.RootElement, className));
    }

    /// <summary>
    /// The server's "best" operation. A server without it (an older version answers 404 or 405 for the path)
    /// gives <see cref="RankingErrorKind.NotSupported"/>, so the caller can fall back to find and save.
    /// </summary>
    public async Task<BestScore> SubmitBestAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(owner);
        RankingClasses.Validate(className);
        var normalized = RankingValidation.NormalizeName(name);
        var body = Write(writer =>
        {
            writer.WriteString("Name", normalized);
            writer.WriteNumber("Score", score);
        });
        JsonDocument root;
        try
        {
            root = await SendAsync(HttpMethod.Post, ClassPath(className, "best"), body, owner, ct);
        }
        catch (RankingException e) when (e.Kind == RankingErrorKind.NotFound || e.InnerException is MethodNotAllowed)
        {
            throw new RankingException(RankingErrorKind.NotSupported, "The ranking server has no best-score operation.", e);
        }
        using (root)
            return Parse(() => new BestScore(ReadRecord(root.RootElement, className), root.RootElement.GetProperty("written").GetBoolean()));
    }

    public void Dispose() => _client.Dispose();

    private static string ClassPath(string className, string rest) =>
        $"v1/classes/{Uri.EscapeDataString(className)}/{rest}";

    private async Task<JsonDocument> SendAsync(HttpMethod method, string path, byte[] body, InstallationKey? owner, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(method, path);
        request.Content = new ByteArrayContent(body);
        request.Content.Headers.ContentType = JsonMediaType;
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        if (owner is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", owner.ToBearerToken());

        try
        {
            using var response = await _client.SendAsync(request, ct);
            if (!response.IsSuccessStatusCode)
                throw Refused(response.StatusCode);
            var bytes = await response.Content.ReadAsByteArrayAsync(ct);
            return JsonDocument.Parse(bytes);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or JsonException
                                      or IOException or InvalidOperationException)
        {
            // A timeout surfaces as a cancellation nobody asked for; an oversized answer as a request error.
            throw new RankingException(RankingErrorKind.Unavailable, "The ranking server could not be reached.", e);
        }
    }

    private static RankingException Refused(HttpStatusCode status) => status switch
    {
        HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge or HttpStatusCode.UnsupportedMediaType =>
            new RankingException(RankingErrorKind.Invalid, "The ranking server refused the request."),
        HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden =>
            new RankingException(RankingErrorKind.Forbidden, "The record belongs to another installation."),
        HttpStatusCode.NotFound => new RankingException(RankingErrorKind.NotFound, "No such record."),
        HttpStatusCode.Conflict => new RankingException(RankingErrorKind.NameTaken, "The name is already in use."),
        HttpStatusCode.MethodNotAllowed => new RankingException(RankingErrorKind.Unavailable, "The ranking server answered 405.", new MethodNotAllowed()),
        _ => new RankingException(RankingErrorKind.Unavailable,
            string.Create(CultureInfo.InvariantCulture, $"The ranking server answered {(int)status}.")),
    };

    /// <summary>Marks a 405, which only an older server gives for an operation it lacks.</summary>
    private sealed class MethodNotAllowed : Exception;

    private static T Parse<T>(Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException or JsonException)
        {
            throw new RankingException(RankingErrorKind.Unavailable, "The ranking server sent a malformed answer.", e);
        }
    }

    private static RankingRecord ReadRecord(JsonElement item, string className)
    {
        var id = item.GetProperty("id").GetString();
        var name = item.GetProperty("Name").GetString();
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength || name is null)
            throw new FormatException();
        return new RankingRecord(id, className, name, ReadScore(item.GetProperty("Score")));
    }

    /// <summary>A score in any numeric form is accepted as long as it is a whole 32-bit value.</summary>
    private static int ReadScore(JsonElement score)
    {
        if (score.TryGetInt32(out var exact))
            return exact;
        var value = score.GetDouble();
        if (value != Math.Floor(value) || value < int.MinValue || value > int.MaxValue)
            throw new FormatException();
        return (int)value;
    }

    private static byte[] WriteQuery(string? nameEquals, string? order, int? limit) => Write(writer =>
    {
        if (nameEquals is not null)
        {
            writer.WriteStartObject("where");
            writer.WriteString("Name", nameEquals);
            writer.WriteEndObject();
        }
        if (order is not null)
            writer.WriteString("order", order);
        if (limit is not null)
            writer.WriteNumber("limit", limit.Value);
    });

    private static byte[] Write(Action<Utf8JsonWriter> fields)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            fields(writer);
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }
}
