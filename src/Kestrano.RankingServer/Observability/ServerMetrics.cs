/*
 * Creates the server's counters, histograms and gauges once, in the constructor, all in one
 * private registry. Other code raises the public ones as things happen, while the queue and busy
 * gauges are read from the verifier just before each collection. Refusal texts are reduced to a
 * small fixed set of labels, so free text never becomes a label value.
 */
using Kestrano.Verification;
using Prometheus;

namespace Kestrano.RankingServer;

/// <summary>
/// The server's metrics in a registry of its own (two servers in one process never mix theirs), written as
/// Prometheus text at /metrics. Labels take few values only: the route's pattern, never its path.
/// </summary>
internal sealed class ServerMetrics
{
    /// <summary>
    /// Upper bounds in seconds, ascending and shared by both histograms. Buckets are cumulative:
    /// 0.003 s counts under 0.005 and every larger bound, while 12 s counts only in the implicit
    /// +Inf bucket.
    /// </summary>
    private static readonly double[] SecondsBuckets = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    public ServerMetrics(ReplayVerifier verifier)
    {
        // The Registry property's initializer runs before this constructor body, so the registry
        // already exists here.
        var factory = Metrics.WithCustomRegistry(Registry);
        Requests = factory.CreateCounter("kestrano_http_requests_total", "Requests answered, by endpoint, method and status.",
            new CounterConfiguration { LabelNames = ["endpoint", "method", "status"] });
        RequestSeconds = factory.CreateHistogram("kestrano_http_request_duration_seconds", "Time from a request's arrival to its answer.",
            new HistogramConfiguration { LabelNames = ["endpoint", "method", "status"], Buckets = SecondsBuckets });
        RateLimited = factory.CreateCounter("kestrano_rate_limit_refusals_total", "Requests refused with 429 by the rate limiter.");
        Verdicts = factory.CreateCounter("kestrano_verification_verdicts_total", "Replays judged: verified, or refused by reason.",
            new CounterConfiguration { LabelNames = ["verdict"] });
        var queue = factory.CreateGauge("kestrano_verification_queue_length", "Replays waiting for a verifying worker.");
        var busy = factory.CreateGauge("kestrano_verification_workers_busy", "Verifying workers playing a replay back.");
        var workers = factory.CreateGauge("kestrano_verification_workers", "Verifying workers.");
        StoreBatches = factory.CreateCounter("kestrano_store_write_batches_total", "Write batches the store committed.");
        StoreWrites = factory.CreateCounter("kestrano_store_writes_total", "Writes in the batches the store committed.");
        StoreBatchSeconds = factory.CreateHistogram("kestrano_store_write_batch_duration_seconds", "Time a write batch's transaction took.",
            new HistogramConfiguration { Buckets = SecondsBuckets });
        AdminActions = factory.CreateCounter("kestrano_admin_actions_total", "Admin actions, by action and outcome.",
            new CounterConfiguration { LabelNames = ["action", "outcome"] });
        TicketsIssued = factory.CreateCounter("kestrano_challenge_tickets_issued_total", "Challenge tickets handed out.");
        TicketsUsed = factory.CreateCounter("kestrano_challenge_tickets_used_total",
            "Challenge tickets taken by the replay of their challenge (a submission sent again after a lost answer takes its ticket again).");
        TicketsRefused = factory.CreateCounter("kestrano_challenge_tickets_refused_total",
            "Replays whose ticket was refused (another installation's, used, retired, expired, another course, too soon, never issued).");
        // Read once at construction; unlike the two gauges below, it does not follow later
        // changes.
        workers.Set(verifier.Options.Workers);
        // Runs at each collection, so the verifier need not report its changes. The two values are
        // read one after the other, not as one snapshot.
        Registry.AddBeforeCollectCallback(() =>
        {
            queue.Set(verifier.Waiting);
            busy.Set(verifier.Busy);
        });
    }

    public CollectorRegistry Registry { get; } = Metrics.NewCustomRegistry();

    public Counter Requests { get; }

    public Histogram RequestSeconds { get; }

    public Counter RateLimited { get; }

    public Counter Verdicts { get; }

    public Counter StoreBatches { get; }

    public Counter StoreWrites { get; }

    public Histogram StoreBatchSeconds { get; }

    public Counter AdminActions { get; }

    public Counter TicketsIssued { get; }

    public Counter TicketsUsed { get; }

    public Counter TicketsRefused { get; }

    /// <summary>
    /// Called once per committed batch. For 20 writes in 0.004 s, batches rise by 1, writes by 20,
    /// and the time falls under the 0.005 bound. The number of writes must not be negative, as a
    /// counter only goes up.
    /// </summary>
    public void BatchCommitted(int writes, TimeSpan took)
    {
        StoreBatches.Inc();
        StoreWrites.Inc(writes);
        StoreBatchSeconds.Observe(took.TotalSeconds);
    }

    /// <summary>The verdict's label: "verified", or a short name of the refusal's reason.</summary>
    public static string VerdictOf(string? refusal)
    {
        if (refusal is null)
            return "verified";
        // Rows are tried in order and matching is case-sensitive, so order matters: "unknown
        // ticket" gives "ticket", because that row stands before the one holding "unknown".
        // Rewording a refusal elsewhere can therefore change its label.
        foreach (var (words, verdict) in Reasons)
        {
            if (words.Any(word => refusal.Contains(word, StringComparison.Ordinal)))
                return verdict;
        }
        // A refusal that matches no row lands here, including any new wording not yet added to the
        // table.
        return "playback";
    }

    /// <summary>The words each kind of refusal says (see the verifier and the replay reader), first match wins.</summary>
    private static readonly (string[] Words, string Verdict)[] Reasons =
    [
        (["human floor"], "human_floor"),
        (["correct answers, not"], "score_mismatch"),
        (["made by game version"], "game_version"),
        (["played at level"], "level"),
        (["same challenge"], "challenge_taken"),
        (["ticket", "course this ranking handed out"], "ticket"),
        (["base64", "empty", "larger than", "cannot be read", "not a replay", "cut short", "malformed", "out of range", "format",
          "after its end", "unknown", "more inputs", "longer than", "paused longer", "not 0 to 3", "no tile has"], "unreadable"),
    ];
}
