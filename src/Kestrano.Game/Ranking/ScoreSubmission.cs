using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>
/// One submission of a score: find the name's record in the class, then update it when the score is better, or
/// insert a new record when there is none. A store that keeps best scores in one request does all of it at once,
/// so that a replayed or doubled submission can never lower the record, and sends the challenge's replay with the
/// score when there is one, to prove it. A replay the store does not take leaves the score to be sent once more
/// without it, to be kept unverified where the ranking allows that. It lives until its last callback.
/// </summary>
internal sealed class ScoreSubmission
{
    private readonly ICloudStore _cloud;
    private readonly string _className;
    private readonly string _playerName;
    private readonly int _score;
    private readonly IScoreSubmitter _owner;
    private byte[]? _replay;
    private string? _ticket;
    private bool _replayRefused;
    private Action<CloudError?>? _insertCompleted;
    private Action<CloudError?>? _updateCompleted;

    private ScoreSubmission(ICloudStore cloud, string className, string playerName, int score, IScoreSubmitter owner, byte[]? replay, string? ticket)
    {
        _replay = replay;
        _ticket = replay != null ? ticket : null;
        _cloud = cloud;
        _className = className;
        _playerName = playerName;
        _score = score;
        _owner = owner;
    }

    /// <param name="replay">The replay of the challenge that made the score, sent with it to a store that keeps replays.</param>
    /// <param name="ticket">The ticket of the course the ranking handed out for that challenge, if it was played on one.</param>
    public static void Start(ICloudStore cloud, string className, string playerName, int score, IScoreSubmitter owner, byte[]? replay = null,
        string? ticket = null)
    {
        var submission = new ScoreSubmission(cloud, className, playerName, score, owner, cloud is ICloudReplayStore ? replay : null, ticket);
        if (cloud is ICloudBestScoreStore best)
        {
            best.SaveBest(submission.BestRecord(), submission.BestCompleted);
            return;
        }
        var query = new CloudQuery(className).WhereEqualTo(RankingSchema.NameField, playerName);
        cloud.Find(query, submission.FindCompleted);
    }

    private void FindCompleted(CloudError? error, IReadOnlyList<CloudRecord> records)
    {
        if (_owner.IsGone) return;
        if (error != null)
        {
            if (error.Kind == CloudErrorKind.Banned) _owner.Banned();
            else _owner.Failed();
            return;
        }
        var first = records.Count > 0 ? records[0] : null;
        _owner.FindSucceeded(first);
        if (first != null)
        {
            if (_score <= first.ReadInt32(RankingSchema.ScoreField))
            {
                _owner.NothingWritten();
                return;
            }
            first[RankingSchema.ScoreField] = _score;
            _cloud.Save(first, _updateCompleted ??= SaveCompleted);
            return;
        }
        _cloud.Save(NewRecord(), _insertCompleted ??= InsertCompleted);
    }

    private CloudRecord NewRecord()
    {
        var record = new CloudRecord(_className);
        record[RankingSchema.NameField] = _playerName;
        record[RankingSchema.ScoreField] = _score;
        return record;
    }

    private CloudRecord BestRecord()
    {
        var record = NewRecord();
        if (_replay != null) record[ICloudReplayStore.ReplayField] = _replay;
        if (_replay != null && _ticket != null) record[ICloudTicketStore.TicketField] = _ticket;
        return record;
    }

    private void BestCompleted(CloudError? error, CloudRecord? stored, bool written)
    {
        if (_owner.IsGone) return;
        if (error is { Kind: CloudErrorKind.Unverified } && _replay != null && _cloud is ICloudBestScoreStore best)
        {
            _replay = null;
            _ticket = null;
            _replayRefused = true;
            best.SaveBest(NewRecord(), BestCompleted);
            return;
        }
        if (error != null)
        {
            // As for a save: a name held by another installation, or one the ranking refuses, can never be written under.
            if (error.Kind == CloudErrorKind.Banned) _owner.Banned();
            else if (error.Kind is CloudErrorKind.NameTaken or CloudErrorKind.Forbidden) _owner.NameRefused(unusable: false);
            else if (error.Kind == CloudErrorKind.Refused) _owner.NameRefused(unusable: true);
            // A ranking that takes only proven scores, and this one is not.
            else _owner.Failed();
            return;
        }
        // Only a record left as it was is the score found stored; a written one is this score.
        _owner.FindSucceeded(written ? null : stored);
        if (written && _cloud is ICloudReplayStore) _owner.SealKnown(SealOf(stored));
        if (written) _owner.Written();
        else _owner.NothingWritten();
    }

    private ScoreSeal SealOf(CloudRecord? stored)
    {
        if (stored?[ICloudReplayStore.PendingField] is true) return ScoreSeal.Pending;
        if (stored?[ICloudReplayStore.VerifiedField] is true) return ScoreSeal.Sealed;
        if (_replayRefused) return ScoreSeal.ReplayRefused;
        if (_replay == null) return ScoreSeal.NoReplay;
        // Sent with its replay and kept unmarked: a ranking that hands courses out takes proof only on one of them.
        return _ticket == null && _cloud is ICloudTicketStore { IssuesTickets: true } ? ScoreSeal.NoCourse : ScoreSeal.NoReplay;
    }

    /// <summary>
    /// An insert refused outright carries nothing but the name and the game's own score (never above the cap), so
    /// the refusal is of the name: a name an older version accepted that the ranking no longer takes.
    /// </summary>
    private void InsertCompleted(CloudError? error)
    {
        if (error is { Kind: CloudErrorKind.Refused } && !_owner.IsGone) _owner.NameRefused(unusable: true);
        else SaveCompleted(error);
    }

    private void SaveCompleted(CloudError? error)
    {
        if (_owner.IsGone) return;
        // The name, or the record found under it, belongs to another installation: no later try can succeed.
        if (error is { Kind: CloudErrorKind.NameTaken or CloudErrorKind.Forbidden }) _owner.NameRefused(unusable: false);
        else if (error is { Kind: CloudErrorKind.Banned }) _owner.Banned();
        else if (error != null) _owner.Failed();
        else _owner.Written();
    }
}
