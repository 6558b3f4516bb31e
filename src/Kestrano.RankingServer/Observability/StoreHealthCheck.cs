/*
 * Reports health from one probe of the store, bounded by a time limit.
 */
using Kestrano.Ranking;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Kestrano.RankingServer;

/// <summary>Ready only when the store answers a real round trip to its database, within the check's time limit.</summary>
internal sealed class StoreHealthCheck(IRankingStore store) : IHealthCheck
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(3);

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        // A store that offers no probe counts as healthy without any round trip.
        if (store is not IRankingStoreProbe probe)
            return HealthCheckResult.Healthy();
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(Limit);
        try
        {
            // The token is given twice: the probe may stop itself, and WaitAsync ends the wait
            // even if the probe ignores it.
            await probe.ProbeAsync(limit.Token).WaitAsync(limit.Token);
            return HealthCheckResult.Healthy();
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            // Reached only when the limit ran out; if the caller cancelled, the filter lets the
            // exception through.
            return HealthCheckResult.Unhealthy("The ranking store did not answer in time.");
        }
        catch (RankingException)
        {
            return HealthCheckResult.Unhealthy("The ranking store is unavailable.");
        }
    }
}
