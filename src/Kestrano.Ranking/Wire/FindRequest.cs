/*
 * Asks for a class's records; Find takes only a null or "-Score" order, refuses negative limits
 * and caps larger ones.
 */
using System.Text.Json.Serialization;

namespace Kestrano.Ranking.Wire;

public sealed record FindRequest(
    [property: JsonPropertyName("where")] WhereClause? Where = null,
    [property: JsonPropertyName("order")] string? Order = null,
    [property: JsonPropertyName("limit")] int? Limit = null);
