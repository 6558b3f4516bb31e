using System.Text.Json;
using System.Threading.RateLimiting;
using Kestrano.Ranking.Wire;
using Kestrano.Ranking;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http.Timeouts;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;

namespace Kestrano.RankingServer;

/// <summary>Builds the ranking server: settings, store, protection and the API.</summary>
public static class RankingServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Command-line switches and the settings they set.</summary>
    public static IReadOnlyDictionary<string, string> Switches { get; } = new Dictionary<string, string>
    {
        ["--database"] = "Ranking:Database",
        ["--sqlite-path"] = "Ranking:SqlitePath",
        ["--score-cap"] = "Ranking:ScoreCap",
        ["--max-find-limit"] = "Ranking:MaxFindLimit",
        ["--request-timeout"] = "Ranking:RequestTimeoutSeconds",
        ["--rate-limit-tokens"] = "Ranking:RateLimit:TokenLimit",
        ["--rate-limit-refill"] = "Ranking:RateLimit:TokensPerPeriod",
        ["--rate-limit-period"] = "Ranking:RateLimit:ReplenishmentSeconds",
        ["--rate-limit-enabled"] = "Ranking:RateLimit:Enabled",
        ["--require-verified"] = "Ranking:Verification:RequireVerified",
        ["--verify-workers"] = "Ranking:Verification:Workers",
        ["--verify-queue"] = "Ranking:Verification:QueueLength",
        ["--min-tap-ms"] = "Ranking:Verification:MinTapMilliseconds",
        ["--min-median-tap-ms"] = "Ranking:Verification:MinMedianTapMilliseconds",
        ["--verify-megabytes"] = "Ranking:Verification:PlaybackMegabytes",
    };

    /// <summary>Switches that mean "true" when given alone.</summary>
    private static readonly string[] Flags = ["--require-verified"];

    /// <summary>A flag with no value after it (the last argument, or followed by another switch) reads as "--flag true".</summary>
    internal static string[] ExpandFlags(string[] args)
    {
        var expanded = new List<string>(args.Length + 1);
        for (int i = 0; i < args.Length; i++)
        {
            expanded.Add(args[i]);
            if (Array.IndexOf(Flags, args[i]) >= 0 && (i + 1 == args.Length || args[i + 1].StartsWith('-')))
                expanded.Add("true");
        }
        return [.. expanded];
    }

    /// <summary>
    /// The server, ready to run. A setting it cannot run with throws <see cref="RankingSettingsException"/>
    /// before anything starts, with one line that names the setting and its range.
    /// </summary>
    public static WebApplication Build(string[] args)
    {
        args = ExpandFlags(args);
        var builder = WebApplication.CreateBuilder(args);
        builder.Configuration.AddCommandLine(args, Switches.ToDictionary());
        RankingSettings.Read(builder.Configuration);
        if (string.IsNullOrEmpty(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
            builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = JsonBody.MaxBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            // Refusals Kestrel makes before any middleware runs get the same JSON body as the API's own.
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(next => connection =>
            {
                connection.Transport = new RefusalBodyWriter.Transport(connection.Transport);
                return next(connection);
            }));
        });
        // Request lines are routine; the ranking logs only what needs attention.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        AddServices(builder.Services, builder.Configuration);

        var app = builder.Build();
        app.Use(CloseAfterOversizedBody);
        app.UseExceptionHandler(handler => handler.Run(WriteInternalError));
        app.UseStatusCodePages(WriteBareStatus);
        app.UseRateLimiter();
        app.UseRequestTimeouts();
        app.MapRankingEndpoints();
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            if (!app.Services.GetRequiredService<IOptions<RankingServerOptions>>().Value.RateLimit.Enabled)
                app.Logger.LogWarning("The rate limit is off: any client may send any number of requests.");
        });
        return app;
    }

    private static void AddServices(IServiceCollection services, ConfigurationManager configuration)
    {
        services.AddOptions<RankingServerOptions>()
            .Bind(configuration.GetSection(RankingServerOptions.Section))
            // Read checks the settings before the start; this holds for settings that change after it.
            .Validate(o => o.Problem() is null, "The ranking settings are not valid (see the README for their ranges).")
            .ValidateOnStart();
        services.AddSingleton<IRankingStore>(sp => RankingStoreFactory.Create(sp.GetRequiredService<IOptions<RankingServerOptions>>().Value));
        services.AddSingleton(sp => new Kestrano.Verification.ReplayVerifier(sp.GetRequiredService<IOptions<RankingServerOptions>>().Value.Verification));
        services.AddSingleton(sp => new Kestrano.Verification.VerifyingRankingStore(
            sp.GetRequiredService<IRankingStore>(), sp.GetRequiredService<Kestrano.Verification.ReplayVerifier>(), owned: false));
        services.AddHostedService<StoreInitializer>();
        services.AddHealthChecks();
        services.AddSingleton<FindAnswerCache>();
        services.AddSingleton<CountAnswerCache>();
        services.ConfigureHttpJsonOptions(json =>
        {
            json.SerializerOptions.PropertyNamingPolicy = null;
            json.SerializerOptions.TypeInfoResolverChain.Insert(0, RankingWireJson.Default);
        });

        services.AddRequestTimeouts();
        services.AddOptions<RequestTimeoutOptions>().Configure<IOptions<RankingServerOptions>>((timeouts, settings) =>
            timeouts.DefaultPolicy = new RequestTimeoutPolicy
            {
                Timeout = TimeSpan.FromSeconds(settings.Value.RequestTimeoutSeconds),
                TimeoutStatusCode = StatusCodes.Status503ServiceUnavailable,
                WriteTimeoutResponse = context => WriteError(context.Response, "The request took too long."),
            });

        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<IOptions<RankingServerOptions>>((limiter, settings) =>
        {
            var bucket = settings.Value.RateLimit;
            if (!bucket.Enabled)
                return;
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetTokenBucketLimiter(ClientPartition.For(context.Connection.RemoteIpAddress), _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = bucket.TokenLimit,
                    TokensPerPeriod = bucket.TokensPerPeriod,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(bucket.ReplenishmentSeconds),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = (context, _) =>
            {
                var wait = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter)
                    ? retryAfter
                    : TimeSpan.FromSeconds(bucket.ReplenishmentSeconds);
                context.HttpContext.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                return new ValueTask(WriteError(context.HttpContext.Response, "Too many requests."));
            };
        });
    }

    /// <summary>
    /// A body over the limit is never read to its end, whatever route it was sent to, so Kestrel drops the
    /// connection after the answer. The answer says so, or the client would send its next request down a
    /// connection that is closing and see it fail.
    /// </summary>
    private static Task CloseAfterOversizedBody(HttpContext context, RequestDelegate next)
    {
        var limit = context.GetEndpoint()?.Metadata.GetMetadata<RankingBodyLimit>()?.Bytes ?? JsonBody.MaxBytes;
        if (context.Request.ContentLength > limit)
            context.Response.Headers.Connection = "close";
        return next(context);
    }

    private static async Task WriteInternalError(HttpContext context)
    {
        var failure = context.Features.Get<IExceptionHandlerFeature>()?.Error;
        context.Response.StatusCode = failure is RankingException { Kind: RankingErrorKind.Unavailable }
            ? StatusCodes.Status503ServiceUnavailable
            : StatusCodes.Status500InternalServerError;
        await WriteError(context.Response, context.Response.StatusCode == StatusCodes.Status503ServiceUnavailable
            ? "The ranking store is unavailable."
            : "Internal error.");
    }

    /// <summary>Gives the framework's bodiless refusals (unknown route, wrong method) a JSON message too.</summary>
    private static Task WriteBareStatus(StatusCodeContext context)
    {
        var status = context.HttpContext.Response.StatusCode;
        var message = status switch
        {
            StatusCodes.Status404NotFound => "Not found.",
            StatusCodes.Status405MethodNotAllowed => "Method not allowed.",
            StatusCodes.Status413PayloadTooLarge => "The body is too large.",
            _ => "The request was refused.",
        };
        return WriteError(context.HttpContext.Response, message);
    }

    private static Task WriteError(HttpResponse response, string message)
    {
        response.ContentType = "application/json; charset=utf-8";
        return response.WriteAsync(ErrorJson(message));
    }

    internal static string ErrorJson(string message) =>
        JsonSerializer.Serialize(new ErrorResponse(message), RankingWireJson.Default.ErrorResponse);
}
