/*
 * Maps the metrics text and the OpenAPI description, each tagged with its listener roles and
 * exempt from rate limiting.
 */
using Prometheus;

namespace Kestrano.RankingServer;

/// <summary>What the server says about itself: its metrics and its API description.</summary>
internal static class ServerEndpoints
{
    public const string OpenApiPath = "/openapi/v1.json";

    public static IEndpointRouteBuilder MapServerEndpoints(this IEndpointRouteBuilder app, ServerListeners listeners)
    {
        // The port is null when metrics are off, or when they have no URL of their own and the
        // admin listener is off; the route then does not exist.
        if (listeners.MetricsPort is not null)
        {
            app.MapGet("/metrics", async (HttpContext context, ServerMetrics metrics, CancellationToken ct) =>
                {
                    // Set before the export, because headers can no longer change once the body
                    // has started.
                    context.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
                    await metrics.Registry.CollectAndExportAsTextAsync(context.Response.Body, ct);
                })
                .WithMetadata(new ListenerRoleMetadata(ListenerRole.Metrics))
                .DisableRateLimiting()
                .Produces(200, contentType: "text/plain")
                .Produces<Kestrano.Ranking.Wire.ErrorResponse>(404)
                .WithTags("Server");
        }
        app.MapOpenApi(OpenApiPath).DisableRateLimiting().WithMetadata(new ListenerRoleMetadata(ListenerRole.Api | ListenerRole.Admin));
        return app;
    }
}
