using System.Text.Json.Serialization;

namespace Kestrano.Ranking.Wire;

/// <summary>
/// A best score: the body of an insert, and optionally the replay of the challenge that made the score (the replay
/// file in base64), which the server plays back to verify the score before it stores it, with the ticket of the
/// course the server handed out for that challenge.
/// </summary>
public sealed record BestRequest(
    [property: JsonPropertyName("Name")] string Name,
    [property: JsonPropertyName("Score")] int Score,
    [property: JsonPropertyName("Replay")] string? Replay = null,
    [property: JsonPropertyName("Ticket")] string? Ticket = null);
