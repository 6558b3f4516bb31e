namespace Kestrano.Ranking;

/// <summary>The operator's word on a proven score held pending.</summary>
public enum PendingDecision
{
    /// <summary>The score stands with its seal.</summary>
    Approve,

    /// <summary>The score stands without the seal, as one sent without proof; its replay is dropped.</summary>
    Reject,
}
