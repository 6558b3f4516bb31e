using System.Text.Json.Serialization;

namespace Kestrano.Ranking.Wire;

/// <summary>
/// The installation's record after a best score, whether this request wrote it, and whether the stored score is
/// verified by its replay: "verified" is there, true, only then (as in a find answer); "pending" is there, true,
/// when the proven score waits for the operator's look, shown without the seal meanwhile.
/// </summary>
public sealed record BestResponse(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("Name")] string Name,
    [property: JsonPropertyName("Score"), JsonConverter(typeof(WholeScoreConverter))] int Score,
    [property: JsonPropertyName("written")] bool Written,
    [property: JsonPropertyName("verified"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] bool? Verified = null,
    [property: JsonPropertyName("pending"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] bool? Pending = null);
