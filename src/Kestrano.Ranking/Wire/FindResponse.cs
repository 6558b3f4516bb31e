/*
 * Sets the find answer's shape, which BoardJson writes by hand, so both must change together.
 */
using System.Text.Json.Serialization;

namespace Kestrano.Ranking.Wire;

public sealed record FindResponse([property: JsonPropertyName("results")] IReadOnlyList<RecordResponse> Results);
