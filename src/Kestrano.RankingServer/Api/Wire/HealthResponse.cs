/*
 * Carries a health answer as one text field, "status".
 */
using System.Text.Json.Serialization;

namespace Kestrano.RankingServer;

public sealed record HealthResponse([property: JsonPropertyName("status")] string Status);
