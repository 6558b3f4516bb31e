namespace Kestrano.Reliability.Tests.RankingServer;

/// <summary>Who a generated request claims to be.</summary>
public enum FuzzAuth { None, Alice, Bob, Garbage, WrongScheme, Twice }

/// <summary>Which record a generated update aims at: one stored earlier, or an id that is not a record.</summary>
public readonly record struct FuzzTarget(int StoredIndex, string? Literal);

/// <summary>One generated HTTP request to the ranking server, as raw as HttpClient lets it be.</summary>
public sealed record FuzzRequest(string Endpoint, string Method, string ClassSegment, FuzzTarget Target, string? ContentType, FuzzAuth Auth, byte[] Body, string? RawPath)
{
    public override string ToString() =>
        $"{Method} {RawPath ?? ClassSegment} [{Endpoint}] target={Target} type={ContentType ?? "none"} auth={Auth} body({Body.Length})={Shown}";

    private string Shown
    {
        get
        {
            var text = System.Text.Encoding.UTF8.GetString(Body);
            return text.Length > 300 ? text[..300] + "…" : text;
        }
    }
}
