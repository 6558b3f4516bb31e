using System.Diagnostics;

namespace Kestrano.RankingServer;

/// <summary>
/// One log line and the metrics of every request: method, route, status, time and the client's address (after
/// trusted proxies), with the installation as a short prefix of its key's hash. The key itself, a body or a
/// replay never goes into a line; the route is the endpoint's pattern, so nothing a client chose does either.
/// </summary>
internal sealed class RequestObserver(RequestDelegate next, ServerMetrics metrics, ILoggerFactory loggers)
{
    public const string Category = "Kestrano.RankingServer.Requests";

    private readonly ILogger _log = loggers.CreateLogger(Category);

    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            var took = Stopwatch.GetElapsedTime(started);
            var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";
            var method = Method(context.Request.Method);
            var status = context.Response.StatusCode;
            var statusText = StatusText(status);
            metrics.Requests.WithLabels(route, method, statusText).Inc();
            metrics.RequestSeconds.WithLabels(route, method, statusText).Observe(took.TotalSeconds);
            if (_log.IsEnabled(LogLevel.Information))
            {
                _log.LogInformation("{Method} {Route} {Status} {Milliseconds:0.0} ms client {Client} installation {Installation}",
                    method, route, status, took.TotalMilliseconds, context.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                    BearerKey.From(context.Request) is { } key ? key.Hash[..12] : "-");
            }
        }
    }

    private static string Method(string method) => method switch
    {
        "GET" or "POST" or "PUT" or "DELETE" or "HEAD" or "OPTIONS" or "PATCH" => method,
        _ => "OTHER",
    };

    private static string StatusText(int status) => status is >= 100 and <= 599
        ? status.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : "other";
}
