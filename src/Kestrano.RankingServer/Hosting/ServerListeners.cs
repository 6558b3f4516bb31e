using System.Globalization;
using Microsoft.AspNetCore.Connections.Features;

namespace Kestrano.RankingServer;

/// <summary>
/// The listeners beside the API's: the admin API (only while a token is set) and the metrics. They are told
/// apart by their port, which is fixed at the start, so a request can never reach the admin API through the
/// public listener, whatever its Host header says.
/// </summary>
internal sealed class ServerListeners
{
    private const string RoleItem = "Kestrano.ListenerRole";

    private ServerListeners(string? adminUrl, int? adminPort, string? metricsUrl, int? metricsPort)
    {
        AdminUrl = adminUrl;
        AdminPort = adminPort;
        MetricsUrl = metricsUrl;
        MetricsPort = metricsPort;
    }

    public string? AdminUrl { get; }

    public int? AdminPort { get; }

    public string? MetricsUrl { get; }

    public int? MetricsPort { get; }

    /// <summary>The extra URLs to listen on (metrics sharing the admin listener adds none).</summary>
    public IEnumerable<string> ExtraUrls =>
        new[] { AdminUrl, MetricsUrl }.OfType<string>().Distinct(StringComparer.OrdinalIgnoreCase);

    /// <summary>Reads the listeners from the settings; throws <see cref="RankingSettingsException"/> for one that cannot work.</summary>
    public static ServerListeners From(RankingServerOptions options, string apiUrls)
    {
        string? adminUrl = null, metricsUrl = null;
        int? adminPort = null, metricsPort = null;
        if (options.Admin.Enabled)
        {
            adminUrl = options.Admin.Url;
            adminPort = Port(adminUrl, "Ranking:Admin:Url (--admin-url)");
        }
        if (!options.Metrics.Off && !string.IsNullOrWhiteSpace(options.Metrics.Url))
        {
            metricsUrl = options.Metrics.Url;
            metricsPort = Port(metricsUrl, "Ranking:Metrics:Url (--metrics-url)");
        }
        else if (!options.Metrics.Off)
        {
            metricsPort = adminPort;
        }
        var apiPorts = apiUrls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(url => TryPort(url, out var port) ? port : 0).Where(port => port != 0).ToHashSet();
        if (adminPort is { } a && apiPorts.Contains(a))
            throw new RankingSettingsException($"Ranking:Admin:Url (--admin-url) must use a port of its own, not one the API listens on; it is \"{adminUrl}\".");
        if (metricsUrl is not null && metricsPort is { } m && apiPorts.Contains(m))
            throw new RankingSettingsException($"Ranking:Metrics:Url (--metrics-url) must use a port of its own, not one the API listens on; it is \"{metricsUrl}\".");
        if (metricsUrl is not null && adminPort == metricsPort && !string.Equals(adminUrl, metricsUrl, StringComparison.OrdinalIgnoreCase))
            throw new RankingSettingsException($"Ranking:Metrics:Url (--metrics-url) shares the admin listener's port; give it the same URL or another port.");
        return new ServerListeners(adminUrl, adminPort, metricsUrl, metricsPort);
    }

    /// <summary>The role of a listener on this port.</summary>
    public ListenerRole RoleOf(int port)
    {
        var role = (ListenerRole)0;
        if (port == AdminPort)
            role |= ListenerRole.Admin;
        if (port == MetricsPort)
            role |= ListenerRole.Metrics;
        return role == 0 ? ListenerRole.Api : role;
    }

    /// <summary>Marks every connection with its listener's role; Kestrel calls it for each endpoint it binds.</summary>
    public void Tag(Microsoft.AspNetCore.Server.Kestrel.Core.ListenOptions listen)
    {
        var role = RoleOf(listen.IPEndPoint?.Port ?? 0);
        listen.Use(next => connection =>
        {
            connection.Items[RoleItem] = role;
            return next(connection);
        });
    }

    /// <summary>The role of the listener the request came in on; a host without Kestrel (a test host) is the API's.</summary>
    public static ListenerRole RoleOf(HttpContext context) =>
        context.Features.Get<IConnectionItemsFeature>()?.Items.TryGetValue(RoleItem, out var role) == true && role is ListenerRole known
            ? known
            : ListenerRole.Api;

    /// <summary>Whether a listening URL binds to loopback only.</summary>
    public static bool IsLoopback(string url)
    {
        var host = Uri.TryCreate(url.Replace("://*", "://any", StringComparison.Ordinal).Replace("://+", "://any", StringComparison.Ordinal), UriKind.Absolute, out var uri)
            ? uri.Host.Trim('[', ']')
            : "";
        return host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || (System.Net.IPAddress.TryParse(host, out var address) && System.Net.IPAddress.IsLoopback(address));
    }

    private static int Port(string url, string setting)
    {
        if (TryPort(url, out var port) && port > 0)
            return port;
        throw new RankingSettingsException($"{setting} must be an http address with a port, such as http://127.0.0.1:5081; it is \"{(url.Length <= 60 ? url : url[..60] + "…")}\".");
    }

    /// <summary>The port of a listening URL as Kestrel reads it ("http://*:5081" included); false when it names none.</summary>
    private static bool TryPort(string url, out int port)
    {
        port = 0;
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return false;
        var rest = url[(url.IndexOf("//", StringComparison.Ordinal) + 2)..].TrimEnd('/');
        var colon = rest.LastIndexOf(':');
        if (colon < 0 || rest.EndsWith(']'))
            return false;
        return int.TryParse(rest[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535;
    }
}
