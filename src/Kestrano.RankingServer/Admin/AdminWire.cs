using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrano.RankingServer;

public sealed record RenameRequest(string Name, string NewName);

public sealed record ReleaseRequest(string Name);

public sealed record BanRequest(string? Reason = null);

/// <summary>
/// A record as the operator sees it; <c>Installation</c> is the SHA-256 of its key; <c>Pending</c>: its proven
/// score waits for the operator's approval or rejection.
/// </summary>
public sealed record AdminRecordResponse(string Id, string Class, string Name, int Score, bool Verified, bool Hidden, string Installation, bool Pending);

/// <summary>The records held pending, highest score first within each class, the classes in level order.</summary>
public sealed record AdminPendingResponse(IReadOnlyList<AdminRecordResponse> Records)
{
    public const int DefaultLimit = 100;
}

/// <summary>Whether the action changed anything (false: it was so already), and what it touched.</summary>
public sealed record AdminActionResponse(
    bool Changed,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? Records = null,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? Names = null);

public sealed record AdminInstallationResponse(string Installation, bool Banned);

/// <summary>One line of the audit log.</summary>
internal sealed record AuditEntry(string At, string Action, string? Target, string? NewName, string? Reason, string Outcome, string Client);

[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    RespectRequiredConstructorParameters = true, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(RenameRequest))]
[JsonSerializable(typeof(ReleaseRequest))]
[JsonSerializable(typeof(BanRequest))]
[JsonSerializable(typeof(AdminRecordResponse))]
[JsonSerializable(typeof(AdminPendingResponse))]
[JsonSerializable(typeof(AdminActionResponse))]
[JsonSerializable(typeof(AdminInstallationResponse))]
[JsonSerializable(typeof(AuditEntry))]
internal sealed partial class AdminWireJson : JsonSerializerContext
{
    /// <summary>The API's strict reading, over the admin shapes.</summary>
    public static JsonSerializerOptions Strict { get; } = new(ApiJson.Options) { TypeInfoResolver = Default };
}
