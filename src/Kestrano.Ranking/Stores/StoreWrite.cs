using Kestrano.Names;

namespace Kestrano.Ranking;

/// <summary>
/// One insert or score update waiting for the writer. Its caller may give up while it waits; once the writer
/// has taken it, it runs to the end and its outcome is the committed one.
/// </summary>
internal sealed class StoreWrite
{
    private const int Waiting = 0;
    private const int Taken = 1;
    private const int Abandoned = 2;

    private readonly TaskCompletionSource<RankingRecord> _outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private CancellationTokenRegistration _cancellation;
    private int _state;

    private StoreWrite(StoreWriteKind kind, string className, string? name, string? id, int score, string ownerHash, byte[]? replay = null)
    {
        Replay = replay;
        // Made by the caller's thread: drawing the random part and the skeleton need not hold up the writer.
        Kind = kind;
        NewId = id is null ? RankingRecordId.New() : null;
        Skeleton = name is null ? null : ConfusableSkeleton.Of(name);
        ClassName = className;
        Name = name;
        Id = id;
        Score = score;
        OwnerHash = ownerHash;
    }

    public StoreWriteKind Kind { get; }

    public string ClassName { get; }

    /// <summary>The normalised name of an insert or a best score; null for an update.</summary>
    public string? Name { get; }

    /// <summary>The confusable skeleton of <see cref="Name"/>: a name alike to another installation's is in use.</summary>
    public string? Skeleton { get; }

    /// <summary>The record id of an update; null for an insert.</summary>
    public string? Id { get; }

    /// <summary>The id that an insert (or a best score that inserts) gives its record; null for an update.</summary>
    public string? NewId { get; }

    public int Score { get; }

    public string OwnerHash { get; }

    /// <summary>
    /// The verified replay of a best score, kept with the record when the score is written (which marks it
    /// verified); null for every other write, which leaves the record it writes unverified and without one.
    /// </summary>
    public byte[]? Replay { get; }

    public bool Verified => Replay is not null && !Pending;

    /// <summary>A proven best score kept without the seal until the operator looks at it (see <see cref="RankingRecord.Pending"/>).</summary>
    public bool Pending { get; private init; }

    /// <summary>The canonical course of the replay's challenge (see <see cref="ReplayCourse.Canonical"/>); 0 without a replay.</summary>
    public int Course { get; private init; }

    /// <summary>True when the write may add a record under its name (an insert or a best score).</summary>
    public bool IsInsert => Id is null;

    public Task<RankingRecord> Outcome => _outcome.Task;

    /// <summary>The result once the batch has committed, or the refusal of this write alone.</summary>
    public RankingRecord? Result { get; set; }

    /// <summary>Whether the result was written by this write, or is the stored record left as it was.</summary>
    public bool Wrote { get; set; }

    public RankingException? Refusal { get; set; }

    /// <summary>A new record, checked before it waits for any writer: the class, the name (normalised) and the score.</summary>
    public static StoreWrite Insert(string className, string name, int score, InstallationKey owner, RankingLimits limits)
    {
        ArgumentNullException.ThrowIfNull(owner);
        RankingClasses.Validate(className);
        var normalized = RankingValidation.NormalizeName(name);
        RankingValidation.ValidateScore(score, limits);
        return new(StoreWriteKind.Insert, className, normalized, null, score, owner.Hash);
    }

    /// <summary>This installation's best score of a name in a class: inserted, raised, or left as it is when lower.</summary>
    public static StoreWrite Best(string className, string name, int score, InstallationKey owner, RankingLimits limits, byte[]? replay = null,
        bool pending = false)
    {
        ArgumentNullException.ThrowIfNull(owner);
        RankingClasses.Validate(className);
        var normalized = RankingValidation.NormalizeName(name);
        RankingValidation.ValidateScore(score, limits);
        if (replay is { Length: 0 or > RankingLimits.MaxReplayBytes })
            throw new RankingException(RankingErrorKind.Unverified, "The replay is empty or larger than 64 KiB.");
        int course = 0;
        if (replay is not null && !ReplayCourse.TryReadCourse(replay, out course))
            throw new RankingException(RankingErrorKind.Unverified, "The replay cannot be read.");
        return new(StoreWriteKind.Best, className, normalized, null, score, owner.Hash, replay) { Course = course, Pending = pending && replay is not null };
    }

    /// <summary>A new score for a record, checked the same way; an id that cannot exist is not found.</summary>
    public static StoreWrite Update(string className, string id, int score, InstallationKey owner, RankingLimits limits)
    {
        ArgumentNullException.ThrowIfNull(owner);
        RankingClasses.Validate(className);
        RankingValidation.ValidateScore(score, limits);
        if (!RankingRecordId.IsWellFormed(id))
            throw new RankingException(RankingErrorKind.NotFound, "No such record.");
        return new(StoreWriteKind.Update, className, null, id, score, owner.Hash);
    }

    public void WatchCancellation(CancellationToken ct)
    {
        if (ct.CanBeCanceled)
            _cancellation = ct.Register(static (state, token) =>
            {
                var write = (StoreWrite)state!;
                if (Interlocked.CompareExchange(ref write._state, Abandoned, Waiting) == Waiting)
                    write._outcome.TrySetCanceled(token);
            }, this);
    }

    /// <summary>True when the writer may run it: its caller has not given up.</summary>
    public bool TryTake() => Interlocked.CompareExchange(ref _state, Taken, Waiting) == Waiting;

    /// <summary>Reports the committed result or this write's own refusal.</summary>
    public void Complete()
    {
        _cancellation.Dispose();
        if (Refusal is not null)
            _outcome.TrySetException(Refusal);
        else
            _outcome.TrySetResult(Result!);
    }

    public void Fail(Exception failure)
    {
        _cancellation.Dispose();
        _outcome.TrySetException(failure);
    }
}
