using System.ComponentModel;
using System.Text.Json.Serialization;

namespace Kestrano.Ranking.Wire;

/// <summary>
/// A refusal: a short message for people, and for the refusals a client must tell apart from others of the same
/// status, a code. Clients that know no code read the message alone, as before codes were sent.
/// </summary>
public sealed record ErrorResponse(
    [property: JsonPropertyName("error")] string Error,
    [property: JsonPropertyName("code"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull),
        Description("Only on the 403 that refuses a write of an installation the operator banned: \"banned\".")] string? Code = null)
{
    /// <summary>The code of the 403 that refuses a write because the ranking's operator banned the installation.</summary>
    public const string BannedCode = "banned";
}
