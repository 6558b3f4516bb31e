/*
 * Describes one ranking record on the wire, with "id" in lower case but "Name" and "Score"
 * capitalised.
 */
using System.Text.Json.Serialization;

namespace Kestrano.RankingServer;

public sealed record RecordResponse(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("Name")] string Name,
    [property: JsonPropertyName("Score")] int Score);
