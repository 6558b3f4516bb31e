using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace Kestrano.RankingServer;

/// <summary>
/// The reverse proxies whose X-Forwarded-For is believed. Only a request whose sender is one of them gets the
/// forwarded address as its client's; the chain is read from the right, through trusted proxies only, so a
/// client cannot choose its own address by sending the header itself.
/// </summary>
internal static class TrustedProxies
{
    public const string Setting = "Ranking:TrustedProxies (--trusted-proxies)";

    /// <summary>The options of the framework's forwarded-headers middleware; null when no proxy is trusted.</summary>
    public static ForwardedHeadersOptions? Options(string? list)
    {
        if (string.IsNullOrWhiteSpace(list))
            return null;
        var options = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor,
            // Every trusted hop is walked; the first sender that is not trusted is the client.
            ForwardLimit = null,
        };
        // The framework trusts loopback by default; here only what the operator lists is trusted.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var entry in list.Split([',', ';', ' '], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (entry.Contains('/'))
            {
                if (!System.Net.IPNetwork.TryParse(entry, out var network))
                    throw Wrong(entry);
                options.KnownIPNetworks.Add(network);
            }
            else if (IPAddress.TryParse(entry, out var address))
            {
                options.KnownProxies.Add(address);
                // A dual-stack socket shows an IPv4 sender as mapped.
                if (address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
                    options.KnownProxies.Add(address.MapToIPv6());
            }
            else
                throw Wrong(entry);
        }
        return options;
    }

    private static RankingSettingsException Wrong(string entry) =>
        new($"{Setting} must be addresses or CIDRs separated by commas, such as 10.0.0.1,192.168.0.0/16; \"{(entry.Length <= 40 ? entry : entry[..40] + "…")}\" is neither.");
}
