namespace Kestrano.RankingServer;

/// <summary>Where /metrics is served: on the admin listener (the default), on a listener of its own, or nowhere ("off").</summary>
public sealed class MetricsOptions
{
    public string? Url { get; set; }

    public bool Off => string.Equals(Url, "off", StringComparison.OrdinalIgnoreCase);
}
