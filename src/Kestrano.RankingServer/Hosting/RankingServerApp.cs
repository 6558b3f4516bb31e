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
    /// <summary>
    /// Loopback only: unless a URL is configured, other machines cannot reach the server.
    /// </summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>The switches of the serving command line, the settings they set and what they mean.</summary>
    internal static IReadOnlyList<ServerSwitch> ServeSwitches { get; } =
    [
        new("--urls", WebHostDefaults.ServerUrlsKey, "Where to listen (default " + DefaultUrl + "); off loopback, put a TLS reverse proxy in front.", "URLS"),
        new("--database", "Ranking:Database", "A PostgreSQL connection string; prefer the environment (Ranking__Database) so the password stays out of the process list.", "CONNECTION"),
        new("--sqlite-path", "Ranking:SqlitePath", "The SQLite file, when no PostgreSQL database is given.", "FILE"),
        new("--score-cap", "Ranking:ScoreCap", "Highest score accepted (default 1000).", "N"),
        new("--max-find-limit", "Ranking:MaxFindLimit", "Most records one find returns (default 10000).", "N"),
        new("--request-timeout", "Ranking:RequestTimeoutSeconds", "Seconds before a request gets 503 (default 10).", "SECONDS"),
        new("--rate-limit-tokens", "Ranking:RateLimit:TokenLimit", "Requests a client address may make in a burst (default 100).", "N"),
        new("--rate-limit-refill", "Ranking:RateLimit:TokensPerPeriod", "Requests it gets back each period (default 20).", "N"),
        new("--rate-limit-period", "Ranking:RateLimit:ReplenishmentSeconds", "The period, in seconds (default 10).", "SECONDS"),
        new("--rate-limit-enabled", "Ranking:RateLimit:Enabled", "false switches the rate limit off, for load benchmarks only.", "true|false"),
        new("--trusted-proxies", "Ranking:TrustedProxies", "Reverse proxies (addresses or CIDRs, comma-separated) whose X-Forwarded-For names the client.", "LIST"),
        new("--require-verified", "Ranking:Verification:RequireVerified", "Take only scores proven by their replay (alone, the switch means true).", "true|false", Flag: true),
        new("--verify-workers", "Ranking:Verification:Workers", "Replays played back at once (default half the cores, 1 to 8).", "N"),
        new("--verify-queue", "Ranking:Verification:QueueLength", "Replays that may wait for a worker (default 64).", "N"),
        new("--min-tap-ms", "Ranking:Verification:MinTapMilliseconds", "Human floor: the fastest correct tap allowed (default 120).", "MS"),
        new("--min-median-tap-ms", "Ranking:Verification:MinMedianTapMilliseconds", "Human floor: the lowest median of the correct taps (default 250).", "MS"),
        new("--verify-megabytes", "Ranking:Verification:PlaybackMegabytes", "Most memory one playback may allocate (default 64).", "MB"),
        new("--older-games", "Ranking:Verification:OlderGames", "Folders of older game builds whose replays are still verified, separated by the path separator.", "DIRS"),
        new("--tickets-open", "Ranking:Tickets:OpenPerInstallation", "Challenge tickets one installation holds open at once (default 3).", "N"),
        new("--tickets-per-minute", "Ranking:Tickets:PerMinute", "Challenge tickets one installation may ask for in a minute (default 10).", "N"),
        new("--ticket-minutes", "Ranking:Tickets:LifetimeMinutes", "How long a challenge ticket is taken after it was issued (default 30).", "MINUTES"),
        new("--metrics-url", "Ranking:Metrics:Url", "Where /metrics listens (default " + RankingServerOptions.DefaultMetricsUrl + "; \"off\" for nowhere).", "URL"),
        new("--admin-url", "Ranking:Admin:Url", "Where the admin API listens (default " + RankingServerOptions.DefaultAdminUrl + "); shut unless Ranking__Admin__Token is set.", "URL"),
        new("--audit-log", "Ranking:Admin:AuditLog", "The file the admin actions are appended to, one JSON line each (default beside the data).", "FILE"),
        new("--log-format", "Ranking:LogFormat", "text (default) or json: one JSON object per log line on standard output.", "text|json"),
    ];

    /// <summary>Command-line switches and the settings they set.</summary>
    public static IReadOnlyDictionary<string, string> Switches { get; } = ServeSwitches.ToDictionary(s => s.Name, s => s.Key);

    /// <summary>The server, ready to run, from the serving command line (see <see cref="ServerCommandLine"/>).</summary>
    public static WebApplication Build(string[] args) => Build(ServerCommandLine.ServeSettings(args));

    /// <summary>
    /// The server, ready to run, from settings given as configuration keys (they win over the environment and
    /// appsettings.json). A setting it cannot run with throws <see cref="RankingSettingsException"/> before
    /// anything starts, with one line that names the setting and its range.
    /// </summary>
    internal static WebApplication Build(IReadOnlyDictionary<string, string?> settings)
    {
        // What the host itself reads before anything else (its environment, as a test host sets it) goes in as its arguments.
        string[] hostKeys = ["environment", "applicationName", "contentRoot"];
        var hostArgs = settings.Where(s => hostKeys.Contains(s.Key, StringComparer.OrdinalIgnoreCase)).Select(s => $"--{s.Key}={s.Value}").ToArray();
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = hostArgs });
        builder.Configuration.AddInMemoryCollection(settings.Where(s => !hostKeys.Contains(s.Key, StringComparer.OrdinalIgnoreCase)));
        var options = RankingSettings.Read(builder.Configuration);
        if (string.IsNullOrEmpty(builder.Configuration[WebHostDefaults.ServerUrlsKey]))
            builder.Configuration[WebHostDefaults.ServerUrlsKey] = DefaultUrl;
        var apiUrls = builder.Configuration[WebHostDefaults.ServerUrlsKey]!;
        var listeners = ServerListeners.From(options, apiUrls);
        var forwarded = TrustedProxies.Options(options.TrustedProxies);
        builder.WebHost.UseUrls([.. apiUrls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), .. listeners.ExtraUrls]);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = JsonBody.MaxBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.ConfigureEndpointDefaults(listen =>
            {
                // Refusals Kestrel makes before any middleware runs get the same JSON body as the API's own.
                listen.Use(next => connection =>
                {
                    connection.Transport = new RefusalBodyWriter.Transport(connection.Transport);
                    return next(connection);
                });
                listeners.Tag(listen);
            });
        });
        // The framework's own request lines are routine; the server writes one line of its own per request.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (options.LogFormat == "json")
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddJsonConsole();
        }

        AddServices(builder.Services, builder.Configuration);
        builder.Services.AddSingleton(listeners);
        if (options.Admin.Enabled)
        {
            var auditPath = options.Admin.AuditLog is { Length: > 0 } given ? given : DefaultAuditLog(options);
            // Opened now, so that a log that cannot be written stops the start; made by a factory, so that it is closed at the end.
            var audit = AuditLog.Open(auditPath, TimeProvider.System);
            builder.Services.AddSingleton(_ => audit);
            builder.Services.AddSingleton(new AdminToken(options.Admin.Token!));
        }

        var app = builder.Build();
        app.UseMiddleware<RequestObserver>();
        // Before anything reads the client's address: the rate limiter, the logs and the admin's audit.
        if (forwarded is not null)
            app.UseForwardedHeaders(forwarded);
        app.UseRouting();
        app.Use(CloseAfterOversizedBody);
        app.UseExceptionHandler(handler => handler.Run(WriteInternalError));
        app.UseStatusCodePages(WriteBareStatus);
        app.Use(KeepToListener);
        app.UseRateLimiter();
        app.UseRequestTimeouts();
        app.MapRankingEndpoints();
        app.MapServerEndpoints(listeners);
        if (options.Admin.Enabled)
            app.MapAdminEndpoints();
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            if (!app.Services.GetRequiredService<IOptions<RankingServerOptions>>().Value.RateLimit.Enabled)
                app.Logger.LogWarning("The rate limit is off: any client may send any number of requests.");
            if (options.Admin.Enabled)
                app.Logger.LogInformation("Admin API on {Url}; audit log {Path}", listeners.AdminUrl, app.Services.GetRequiredService<AuditLog>().Path);
            // The admin token and the metrics travel in the clear on a plain listener: off loopback, say so.
            foreach (var url in new[] { listeners.AdminUrl, listeners.MetricsUrl }.OfType<string>())
            {
                if (!ServerListeners.IsLoopback(url))
                    app.Logger.LogWarning("{Url} is reachable off this machine without TLS; keep it on a private network or behind a TLS proxy.", url);
            }
        });
        return app;
    }

    /// <summary>The audit log beside the SQLite ranking, or in the server's data folder beside the default one.</summary>
    private static string DefaultAuditLog(RankingServerOptions options) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(string.IsNullOrWhiteSpace(options.Database) ? options.SqlitePath : ServerDataFolder.DefaultDatabase()))!,
            "ranking-audit.log");

    /// <summary>
    /// An endpoint answers only on the listeners it belongs to: the admin API on the admin listener, the metrics
    /// on theirs, the ranking on the public one; health on every one. Anything else is not there.
    /// </summary>
    private static Task KeepToListener(HttpContext context, RequestDelegate next)
    {
        if (context.GetEndpoint() is { } endpoint)
        {
            var roles = endpoint.Metadata.GetMetadata<ListenerRoleMetadata>()?.Roles ?? ListenerRole.Api;
            if ((roles & ServerListeners.RoleOf(context)) == 0)
            {
                context.SetEndpoint(null);
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return WriteError(context.Response, "Not found.");
            }
        }
        return next(context);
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
        // The server hands out the courses of challenges, kept in its store so that they survive a restart and
        // every instance on one database takes them.
        services.AddSingleton(sp => new Kestrano.Verification.VerifyingRankingStore(
            sp.GetRequiredService<IRankingStore>(), sp.GetRequiredService<Kestrano.Verification.ReplayVerifier>(), owned: false,
            tickets: sp.GetRequiredService<IRankingStore>() is IRankingTicketStore tickets ? new CountedTicketStore(tickets, sp.GetRequiredService<ServerMetrics>()) : null,
            ticketLimits: sp.GetRequiredService<IOptions<RankingServerOptions>>().Value.Tickets.Limits,
            time: sp.GetService<TimeProvider>(), holdFarAbove: true));
        services.AddSingleton<IRankingModeration>(sp => sp.GetRequiredService<IRankingStore>() as IRankingModeration
            ?? throw new InvalidOperationException("The ranking store cannot be moderated."));
        services.AddSingleton(sp =>
        {
            var metrics = new ServerMetrics(sp.GetRequiredService<Kestrano.Verification.ReplayVerifier>());
            if (sp.GetRequiredService<IRankingStore>() is BatchedRankingStore batched)
                batched.BatchCommitted = metrics.BatchCommitted;
            return metrics;
        });
        services.AddHostedService<StoreInitializer>();
        services.AddHealthChecks().AddCheck<StoreHealthCheck>("store", timeout: StoreHealthCheck.Limit + TimeSpan.FromSeconds(1), tags: ["ready"]);
        services.AddOpenApi(openApi => openApi.AddDocumentTransformer((document, _, _) =>
        {
            document.Info.Title = "Kestrano ranking server";
            document.Info.Version = ServerCommandLine.Version;
            return Task.CompletedTask;
        }));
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
                context.HttpContext.RequestServices.GetRequiredService<ServerMetrics>().RateLimited.Inc();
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
        // A request that matched no endpoint, or one without a RankingBodyLimit, is held to the
        // general limit.
        var limit = context.GetEndpoint()?.Metadata.GetMetadata<RankingBodyLimit>()?.Bytes ?? JsonBody.MaxBytes;
        // A chunked request has a null ContentLength, which compares as false, so it gets no
        // header here; a length equal to the limit is accepted.
        if (context.Request.ContentLength > limit)
            context.Response.Headers.Connection = "close";
        return next(context);
    }

    private static async Task WriteInternalError(HttpContext context)
    {
        // Store refusals thrown under RankingRequestFilter are answered there and do not get this
        // far. The messages below are fixed, so no exception text reaches the client.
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
        // The status-code middleware calls this only for a 4xx or 5xx answer with no body, content
        // type or length, so JSON errors already written are left alone.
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

    /// <summary>
    /// Callers must set the status first, because writing the body starts the response and fixes
    /// its head.
    /// </summary>
    private static Task WriteError(HttpResponse response, string message)
    {
        response.ContentType = "application/json; charset=utf-8";
        return response.WriteAsync(ErrorJson(message));
    }

    /// <summary>
    /// Serialising, rather than joining strings, keeps the JSON valid when a message contains
    /// quotes.
    /// </summary>
    internal static string ErrorJson(string message) =>
        JsonSerializer.Serialize(new ErrorResponse(message), RankingWireJson.Default.ErrorResponse);
}
