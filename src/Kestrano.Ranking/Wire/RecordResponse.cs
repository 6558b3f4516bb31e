using System.Text.Json.Serialization;

namespace Kestrano.Ranking.Wire;

/// <summary>A record as the API gives it; "verified" is there, true, only on a record whose replay proved its score.</summary>
public sealed record RecordResponse(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("Name")] string Name,
    [property: JsonPropertyName("Score"), JsonConverter(typeof(WholeScoreConverter))] int Score,
    [property: JsonPropertyName("verified"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] bool? Verified = null);
