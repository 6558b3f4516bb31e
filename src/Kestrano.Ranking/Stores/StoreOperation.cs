using System.Data.Common;

namespace Kestrano.Ranking;

/// <summary>Turns whatever the database layer throws into the ranking's own failure kinds.</summary>
internal static class StoreOperation
{
    public const string UnavailableMessage = "The ranking store is unavailable.";

    public static async Task<T> RunAsync<T>(Func<Task<T>> operation, CancellationToken ct)
    {
        try
        {
            return await operation();
        }
        catch (RankingException)
        {
            throw;
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException or TimeoutException
                                      or InvalidOperationException or OperationCanceledException)
        {
            throw new RankingException(RankingErrorKind.Unavailable, UnavailableMessage, e);
        }
    }

    /// <summary>Checks the class and returns the name filter in its normalised form.</summary>
    public static string? ValidateRead(string className, string? nameEquals)
    {
        RankingClasses.Validate(className);
        return nameEquals is null ? null : RankingValidation.NormalizeName(nameEquals);
    }
}
