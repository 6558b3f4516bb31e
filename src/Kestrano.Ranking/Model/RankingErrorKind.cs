namespace Kestrano.Ranking;

/// <summary>Why a ranking store refused or failed an operation.</summary>
public enum RankingErrorKind
{
    /// <summary>A class name, player name, score, limit or id that the ranking does not accept.</summary>
    Invalid,

    /// <summary>The record belongs to another installation.</summary>
    Forbidden,

    /// <summary>The player name belongs to another installation.</summary>
    NameTaken,

    /// <summary>No record with that id in that class.</summary>
    NotFound,

    /// <summary>The store does not offer the operation (a ranking server of an older version).</summary>
    NotSupported,

    /// <summary>
    /// The replay sent with a score does not prove it (another level, another score, not a person's play, a game
    /// version the ranking does not know, a damaged file), or the ranking takes only scores with a replay.
    /// </summary>
    Unverified,

    /// <summary>The installation asked for more than the ranking grants it in a while (challenge tickets).</summary>
    Limited,

    /// <summary>Too many replays are waiting to be verified; the same request may succeed a little later.</summary>
    Busy,

    /// <summary>The store could not be reached or answered badly (I/O, network, timeout, malformed answer).</summary>
    Unavailable,

    /// <summary>
    /// The ranking's operator has banned the installation: every write it sends is refused, whatever it carries,
    /// until the operator lifts the ban. Neither another name nor sending it again changes that.
    /// </summary>
    Banned,
}
