/*
 * Carries only the new score; the record's id comes from the route.
 */
using System.Text.Json.Serialization;

namespace Kestrano.Ranking.Wire;

public sealed record UpdateRequest([property: JsonPropertyName("Score")] int Score);
