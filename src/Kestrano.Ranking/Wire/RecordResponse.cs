using System.Text.Json.Serialization;

namespace Kestrano.Ranking.Wire;

public sealed record RecordResponse(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("Name")] string Name,
    [property: JsonPropertyName("Score"), JsonConverter(typeof(WholeScoreConverter))] int Score);
