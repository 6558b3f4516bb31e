/*
 * Wraps found records in an object under "results", in list order.
 */
using System.Text.Json.Serialization;

namespace Kestrano.RankingServer;

public sealed record FindResponse([property: JsonPropertyName("results")] IReadOnlyList<RecordResponse> Results);
