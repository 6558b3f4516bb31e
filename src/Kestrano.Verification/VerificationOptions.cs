namespace Kestrano.Verification;

/// <summary>
/// How scores are verified by their replays: the policy for scores without one, the pool that plays replays back,
/// and the human floor. The ranking server reads it from its section "Ranking:Verification".
/// </summary>
public sealed class VerificationOptions
{
    /// <summary>Refuse scores that come without a replay (<c>--require-verified</c>); by default they are stored unmarked.</summary>
    public bool RequireVerified { get; set; }

    /// <summary>Replays played back at once, each on a thread and a fresh game of its own.</summary>
    public int Workers { get; set; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);

    /// <summary>Replays that may wait for a worker; beyond that a submission is refused as busy (503 with Retry-After).</summary>
    public int QueueLength { get; set; } = 64;

    /// <summary>No correct tap may come sooner than this after its tiles appeared (milliseconds).</summary>
    public int MinTapMilliseconds { get; set; } = 120;

    /// <summary>The median time of the correct taps may not be below this (milliseconds).</summary>
    public int MinMedianTapMilliseconds { get; set; } = 250;

    /// <summary>Most memory one playback may allocate, scene included (MiB); a replay that needs more is refused.</summary>
    public int PlaybackMegabytes { get; set; } = 64;

    /// <summary>The first setting that cannot work, named with its key, its switch and its range, or null.</summary>
    public string? Problem() =>
        Workers < 1 ? "Ranking:Verification:Workers (--verify-workers) must be a whole number of at least 1."
        : QueueLength < 1 ? "Ranking:Verification:QueueLength (--verify-queue) must be a whole number of at least 1."
        : MinTapMilliseconds < 0 ? "Ranking:Verification:MinTapMilliseconds (--min-tap-ms) must be a whole number of at least 0."
        : MinMedianTapMilliseconds < 0 ? "Ranking:Verification:MinMedianTapMilliseconds (--min-median-tap-ms) must be a whole number of at least 0."
        : PlaybackMegabytes < 16 ? "Ranking:Verification:PlaybackMegabytes (--verify-megabytes) must be a whole number of at least 16."
        : null;
}
