/*
 * Carries only the new score, so an update cannot rename a record.
 */
using System.Text.Json.Serialization;

namespace Kestrano.RankingServer;

public sealed record UpdateRequest([property: JsonPropertyName("Score")] int Score);
