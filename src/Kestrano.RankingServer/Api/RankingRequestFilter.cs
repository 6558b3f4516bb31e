using Kestrano.Ranking;

namespace Kestrano.RankingServer;

/// <summary>
/// What every ranking endpoint asks before its own work, in this order: a class the ranking knows, for a write
/// the installation key, and a body of the endpoint's request shape (strict JSON, at most 4 KiB); and what every
/// endpoint answers when the store refuses: the refusal's status and message. The handler finds the key and
/// the body through <see cref="RankingRequest"/>.
/// </summary>
internal sealed class RankingRequestFilter<TBody>(bool write, int maxBodyBytes = JsonBody.MaxBytes) : IEndpointFilter
    where TBody : class
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        if (!RankingClasses.IsKnown(http.Request.RouteValues["className"] as string))
            return ApiErrors.UnknownClass();
        if (write)
        {
            if (BearerKey.From(http.Request) is not { } owner)
                return ApiErrors.NoKey();
            http.Items[RankingRequest.OwnerItem] = owner;
        }
        // Kestrel holds every body to the small limit; an endpoint that takes more says so.
        if (maxBodyBytes != JsonBody.MaxBytes && http.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = maxBodyBytes;
        var (body, error) = await JsonBody.ReadAsync<TBody>(http.Request, maxBodyBytes, http.RequestAborted);
        if (error is not null)
            return error;
        http.Items[RankingRequest.BodyItem] = body;
        try
        {
            // The operator's ban holds for every write, whatever it carries.
            if (write && http.RequestServices.GetRequiredService<IRankingStore>() is IRankingModeration moderation
                && await moderation.IsBannedAsync(((InstallationKey)http.Items[RankingRequest.OwnerItem]!).Hash, http.RequestAborted))
                return ApiErrors.Banned();
            return await next(context);
        }
        catch (RankingException e)
        {
            if (e.Kind == RankingErrorKind.Busy)
                http.Response.Headers.RetryAfter = ApiErrors.BusyRetrySeconds;
            return ApiErrors.From(e);
        }
    }
}
