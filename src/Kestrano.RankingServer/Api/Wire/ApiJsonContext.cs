using System.Text.Json.Serialization;

namespace Kestrano.RankingServer;

/// <summary>Serialisation code of the wire shapes, made at build time instead of by reflection at run time.</summary>
[JsonSerializable(typeof(CountRequest))]
[JsonSerializable(typeof(FindRequest))]
[JsonSerializable(typeof(InsertRequest))]
[JsonSerializable(typeof(UpdateRequest))]
[JsonSerializable(typeof(CountResponse))]
[JsonSerializable(typeof(FindResponse))]
[JsonSerializable(typeof(RecordResponse))]
[JsonSerializable(typeof(BestResponse))]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(HealthResponse))]
internal sealed partial class ApiJsonContext : JsonSerializerContext;
