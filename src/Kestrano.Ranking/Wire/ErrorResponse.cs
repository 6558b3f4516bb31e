/*
 * Carries a refusal's short message as JSON; ApiErrors pairs it with the status.
 */
using System.Text.Json.Serialization;

namespace Kestrano.Ranking.Wire;

public sealed record ErrorResponse([property: JsonPropertyName("error")] string Error);
