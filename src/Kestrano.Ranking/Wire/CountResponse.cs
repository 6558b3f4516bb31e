/*
 * Answers a count with one long, whether freshly read or cached.
 */
using System.Text.Json.Serialization;

namespace Kestrano.Ranking.Wire;

public sealed record CountResponse([property: JsonPropertyName("count")] long Count);
