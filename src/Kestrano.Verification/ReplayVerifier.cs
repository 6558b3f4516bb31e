using System.Globalization;
using System.Threading.Channels;
using Kestrano.Game;
using Kestrano.Game.Replays;
using Kestrano.Ranking;

namespace Kestrano.Verification;

/// <summary>
/// Verifies scores by playing their replays back with the game's own code, off the callers' threads: a fixed pool
/// of worker threads, fed by a bounded queue, each playback a fresh game on an engine of its own in this process. The cheap refusals come first,
/// on the caller's thread, before anything is queued: a replay that cannot be read (size, shape, a length or
/// pauses beyond what a challenge can take), of another game version or of another level. Memory is bounded by
/// the workers (one game each, one replay's playback within its allocation budget) and the queue (at most
/// <see cref="VerificationOptions.QueueLength"/> replays of at most 64 KiB).
/// </summary>
public sealed class ReplayVerifier : IDisposable
{
    private readonly Channel<Job> _queue;
    private readonly Thread[] _workers;
    private readonly VerificationOptions _options;
    private readonly long _allocationBudget;
    private readonly Func<Playback> _newPlayback;
    private int _busy;

    /// <summary>Plays one replay back within an allocation budget: score, level, fault, correct taps' times.</summary>
    internal delegate (int Score, int Level, string? Fault, float[] CorrectTapSeconds) Playback(byte[] replay, long allocationBudget);

    private sealed record Job(byte[] Replay, int Level, int Score, TaskCompletionSource<ReplayVerdict> Done);

    public ReplayVerifier(VerificationOptions options) : this(options, static () => ReplayPlayback.Check)
    {
    }

    /// <param name="newPlayback">Makes each worker's playback, on its thread, when its first replay comes.</param>
    internal ReplayVerifier(VerificationOptions options, Func<Playback> newPlayback)
    {
        ArgumentNullException.ThrowIfNull(options);
        _newPlayback = newPlayback;
        if (options.Problem() is { } problem) throw new ArgumentException(problem, nameof(options));
        _options = options;
        _allocationBudget = options.PlaybackMegabytes * 1024L * 1024L;
        // The queue holds the waiting replays only; a worker holds the one it plays.
        _queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(options.QueueLength)
        {
            FullMode = BoundedChannelFullMode.Wait, SingleReader = false, SingleWriter = false,
        });
        _workers = new Thread[options.Workers];
        for (int i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = $"replay-verifier-{i}" };
            _workers[i].Start();
        }
    }

    public VerificationOptions Options => _options;

    /// <summary>Replays waiting for a worker now.</summary>
    public int Waiting => _queue.Reader.Count;

    /// <summary>Workers playing a replay back now.</summary>
    public int Busy => Volatile.Read(ref _busy);

    /// <summary>
    /// Whether the replay proves the score in the class: made by this game version at the class's level, played
    /// back to exactly that many correct answers, by a person's hand. Throws <see cref="RankingException"/>
    /// (<see cref="RankingErrorKind.Busy"/>) when the queue is full.
    /// </summary>
    public Task<ReplayVerdict> VerifyAsync(byte[] replay, string className, int score)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (Precheck(replay, className) is { } refused) return Task.FromResult(refused);
        var job = new Job(replay, RankingLevel(className), score, new TaskCompletionSource<ReplayVerdict>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queue.Writer.TryWrite(job))
            throw new RankingException(RankingErrorKind.Busy, "Too many replays are waiting to be verified; try again shortly.");
        return job.Done.Task;
    }

    /// <summary>The refusals that need no playback, or null when the replay is to be played.</summary>
    public static ReplayVerdict? Precheck(byte[] replay, string className)
    {
        int level = RankingLevel(className);
        if (level < 0) return ReplayVerdict.Refused("unknown ranking class");
        if (!ReplayFormat.TryRead(replay, out var read, out var error)) return ReplayVerdict.Refused(error);
        if (ReplayPlayback.Unplayable(read!) is { } other) return ReplayVerdict.Refused(other);
        return read!.Level != level ? WrongLevel(read.Level, level) : null;
    }

    private static int RankingLevel(string className)
    {
        for (int i = 0; i < RankingClasses.All.Count; i++)
            if (RankingClasses.All[i] == className) return i;
        return -1;
    }

    private static ReplayVerdict WrongLevel(int played, int level) =>
        ReplayVerdict.Refused(string.Create(CultureInfo.InvariantCulture,
            $"the replay was played at level {played} ({RankingClasses.ForLevel(played) ?? "none"}), not at this class's level {level} ({RankingClasses.ForLevel(level)})"));

    private void Work()
    {
        Playback? play = null;
        var reader = _queue.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            if (!reader.TryRead(out var job)) continue;
            Interlocked.Increment(ref _busy);
            try
            {
                play ??= _newPlayback();
                job.Done.SetResult(Judge(play(job.Replay, _allocationBudget), job));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A replay that breaks the game is refused like any that does not prove its score; the next one
                // plays on a fresh game of its own.
                job.Done.SetResult(ReplayVerdict.Refused($"the replay does not play back ({e.GetType().Name})"));
            }
            finally
            {
                Interlocked.Decrement(ref _busy);
            }
        }
    }

    private ReplayVerdict Judge((int Score, int Level, string? Fault, float[] CorrectTapSeconds) played, Job job)
    {
        if (played.Fault != null) return ReplayVerdict.Refused(played.Fault);
        if (played.Level != job.Level) return WrongLevel(played.Level, job.Level);
        if (played.Score != job.Score)
            return ReplayVerdict.Refused(string.Create(CultureInfo.InvariantCulture, $"the replay ends with {played.Score} correct answers, not {job.Score}"));
        return HumanFloor.Check(played.CorrectTapSeconds, _options) is { } inhuman ? ReplayVerdict.Refused(inhuman) : ReplayVerdict.Verified;
    }

    /// <summary>Lets the replays already queued be played; the workers end after them.</summary>
    public void Dispose() => _queue.Writer.TryComplete();
}
