using System.Text.Json.Serialization;

namespace Kestrano.Ranking.Wire;

/// <summary>The installation's record after a best score, and whether this request wrote it.</summary>
public sealed record BestResponse(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("Name")] string Name,
    [property: JsonPropertyName("Score"), JsonConverter(typeof(WholeScoreConverter))] int Score,
    [property: JsonPropertyName("written")] bool Written);
