/*
 * Answers a count as an object with the total under "count".
 */
using System.Text.Json.Serialization;

namespace Kestrano.RankingServer;

public sealed record CountResponse([property: JsonPropertyName("count")] long Count);
