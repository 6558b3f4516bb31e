/*
 * Sends hand-written HTTP requests over a plain TCP socket to a server started for each test, and
 * checks that each refusal carries its expected status and one JSON error body. Raw text is used
 * because several cases are malformed in ways an HTTP client library would not send. Each row of
 * Refusals goes through SendAsync, which reads until Whole sees a complete answer; the test then
 * splits that text at the first blank line into head and body.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Kestrano.Testing;

namespace Kestrano.Reliability.Tests.RankingServer;

/// <summary>
/// Every refusal reads alike, whichever stage of the pipeline makes it: Kestrel's parser (a %00 in the path, a
/// broken header, a target or headers too large, another HTTP version), routing (no such path or method) and
/// the API itself all answer the documented <c>{"error":"…"}</c> as JSON.
/// </summary>
public sealed partial class ErrorBodyTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new("kestrano-errorbody-");
    private LoopbackServer _server = null!;

    public async ValueTask InitializeAsync() => _server = await LoopbackServer.StartAsync(_folder.Path);

    public async ValueTask DisposeAsync()
    {
        // The server was started on the folder's path, so it is stopped before the folder is
        // disposed.
        await _server.DisposeAsync();
        _folder.Dispose();
    }

    /// <summary>
    /// Each row holds a label for the failure message, the exact request text and the expected
    /// status. Content-Length must match the body, as 2 does for {}, or the server would wait for
    /// more bytes or read too few.
    /// </summary>
    public static TheoryData<string, string, int> Refusals => new()
    {
        { "path with %00", "POST /v1/classes/HiScore_Easy%00/count HTTP/1.1\r\nHost: h\r\nContent-Type: application/json\r\nContent-Length: 2\r\n\r\n{}", 400 },
        { "bare %00", "GET /%00 HTTP/1.1\r\nHost: h\r\n\r\n", 400 },
        { "header without colon", "GET /healthz HTTP/1.1\r\nHost: h\r\nBad Header\r\n\r\n", 400 },
        { "no Host", "GET /healthz HTTP/1.1\r\n\r\n", 400 },
        { "garbage request line", "GARBAGE\r\n\r\n", 400 },
        { "target too long", "GET /" + new string('a', 20000) + " HTTP/1.1\r\nHost: h\r\n\r\n", 414 },
        { "headers too large", "GET /healthz HTTP/1.1\r\nHost: h\r\nX-Big: " + new string('b', 20000) + "\r\n\r\n", 431 },
        { "another HTTP version", "GET /healthz HTTP/2.0\r\nHost: h\r\n\r\n", 505 },
        { "unknown route", "POST /nowhere HTTP/1.1\r\nHost: h\r\nContent-Length: 0\r\n\r\n", 404 },
        { "wrong method", "DELETE /v1/classes/HiScore_Easy/count HTTP/1.1\r\nHost: h\r\n\r\n", 405 },
        { "health by POST", "POST /healthz HTTP/1.1\r\nHost: h\r\nContent-Length: 0\r\n\r\n", 405 },
        { "unknown class", "POST /v1/classes/Nope/count HTTP/1.1\r\nHost: h\r\nContent-Type: application/json\r\nContent-Length: 2\r\n\r\n{}", 400 },
        { "body not JSON", "POST /v1/classes/HiScore_Easy/count HTTP/1.1\r\nHost: h\r\nContent-Type: text/plain\r\nContent-Length: 2\r\n\r\n{}", 415 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Every_refusal_answers_the_documented_error_body(string what, string raw, int status)
    {
        var answer = await SendAsync(raw);

        Assert.True(answer.StartsWith($"HTTP/1.1 {status} ", StringComparison.Ordinal), $"{what}: {answer}");
        var end = answer.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        Assert.Contains("\r\nContent-Type: application/json", answer[..end], StringComparison.OrdinalIgnoreCase);
        Assert.Matches(ErrorBody(), answer[(end + 4)..]);
    }

    /// <summary>
    /// The optional groups accept a chunked body as well as a plain one, since the text is not
    /// de-chunked: {"error":"x"} is 13 bytes and may arrive as d, the object, then the closing 0
    /// chunk. The anchors reject any additional field.
    /// </summary>
    [GeneratedRegex("""^(?:[0-9a-f]+\r\n)?\{"error":"[^"]+"\}(?:\r\n0\r\n\r\n)?$""")]
    private static partial Regex ErrorBody();

    private async Task<string> SendAsync(string raw)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, _server.Address.Port);
        await socket.SendAsync(Encoding.ASCII.GetBytes(raw));
        var received = new StringBuilder();
        var buffer = new byte[8192];
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        int n;
        // Whole is tested before each receive, because on a connection kept open another receive
        // would wait until the ten-second limit cancels it and the test throws. Zero bytes means
        // the server closed, which ends the loop with whatever arrived.
        while (!Whole(received.ToString()) && (n = await socket.ReceiveAsync(buffer, SocketFlags.None, limit.Token)) > 0)
            received.Append(Encoding.UTF8.GetString(buffer, 0, n));
        return received.ToString();
    }

    /// <summary>A head and all of its body, by Content-Length or the last chunk (a kept-alive answer never closes).</summary>
    private static bool Whole(string text)
    {
        int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        if (end < 0) return false;
        var length = Regex.Match(text[..end], @"\r\nContent-Length: (\d+)", RegexOptions.IgnoreCase);
        // With the blank line at index 100 and a Content-Length of 20, the answer is complete at
        // 124 characters: 100, the 4 of the separator and 20.
        return length.Success ? text.Length - end - 4 >= int.Parse(length.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : text.EndsWith("0\r\n\r\n", StringComparison.Ordinal);
    }
}
