using Kestrano.Ranking.Wire;
using Kestrano.Ranking;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Options;

namespace Kestrano.RankingServer;

/// <summary>
/// The ranking API: counting, finding and writing the records of the four ranking classes. Reads are open;
/// writes carry the installation key as a bearer token, and the store checks it against the record's owner.
/// </summary>
public static class RankingEndpoints
{
    public const string ScoreDescending = "-Score";

    public static IEndpointRouteBuilder MapRankingEndpoints(this IEndpointRouteBuilder app)
    {
        // The framework's health checks, on the path and with the body the API has always had; GET only.
        app.MapHealthChecks("/healthz", new HealthCheckOptions { ResponseWriter = WriteHealth })
            .WithMetadata(new HttpMethodMetadata([HttpMethods.Get]))
            .DisableRateLimiting();
        var classes = app.MapGroup("/v1/classes/{className}");
        classes.MapPost("/count", Count).WithRankingRequest<CountRequest>();
        classes.MapPost("/find", Find).WithRankingRequest<FindRequest>();
        classes.MapPost("/objects", Insert).WithRankingRequest<InsertRequest>(write: true);
        classes.MapPut("/objects/{id}", Update).WithRankingRequest<UpdateRequest>(write: true);
        classes.MapPost("/best", Best).WithRankingRequest<InsertRequest>(write: true);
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

    internal static async Task<Created<RecordResponse>> Insert(string className, HttpContext context, IRankingStore store, CancellationToken ct)
    {
        var body = context.Body<InsertRequest>();
        var record = await store.InsertAsync(className, body.Name, body.Score, context.Owner(), ct);
        return TypedResults.Created($"/v1/classes/{className}/objects/{record.Id}", ToResponse(record));
    }

    internal static async Task<Ok<RecordResponse>> Update(string className, string id, HttpContext context, IRankingStore store, CancellationToken ct) =>
        TypedResults.Ok(ToResponse(await store.UpdateScoreAsync(className, id, context.Body<UpdateRequest>().Score, context.Owner(), ct)));

    /// <summary>Inserts or raises this installation's record of the name in one step; the body is that of an insert.</summary>
    internal static async Task<Ok<BestResponse>> Best(string className, HttpContext context, IRankingStore store, CancellationToken ct)
    {
        var body = context.Body<InsertRequest>();
        var best = await store.SubmitBestAsync(className, body.Name, body.Score, context.Owner(), ct);
        return TypedResults.Ok(new BestResponse(best.Record.Id, best.Record.Name, best.Record.Score, best.Written));
    }

    private static Task WriteHealth(HttpContext context, HealthReport report)
    {
        context.Response.ContentType = "application/json; charset=utf-8";
        return report.Status == HealthStatus.Healthy
            ? context.Response.WriteAsync(System.Text.Json.JsonSerializer.Serialize(new HealthResponse("ok"), RankingWireJson.Default.HealthResponse))
            : context.Response.WriteAsync(RankingServerApp.ErrorJson("The server is not healthy."));
    }

    private static RecordResponse ToResponse(RankingRecord record) => new(record.Id, record.Name, record.Score);
}
