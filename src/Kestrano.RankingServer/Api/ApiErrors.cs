using Kestrano.Ranking.Wire;
using Kestrano.Ranking;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Kestrano.RankingServer;

/// <summary>Every refusal is JSON with a short message; nothing from an exception goes out.</summary>
internal static class ApiErrors
{
    public static JsonHttpResult<ErrorResponse> Error(int status, string message) =>
        TypedResults.Json(new ErrorResponse(message), statusCode: status);

    public static JsonHttpResult<ErrorResponse> From(RankingException e) => e.Kind switch
    {
        RankingErrorKind.Invalid => Error(StatusCodes.Status400BadRequest, e.Message),
        RankingErrorKind.Forbidden => Error(StatusCodes.Status403Forbidden, "The record belongs to another installation."),
        RankingErrorKind.NameTaken => Error(StatusCodes.Status409Conflict, "The name is already in use."),
        RankingErrorKind.NotFound => Error(StatusCodes.Status404NotFound, "No such record."),
        // The message says why the replay was not taken: it names nothing of the store, the key or the player.
        RankingErrorKind.Unverified => Error(StatusCodes.Status422UnprocessableEntity, e.Message),
        RankingErrorKind.Busy => Error(StatusCodes.Status503ServiceUnavailable, e.Message),
        RankingErrorKind.Limited => Error(StatusCodes.Status429TooManyRequests, e.Message),
        RankingErrorKind.Banned => Banned(),
        _ => Error(StatusCodes.Status503ServiceUnavailable, "The ranking store is unavailable."),
    };

    /// <summary>How long a client waits before it sends a refused replay again: a replay takes milliseconds.</summary>
    public const string BusyRetrySeconds = "1";

    /// <summary>How long an installation waits before it asks for another challenge past its rate.</summary>
    public const string LimitedRetrySeconds = "60";

    public static JsonHttpResult<ErrorResponse> UnknownClass() =>
        Error(StatusCodes.Status400BadRequest, "Unknown ranking class.");

    /// <summary>
    /// Carries a code beside the message: the other 403 (a record of another installation) sends the player to pick
    /// another name, which a ban would only repeat.
    /// </summary>
    public static JsonHttpResult<ErrorResponse> Banned() =>
        TypedResults.Json(new ErrorResponse("This installation is banned from this ranking: its writes are refused.", ErrorResponse.BannedCode),
            statusCode: StatusCodes.Status403Forbidden);

    public static JsonHttpResult<ErrorResponse> NoKey() =>
        Error(StatusCodes.Status401Unauthorized, "An installation key is required.");
}
