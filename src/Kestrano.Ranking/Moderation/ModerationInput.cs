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

    /// <summary>A ban's reason, kept short and on one line.</summary>
    public static string? Reason(string? reason)
    {
        if (string.IsNullOrWhiteSpace(reason))
            return null;
        var line = new string(reason.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return line.Length <= 200 ? line : line[..200];
    }
}
