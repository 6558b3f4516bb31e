using System.Text.Json.Serialization;

namespace Kestrano.Ranking.Wire;

/// <summary>A course handed out for one challenge: the seed to play it on, its opaque ticket, and when the ticket expires (ISO 8601).</summary>
public sealed record ChallengeResponse(
    [property: JsonPropertyName("seed")] int Seed,
    [property: JsonPropertyName("ticket")] string Ticket,
    [property: JsonPropertyName("expires")] DateTimeOffset Expires);
