using System.Buffers;
using System.Text.Json;
using Kestrano.Ranking.Wire;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Kestrano.RankingServer;

/// <summary>
/// Reads a small JSON request body: at most <see cref="MaxBytes"/> (a best score with its replay
/// <see cref="MaxBestBytes"/>), a JSON content type, strict shape.
/// </summary>
internal static class JsonBody
{
    public const int MaxBytes = 4096;

    /// <summary>A best score's body with room for a replay in base64 a little over the largest one taken, so that such a replay is refused by its size with its reason.</summary>
    public const int MaxBestBytes = 96 * 1024;

    public static Task<(T? Value, JsonHttpResult<ErrorResponse>? Error)> ReadAsync<T>(HttpRequest request, CancellationToken ct)
        where T : class => ReadAsync<T>(request, MaxBytes, ct);

    public static Task<(T? Value, JsonHttpResult<ErrorResponse>? Error)> ReadAsync<T>(HttpRequest request, int maxBytes, CancellationToken ct)
        where T : class => ReadAsync<T>(request, maxBytes, ApiJson.Options, ct);

    public static async Task<(T? Value, JsonHttpResult<ErrorResponse>? Error)> ReadAsync<T>(HttpRequest request, int maxBytes, JsonSerializerOptions options, CancellationToken ct)
        where T : class
    {
        if (request.ContentLength > maxBytes)
            return (null, TooLarge(request));
        if (!request.HasJsonContentType())
            return (null, ApiErrors.Error(StatusCodes.Status415UnsupportedMediaType, "The body must be JSON."));

        var buffer = ArrayPool<byte>.Shared.Rent(maxBytes + 1);
        try
        {
            var length = 0;
            try
            {
                // Counted here as well as by Kestrel: a chunked body has no length to check up front.
                int read;
                while ((read = await request.Body.ReadAsync(buffer.AsMemory(length, maxBytes + 1 - length), ct)) > 0)
                {
                    length += read;
                    if (length > maxBytes)
                        return (null, TooLarge(request));
                }
            }
            catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                return (null, TooLarge(request));
            }
            catch (BadHttpRequestException)
            {
                // The body's framing is broken (a chunk that is no chunk): the client's fault, and the connection
                // cannot carry another request after it.
                request.HttpContext.Response.Headers.Connection = "close";
                return (null, Malformed());
            }

            try
            {
                var value = JsonSerializer.Deserialize<T>(buffer.AsSpan(0, length), options);
                return value is null
                    ? (null, Malformed())
                    : (value, null);
            }
            catch (JsonException)
            {
                return (null, Malformed());
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// The rest of an oversized body is never read, so Kestrel drops the connection after answering. Saying so in
    /// the answer keeps the client from sending its next request down a connection that is about to close.
    /// </summary>
    private static JsonHttpResult<ErrorResponse> TooLarge(HttpRequest request)
    {
        request.HttpContext.Response.Headers.Connection = "close";
        return ApiErrors.Error(StatusCodes.Status413PayloadTooLarge, "The body is too large.");
    }

    private static JsonHttpResult<ErrorResponse> Malformed() =>
        ApiErrors.Error(StatusCodes.Status400BadRequest, "The body is not a valid request.");
}
