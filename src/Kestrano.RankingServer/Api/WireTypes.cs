using System.Text.Json.Serialization;

namespace Kestrano.RankingServer;

// The wire shapes of the API. Field names are those of the ranking record ("Name", "Score"); any field not
// declared here makes a request invalid. Fields with a default may be left out; the others are required.

/// <summary>Equality filters; only "Name" exists. An absent or null Name means no filter.</summary>
public sealed record WhereClause([property: JsonPropertyName("Name")] string? Name = null);

public sealed record CountRequest([property: JsonPropertyName("where")] WhereClause? Where = null);

public sealed record FindRequest(
    [property: JsonPropertyName("where")] WhereClause? Where = null,
    [property: JsonPropertyName("order")] string? Order = null,
    [property: JsonPropertyName("limit")] int? Limit = null);

public sealed record InsertRequest(
    [property: JsonPropertyName("Name")] string Name,
    [property: JsonPropertyName("Score")] int Score);

public sealed record UpdateRequest([property: JsonPropertyName("Score")] int Score);

public sealed record CountResponse([property: JsonPropertyName("count")] long Count);

public sealed record RecordResponse(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("Name")] string Name,
    [property: JsonPropertyName("Score")] int Score);

public sealed record FindResponse([property: JsonPropertyName("results")] IReadOnlyList<RecordResponse> Results);

public sealed record ErrorResponse([property: JsonPropertyName("error")] string Error);

public sealed record HealthResponse([property: JsonPropertyName("status")] string Status);
