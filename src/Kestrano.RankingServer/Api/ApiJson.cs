using System.Text.Json.Serialization;
using System.Text.Json;
using Kestrano.Ranking.Wire;

namespace Kestrano.RankingServer;

/// <summary>Strict JSON: unknown or repeated fields, missing fields, nulls where a value is due and numbers in
/// any form but a plain integer are all refused.</summary>
internal static class ApiJson
{
    public static JsonSerializerOptions Options { get; } = new()
    {
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        NumberHandling = JsonNumberHandling.Strict,
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 8,
        TypeInfoResolver = RankingWireJson.Default,
    };
}
