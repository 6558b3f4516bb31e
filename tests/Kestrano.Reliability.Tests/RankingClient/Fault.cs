namespace Kestrano.Reliability.Tests.RankingClient;

/// <summary>What the faulty server does with one request.</summary>
public enum Fault
{
    /// <summary>Passes it to the real server and its answer back.</summary>
    None,

    /// <summary>Answers 500 without asking the real server.</summary>
    Refuse500,

    /// <summary>Answers 404 as a server of an older version does for a path it does not have.</summary>
    Refuse404,

    /// <summary>Answers 400 as the server does for a name or query it does not accept, without asking it.</summary>
    Refuse400,

    /// <summary>Takes the request and never answers (past any client timeout).</summary>
    Hang,

    /// <summary>Drops the connection without a byte of answer.</summary>
    CloseBeforeAnswer,

    /// <summary>Starts a 200 answer and drops the connection half-way through it.</summary>
    CloseMidAnswer,

    /// <summary>Answers 200 with JSON cut short.</summary>
    Malformed,

    /// <summary>Answers 200 with well-formed JSON of the wrong shape.</summary>
    WrongShape,

    /// <summary>Answers 200 with a body of several megabytes more than any answer can be.</summary>
    Oversized,

    /// <summary>Lets the real server carry the request out, then drops the connection before answering.</summary>
    ForwardThenCloseBeforeAnswer,

    /// <summary>Lets the real server carry the request out, then drops the connection half-way through the answer.</summary>
    ForwardThenCloseMidAnswer,
}
