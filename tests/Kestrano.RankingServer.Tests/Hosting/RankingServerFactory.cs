using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kestrano.RankingServer.Tests;

/// <summary>
/// The server in-process on a SQLite file of its own. Settings are the server's own keys; the rate limit is
/// lifted unless a test sets it, so only the test about it ever meets it.
/// </summary>
public sealed class RankingServerFactory : WebApplicationFactory<Program>
{
    private readonly Dictionary<string, string?> _settings;
    private readonly Action<IServiceCollection>? _services;

    /// <param name="clock">The server's clock of challenge tickets, for a test that moves it; the system's by default.</param>
    public RankingServerFactory(string folder, IReadOnlyDictionary<string, string?>? settings = null, Action<IServiceCollection>? services = null,
        TimeProvider? clock = null)
    {
        Folder = folder;
        _services = clock is null ? services : s =>
        {
            s.AddSingleton(clock);
            services?.Invoke(s);
        };
        _settings = new Dictionary<string, string?>
        {
            ["Ranking:SqlitePath"] = Path.Combine(folder, "server.db"),
            ["Ranking:RateLimit:TokenLimit"] = "1000000",
            ["Ranking:RateLimit:TokensPerPeriod"] = "1000000",
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            _settings[key] = value;
    }

    public string Folder { get; }

    public LogCapture Logs { get; } = new();

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseEnvironment("Production");
        foreach (var (key, value) in _settings)
            builder.UseSetting(key, value);
        builder.ConfigureLogging(logging =>
        {
            logging.AddProvider(Logs);
            logging.AddFilter<LogCapture>(null, LogLevel.Trace);
        });
        if (_services is not null)
            builder.ConfigureTestServices(_services);
    }
}
