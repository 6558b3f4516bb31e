using System.Text.Json.Serialization;

namespace Kestrano.Ranking.Wire;

/// <summary>
/// Serialisation code of the API's wire shapes, made at build time instead of by reflection at run time. The
/// server reads requests with it (strictly, see its own options) and writes answers; the game's client writes
/// requests and reads answers with the same shapes, so the two cannot drift apart. Absent optional fields are
/// left out rather than written as null; a field without a default that an answer leaves out, or gives as null,
/// makes the answer malformed.
/// </summary>
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    RespectRequiredConstructorParameters = true, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(CountRequest))]
[JsonSerializable(typeof(FindRequest))]
[JsonSerializable(typeof(InsertRequest))]
[JsonSerializable(typeof(BestRequest))]
[JsonSerializable(typeof(ChallengeRequest))]
[JsonSerializable(typeof(ChallengeResponse))]
[JsonSerializable(typeof(UpdateRequest))]
[JsonSerializable(typeof(CountResponse))]
[JsonSerializable(typeof(FindResponse))]
[JsonSerializable(typeof(RecordResponse))]
[JsonSerializable(typeof(BestResponse))]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(HealthResponse))]
public sealed partial class RankingWireJson : JsonSerializerContext;
