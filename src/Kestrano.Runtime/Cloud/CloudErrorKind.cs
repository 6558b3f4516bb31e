namespace Kestrano.Runtime;

/// <summary>
/// What a failed cloud-store operation means for its caller: only <see cref="Failed"/> may succeed when tried
/// again as it is; the others are answers about the request itself.
/// </summary>
public enum CloudErrorKind
{
    /// <summary>The store could not be reached or failed (network, timeout, a broken answer).</summary>
    Failed,

    /// <summary>The store refused what was asked: a name, score or query it does not accept.</summary>
    Refused,

    /// <summary>The name belongs to another installation.</summary>
    NameTaken,

    /// <summary>The record belongs to another installation.</summary>
    Forbidden,

    /// <summary>The record is not in the store.</summary>
    NotFound,

    /// <summary>The store did not take the replay sent with a score as its proof, or takes only proven scores.</summary>
    Unverified,

    /// <summary>
    /// The store takes nothing more from this installation (its operator banned it): no name and no later try of the
    /// same write can succeed, though reading still works.
    /// </summary>
    Banned,
}
