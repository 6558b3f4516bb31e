namespace Kestrano.Ranking;

/// <summary>
/// The one failure a ranking store reports. Messages are short, fixed texts: they never carry an
/// installation key, a connection string or a stored name, so they are safe to log or show.
/// </summary>
public sealed class RankingException : Exception
{
    public RankingException(RankingErrorKind kind, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        Kind = kind;
    }

    public RankingErrorKind Kind { get; }
}
