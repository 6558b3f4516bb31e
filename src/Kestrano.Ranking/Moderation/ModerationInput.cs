namespace Kestrano.Ranking;

/// <summary>Checks what an operator names before any store looks it up.</summary>
public static class ModerationInput
{
    /// <summary>An installation is the lowercase hex SHA-256 of its key; anything else names none.</summary>
    public static string OwnerHash(string? ownerHash)
    {
        if (ownerHash is not { Length: 64 } || !ownerHash.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f')))
            throw new RankingException(RankingErrorKind.Invalid, "An installation is the 64 lowercase hex digits of its key's SHA-256.");
        return ownerHash;
    }

    public static string RecordId(string? id) =>
        id is not null && RankingRecordId.IsWellFormed(id) ? id : throw new RankingException(RankingErrorKind.NotFound, "No such record.");

    /// <summary>The most records one list of pending records holds.</summary>
    public const int MaxPendingList = 1000;

    /// <summary>A list's length: 1 to <see cref="MaxPendingList"/>.</summary>
    public static int ListLimit(int limit) =>
        limit is >= 1 and <= MaxPendingList ? limit
            : throw new RankingException(RankingErrorKind.Invalid, $"A list holds 1 to {MaxPendingList} records.");

    /// <summary>A class to list, or null for all of them.</summary>
    public static IReadOnlyList<string> Classes(string? className)
    {
        if (className is null)
            return RankingClasses.All;
        RankingClasses.Validate(className);
        return [className];
    }

    /// <summary>A ban's reason, kept short and on one line.</summary>
    public static string? Reason(string? reason)
    {
        if (string.IsNullOrWhiteSpace(reason))
            return null;
        var line = new string(reason.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return line.Length <= 200 ? line : line[..200];
    }
}
