using Kestrano.Ranking;
using Microsoft.AspNetCore.Http.HttpResults;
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
        app.MapGet("/healthz", Health).DisableRateLimiting();
        var classes = app.MapGroup("/v1/classes/{className}");
        classes.MapPost("/count", Count);
        classes.MapPost("/find", Find);
        classes.MapPost("/objects", Insert);
        classes.MapPut("/objects/{id}", Update);
        classes.MapPost("/best", Best);
        return app;
    }

    internal static Ok<HealthResponse> Health() => TypedResults.Ok(new HealthResponse("ok"));

    internal static async Task<Results<Ok<CountResponse>, JsonHttpResult<ErrorResponse>>> Count(
        string className, HttpRequest request, IRankingStore store, CountAnswerCache counts, CancellationToken ct)
    {
        if (!RankingClasses.IsKnown(className))
            return ApiErrors.UnknownClass();
        var (body, error) = await JsonBody.ReadAsync<CountRequest>(request, ct);
        if (error is not null)
            return error;
        try
        {
            if (body!.Where?.Name is null && store is IRankingClassVersions { CountsCostMoreThanVersions: true } versions)
                return TypedResults.Ok(new CountResponse(await counts.GetAsync(store, versions, className, ct)));
            return TypedResults.Ok(new CountResponse(await store.CountAsync(className, body.Where?.Name, ct)));
        }
        catch (RankingException e)
        {
            return ApiErrors.From(e);
        }
    }

    internal static async Task<Results<JsonBytesResult, JsonHttpResult<ErrorResponse>>> Find(
        string className, HttpRequest request, IRankingStore store, IOptions<RankingServerOptions> options, FindAnswerCache answers, CancellationToken ct)
    {
        if (!RankingClasses.IsKnown(className))
            return ApiErrors.UnknownClass();
        var (body, error) = await JsonBody.ReadAsync<FindRequest>(request, ct);
        if (error is not null)
            return error;
        if (body!.Order is not (null or ScoreDescending))
            return ApiErrors.Error(StatusCodes.Status400BadRequest, "The only order is \"-Score\".");
        if (body.Limit < 0)
            return ApiErrors.Error(StatusCodes.Status400BadRequest, "The limit is negative.");

        // A board asks for the whole class; the cap keeps one request from pulling an unbounded answer.
        var cap = options.Value.MaxFindLimit;
        var limit = Math.Min(body.Limit ?? cap, cap);
        try
        {
            if (body.Where?.Name is null && store is IRankingClassVersions versions)
                return new JsonBytesResult(await answers.GetAsync(store, versions, new FindKey(className, body.Order is not null, limit), ct));
            var records = await store.FindAsync(className, body.Where?.Name, body.Order is not null, limit, ct);
            return new JsonBytesResult(BoardJson.Write(records));
        }
        catch (RankingException e)
        {
            return ApiErrors.From(e);
        }
    }

    internal static async Task<Results<Created<RecordResponse>, JsonHttpResult<ErrorResponse>>> Insert(
        string className, HttpRequest request, IRankingStore store, CancellationToken ct)
    {
        if (!RankingClasses.IsKnown(className))
            return ApiErrors.UnknownClass();
        if (BearerKey.From(request) is not { } owner)
            return ApiErrors.NoKey();
        var (body, error) = await JsonBody.ReadAsync<InsertRequest>(request, ct);
        if (error is not null)
            return error;
        try
        {
            var record = await store.InsertAsync(className, body!.Name, body.Score, owner, ct);
            return TypedResults.Created($"/v1/classes/{className}/objects/{record.Id}", ToResponse(record));
        }
        catch (RankingException e)
        {
            return ApiErrors.From(e);
        }
    }

    internal static async Task<Results<Ok<RecordResponse>, JsonHttpResult<ErrorResponse>>> Update(
        string className, string id, HttpRequest request, IRankingStore store, CancellationToken ct)
    {
        if (!RankingClasses.IsKnown(className))
            return ApiErrors.UnknownClass();
        if (BearerKey.From(request) is not { } owner)
            return ApiErrors.NoKey();
        var (body, error) = await JsonBody.ReadAsync<UpdateRequest>(request, ct);
        if (error is not null)
            return error;
        try
        {
            return TypedResults.Ok(ToResponse(await store.UpdateScoreAsync(className, id, body!.Score, owner, ct)));
        }
        catch (RankingException e)
        {
            return ApiErrors.From(e);
        }
    }

    /// <summary>Inserts or raises this installation's record of the name in one step; the body is that of an insert.</summary>
    internal static async Task<Results<Ok<BestResponse>, JsonHttpResult<ErrorResponse>>> Best(
        string className, HttpRequest request, IRankingStore store, CancellationToken ct)
    {
        if (!RankingClasses.IsKnown(className))
            return ApiErrors.UnknownClass();
        if (BearerKey.From(request) is not { } owner)
            return ApiErrors.NoKey();
        var (body, error) = await JsonBody.ReadAsync<InsertRequest>(request, ct);
        if (error is not null)
            return error;
        try
        {
            var best = await store.SubmitBestAsync(className, body!.Name, body.Score, owner, ct);
            return TypedResults.Ok(new BestResponse(best.Record.Id, best.Record.Name, best.Record.Score, best.Written));
        }
        catch (RankingException e)
        {
            return ApiErrors.From(e);
        }
    }

    private static RecordResponse ToResponse(RankingRecord record) => new(record.Id, record.Name, record.Score);
}
