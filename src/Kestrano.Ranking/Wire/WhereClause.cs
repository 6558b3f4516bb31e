using System.Text.Json.Serialization;

namespace Kestrano.Ranking.Wire;

// The wire shapes of the API use the ranking record's own field names ("Name", "Score"); a field that is not
// declared is refused. Fields with a default may be left out; the others are required.

/// <summary>Equality filters; only "Name" exists. An absent or null Name means no filter.</summary>
public sealed record WhereClause([property: JsonPropertyName("Name")] string? Name = null);
