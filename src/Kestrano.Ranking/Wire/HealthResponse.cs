/*
 * Carries "ok" for a healthy server; otherwise WriteHealth sends error JSON instead.
 */
using System.Text.Json.Serialization;

namespace Kestrano.Ranking.Wire;

public sealed record HealthResponse([property: JsonPropertyName("status")] string Status);
