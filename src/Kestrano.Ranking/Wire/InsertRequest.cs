/*
 * Holds a new record's fields; neither has a default, so omitting one is refused.
 */
using System.Text.Json.Serialization;

namespace Kestrano.Ranking.Wire;

public sealed record InsertRequest(
    [property: JsonPropertyName("Name")] string Name,
    [property: JsonPropertyName("Score")] int Score);
