using Kestrano.Ranking;

namespace Kestrano.RankingServer;

/// <summary>The checked parts of a ranking request, as <see cref="RankingRequestFilter{TBody}"/> left them.</summary>
internal static class RankingRequest
{
    public const string BodyItem = "Kestrano.RankingServer.Body";
    public const string OwnerItem = "Kestrano.RankingServer.Owner";

    public static T Body<T>(this HttpContext context) where T : class =>
        context.Items[BodyItem] as T ?? throw new InvalidOperationException("The endpoint has no request filter for its body.");

    public static InstallationKey Owner(this HttpContext context) =>
        context.Items[OwnerItem] as InstallationKey ?? throw new InvalidOperationException("The endpoint has no request filter for its key.");

    /// <summary>Maps the endpoint behind the checks and the refusal mapping of <see cref="RankingRequestFilter{TBody}"/>.</summary>
    public static RouteHandlerBuilder WithRankingRequest<TBody>(this RouteHandlerBuilder endpoint, bool write = false, int maxBodyBytes = JsonBody.MaxBytes) where TBody : class
    {
        endpoint.AddEndpointFilter(new RankingRequestFilter<TBody>(write, maxBodyBytes)).WithMetadata(new RankingBodyLimit(maxBodyBytes))
            // What the API description says of the body the filter reads and of the refusals it answers.
            .Accepts<TBody>("application/json")
            .Produces<Kestrano.Ranking.Wire.ErrorResponse>(StatusCodes.Status400BadRequest)
            .Produces<Kestrano.Ranking.Wire.ErrorResponse>(StatusCodes.Status413PayloadTooLarge)
            .Produces<Kestrano.Ranking.Wire.ErrorResponse>(StatusCodes.Status415UnsupportedMediaType)
            .Produces<Kestrano.Ranking.Wire.ErrorResponse>(StatusCodes.Status429TooManyRequests)
            .Produces<Kestrano.Ranking.Wire.ErrorResponse>(StatusCodes.Status503ServiceUnavailable);
        if (write)
        {
            endpoint.Produces<Kestrano.Ranking.Wire.ErrorResponse>(StatusCodes.Status401Unauthorized)
                .Produces<Kestrano.Ranking.Wire.ErrorResponse>(StatusCodes.Status403Forbidden)
                .Produces<Kestrano.Ranking.Wire.ErrorResponse>(StatusCodes.Status404NotFound)
                .Produces<Kestrano.Ranking.Wire.ErrorResponse>(StatusCodes.Status409Conflict)
                .Produces<Kestrano.Ranking.Wire.ErrorResponse>(StatusCodes.Status422UnprocessableEntity);
        }
        return endpoint.WithTags("Ranking");
    }
}

/// <summary>The largest body an endpoint reads (the middleware that closes after an oversized body looks it up).</summary>
internal sealed record RankingBodyLimit(int Bytes)
{
}
