/*
 * Shapes a refusal as an object with its message under "error".
 */
using System.Text.Json.Serialization;

namespace Kestrano.RankingServer;

public sealed record ErrorResponse([property: JsonPropertyName("error")] string Error);
