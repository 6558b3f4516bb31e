using Kestrano.Ranking.Wire;
using Kestrano.Ranking;
using Kestrano.Verification;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Options;

namespace Kestrano.RankingServer;

/// <summary>
/// The ranking API: counting, finding and writing the records of the four ranking classes, and the replays that
/// prove scores. Reads are open; writes carry the installation key as a bearer token, and the store checks it
/// against the record's owner. Writes go through the verifying store, which plays a best score's replay back
/// before the score is stored and applies the policy for scores without one.
/// </summary>
public static class RankingEndpoints
{
    public const string ScoreDescending = "-Score";

    public static IEndpointRouteBuilder MapRankingEndpoints(this IEndpointRouteBuilder app)
    {
        // The framework's health checks, on the path and with the body the API has always had; GET only.
        // Liveness: the process answers, whatever its database does. Readiness: the store answered a round
        // trip just now; 503 while it does not. Both on every listener, outside the rate limit.
        var everywhere = new ListenerRoleMetadata(ListenerRole.Api | ListenerRole.Admin | ListenerRole.Metrics);
        app.MapGet("/healthz", () => TypedResults.Ok(new HealthResponse("ok")))
            .WithMetadata(everywhere).DisableRateLimiting().WithTags("Health");
        app.MapGet("/readyz", Ready)
            .WithMetadata(everywhere).DisableRateLimiting().WithTags("Health")
            .Produces<ErrorResponse>(StatusCodes.Status503ServiceUnavailable);
        var classes = app.MapGroup("/v1/classes/{className}");
        classes.MapPost("/count", Count).WithRankingRequest<CountRequest>();
        classes.MapPost("/find", Find).WithRankingRequest<FindRequest>().Produces<FindResponse>(StatusCodes.Status200OK);
        classes.MapPost("/objects", Insert).WithRankingRequest<InsertRequest>(write: true);
        classes.MapPut("/objects/{id}", Update).WithRankingRequest<UpdateRequest>(write: true);
        classes.MapPost("/best", Best).WithRankingRequest<BestRequest>(write: true, maxBodyBytes: JsonBody.MaxBestBytes);
        classes.MapGet("/objects/{id}/replay", Replay)
            .Produces(StatusCodes.Status200OK, contentType: "application/octet-stream")
            .Produces(StatusCodes.Status204NoContent)
            .Produces<ErrorResponse>(StatusCodes.Status400BadRequest)
            .Produces<ErrorResponse>(StatusCodes.Status404NotFound)
            .Produces<ErrorResponse>(StatusCodes.Status429TooManyRequests)
            .Produces<ErrorResponse>(StatusCodes.Status503ServiceUnavailable)
            .WithTags("Ranking");
        return app;
    }

    // The class, the key and the body have been checked, and a refusal of the store is answered, by the filter.

    internal static async Task<Ok<CountResponse>> Count(string className, HttpContext context, IRankingStore store, CountAnswerCache counts, CancellationToken ct)
    {
        var body = context.Body<CountRequest>();
        if (body.Where?.Name is null && store is IRankingClassVersions { CountsCostMoreThanVersions: true } versions)
            return TypedResults.Ok(new CountResponse(await counts.GetAsync(store, versions, className, ct)));
        return TypedResults.Ok(new CountResponse(await store.CountAsync(className, body.Where?.Name, ct)));
    }

    internal static async Task<Results<JsonBytesResult, JsonHttpResult<ErrorResponse>>> Find(
        string className, HttpContext context, IRankingStore store, IOptions<RankingServerOptions> options, FindAnswerCache answers, CancellationToken ct)
    {
        var body = context.Body<FindRequest>();
        if (body.Order is not (null or ScoreDescending))
            return ApiErrors.Error(StatusCodes.Status400BadRequest, "The only order is \"-Score\".");
        if (body.Limit < 0)
            return ApiErrors.Error(StatusCodes.Status400BadRequest, "The limit is negative.");

        // A board asks for the whole class; the cap keeps one request from pulling an unbounded answer.
        var cap = options.Value.MaxFindLimit;
        var limit = Math.Min(body.Limit ?? cap, cap);
        if (body.Where?.Name is null && store is IRankingClassVersions versions)
            return new JsonBytesResult(await answers.GetAsync(store, versions, new FindKey(className, body.Order is not null, limit), ct));
        var records = await store.FindAsync(className, body.Where?.Name, body.Order is not null, limit, ct);
        return new JsonBytesResult(BoardJson.Write(records));
    }

    internal static async Task<Created<RecordResponse>> Insert(string className, HttpContext context, VerifyingRankingStore store, CancellationToken ct)
    {
        var body = context.Body<InsertRequest>();
        var record = await store.InsertAsync(className, body.Name, body.Score, context.Owner(), ct);
        return TypedResults.Created($"/v1/classes/{className}/objects/{record.Id}", ToResponse(record));
    }

    internal static async Task<Ok<RecordResponse>> Update(string className, string id, HttpContext context, VerifyingRankingStore store, CancellationToken ct) =>
        TypedResults.Ok(ToResponse(await store.UpdateScoreAsync(className, id, context.Body<UpdateRequest>().Score, context.Owner(), ct)));

    /// <summary>
    /// Inserts or raises this installation's record of the name in one step; the body is that of an insert, with
    /// the optional replay (base64) that proves the score.
    /// </summary>
    internal static async Task<Results<Ok<BestResponse>, JsonHttpResult<ErrorResponse>>> Best(
        string className, HttpContext context, VerifyingRankingStore store, ServerMetrics metrics, CancellationToken ct)
    {
        var body = context.Body<BestRequest>();
        BestScore best;
        if (body.Replay is null)
            best = await store.SubmitBestAsync(className, body.Name, body.Score, context.Owner(), ct);
        else
        {
            if (DecodeReplay(body.Replay) is not { } replay)
            {
                metrics.Verdicts.WithLabels(ServerMetrics.VerdictOf(ReplayRefusal(body.Replay))).Inc();
                return ApiErrors.Error(StatusCodes.Status422UnprocessableEntity, ReplayRefusal(body.Replay));
            }
            try
            {
                best = await store.SubmitBestWithReplayAsync(className, body.Name, body.Score, replay, context.Owner(), ct);
            }
            catch (RankingException e) when (e.Kind is RankingErrorKind.Unverified or RankingErrorKind.Busy)
            {
                metrics.Verdicts.WithLabels(e.Kind == RankingErrorKind.Busy ? "queue_full" : ServerMetrics.VerdictOf(e.Message)).Inc();
                throw;
            }
            metrics.Verdicts.WithLabels("verified").Inc();
        }
        return TypedResults.Ok(new BestResponse(best.Record.Id, best.Record.Name, best.Record.Score, best.Written, best.Record.Verified ? true : null));
    }

    /// <summary>The replay a record keeps, as the file the game wrote; 204 when it keeps none. Open to anyone, to check it.</summary>
    internal static async Task<IResult> Replay(string className, string id, IRankingStore store, CancellationToken ct)
    {
        if (!RankingClasses.IsKnown(className))
            return ApiErrors.UnknownClass();
        try
        {
            var replay = store is IRankingReplayStore replays ? await replays.GetReplayAsync(className, id, ct) : null;
            return replay is null ? TypedResults.NoContent() : TypedResults.Bytes(replay, "application/octet-stream");
        }
        catch (RankingException e)
        {
            return ApiErrors.From(e);
        }
    }

    /// <summary>Base64 longer than the largest replay taken is not decoded at all.</summary>
    private static byte[]? DecodeReplay(string base64)
    {
        if (base64.Length == 0 || base64.Length > (RankingLimits.MaxReplayBytes + 2) / 3 * 4)
            return null;
        var bytes = new byte[base64.Length / 4 * 3 + 3];
        return Convert.TryFromBase64String(base64, bytes, out var written) && written > 0 ? bytes.AsSpan(0, written).ToArray() : null;
    }

    private static string ReplayRefusal(string base64) =>
        base64.Length == 0 ? "The replay does not prove the score: the replay is empty."
        : base64.Length > (RankingLimits.MaxReplayBytes + 2) / 3 * 4 ? "The replay does not prove the score: the replay is larger than 65536 bytes."
        : "The replay does not prove the score: the replay is not base64.";

    internal static async Task<Results<Ok<HealthResponse>, JsonHttpResult<ErrorResponse>>> Ready(HealthCheckService health, CancellationToken ct)
    {
        var report = await health.CheckHealthAsync(check => check.Tags.Contains("ready"), ct);
        if (report.Status == HealthStatus.Healthy)
            return TypedResults.Ok(new HealthResponse("ok"));
        var reason = report.Entries.Values.Select(e => e.Description).FirstOrDefault(d => d is not null) ?? "The server is not ready.";
        return ApiErrors.Error(StatusCodes.Status503ServiceUnavailable, reason);
    }

    private static RecordResponse ToResponse(RankingRecord record) => new(record.Id, record.Name, record.Score);
}
