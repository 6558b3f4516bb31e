using System.Buffers.Text;
using System.Text;

namespace Kestrano.RankingServer;

/// <summary>
/// Kestrel refuses a request it cannot parse (a request line with %00, a broken header, a target too long,
/// headers too large) before any middleware sees it, with a bodiless answer that closes the connection. This
/// rewrites such an answer head into the same one with the API's <c>{"error":"…"}</c> body, so every refusal
/// reads alike. Only heads Kestrel writes that way are touched: an error status, Content-Length 0,
/// Connection: close and no Content-Type; every answer the application makes carries a Content-Type.
/// </summary>
internal static class BareRefusalBody
{
    private static ReadOnlySpan<byte> StatusLineStart => "HTTP/1.1 "u8;
    private static ReadOnlySpan<byte> EmptyLength => "\r\nContent-Length: 0\r\n"u8;
    private static ReadOnlySpan<byte> Close => "\r\nConnection: close\r\n"u8;
    private static ReadOnlySpan<byte> ContentType => "\r\nContent-Type:"u8;
    private static ReadOnlySpan<byte> HeadEnd => "\r\n\r\n"u8;

    /// <summary>The answer to write instead of <paramref name="written"/>, or null to write it as it is.</summary>
    public static byte[]? Rewrite(ReadOnlySpan<byte> written)
    {
        if (written.Length < StatusLineStart.Length + 3 || written.Length > 2048 || !written.StartsWith(StatusLineStart)
            || !written.EndsWith(HeadEnd))
            return null;
        if (!Utf8Parser.TryParse(written.Slice(StatusLineStart.Length, 3), out int status, out _) || status is < 400 or > 599)
            return null;
        var head = written[..^2];
        var length = head.IndexOf(EmptyLength);
        if (length < 0 || head.IndexOf(Close) < 0 || head.IndexOf(ContentType) >= 0)
            return null;

        var body = Encoding.UTF8.GetBytes(RankingServerApp.ErrorJson(MessageFor(status)));
        var answer = new StringBuilder()
            .Append(Encoding.ASCII.GetString(head[..length]))
            .Append("\r\nContent-Type: application/json; charset=utf-8")
            .Append("\r\nContent-Length: ").Append(body.Length)
            .Append(Encoding.ASCII.GetString(head[(length + EmptyLength.Length - 2)..]))
            .Append("\r\n");
        var bytes = Encoding.ASCII.GetBytes(answer.ToString());
        return [.. bytes, .. body];
    }

    public static string MessageFor(int status) => status switch
    {
        400 => "The request is malformed.",
        408 => "The request took too long.",
        413 => "The body is too large.",
        414 => "The address is too long.",
        431 => "The request headers are too large.",
        505 => "The HTTP version is not supported.",
        _ => "The request was refused.",
    };
}
