using System.Net;
using System.Net.Sockets;
using System.Text;
using CsCheck;
using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.Reliability.Tests.RankingServer;

/// <summary>
/// Requests broken below JSON, in their HTTP framing, sent as raw bytes on a connection of their own: bad request
/// lines and versions, missing or lying Content-Length, broken chunking, both framings at once, bare line feeds,
/// control bytes and floods of headers. No answer is a 5xx (but HTTP's own 505 for a version other than 1.x),
/// nothing refused writes, and the server stays up.
/// </summary>
public sealed class RawRequestFuzzTests(ITestOutputHelper output) : IAsyncLifetime
{
    private readonly TempFolder _folder = new("kestrano-rawfuzz-");
    private readonly InstallationKey _key = InstallationKey.Create();
    private LoopbackServer _server = null!;

    public async ValueTask InitializeAsync() => _server = await LoopbackServer.StartAsync(_folder.Path, "--request-timeout", "5");

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        _folder.Dispose();
    }

    /// <summary>Raw requests, and whether each promises more body than it carries (the server then waits for it).</summary>
    private Gen<(byte[] Raw, bool Stalls)> Requests()
    {
        var method = Gen.Frequency((8, Gen.OneOf("POST", "PUT")), (1, Gen.OneOf("GET", "POS T", "", "post", new string('P', 300), "PO\u0000ST")));
        var anyTarget = Gen.Frequency(
            (8, Gen.OneOf("/v1/classes/HiScore_Easy/count", "/v1/classes/HiScore_Easy/find", "/v1/classes/HiScore_Easy/objects", "/v1/classes/HiScore_Easy/objects/0123456789abcdef0123456789abcdef")),
            (1, Gen.OneOf("*", "http://127.0.0.1/v1/classes/HiScore_Easy/count", "/v1/classes/HiScore_Easy/count?%ZZ", "/%00", "/v1/" + new string('a', 9000), "v1/classes", "/v1/classes/HiScore_Easy/count#x")));
        var anyBody = Gen.OneOf("{}", "{\"Name\":\"Raw\",\"Score\":1}", "{\"Score\":2}", "{\"where\":{\"Name\":\"Raw\"}}", "{\"Na", "\u0000\u0001\u0002", new string(' ', 5000));
        // Mostly a body the route would take, so that the framing is what decides.
        var targetAndBody = Gen.Frequency(
            (3, Gen.OneOf(("/v1/classes/HiScore_Easy/count", "{}"), ("/v1/classes/HiScore_Normal/find", "{\"order\":\"-Score\"}"), ("/v1/classes/HiScore_Hard/objects", "{\"Name\":\"Raw\",\"Score\":1}"))),
            (2, Gen.Select(anyTarget, anyBody)));
        var version = Gen.Frequency((8, Gen.Const("HTTP/1.1")), (1, Gen.OneOf("HTTP/1.0", "HTTP/2.0", "HTTP/1.1x", "", "HTTP/1.1 extra", "http/1.1")));
        var framing = Gen.Int[0, 9];
        var lengthSkew = Gen.OneOf(0, 0, 0, -1, 1, 10, -1000, 100000);
        var extras = Gen.OneOf("", "", "X-A: b\r\n", "Bad Header\r\n", "X-Null: a\u0000b\r\n", "X-Flood: " + new string('f', 20000) + "\r\n",
            string.Concat(Enumerable.Range(0, 200).Select(i => $"X-{i}: {i}\r\n")), "Content-Type: text/plain\r\n", "Expect: 100-continue\r\n");
        var lineEnd = Gen.Frequency((9, Gen.Const("\r\n")), (1, Gen.Const("\n")));
        var auth = Gen.Frequency((3, Gen.Const(true)), (1, Gen.Const(false)));
        return Gen.Select(Gen.Select(method, targetAndBody, version), Gen.Select(framing, lengthSkew, extras, lineEnd), auth, (a, b, withKey) =>
        {
            var (m, (t, content), v) = a;
            var (frame, skew, extra, nl) = b;
            var bytes = Encoding.UTF8.GetBytes(content);
            var head = new StringBuilder($"{m} {t} {v}{nl}");
            if (frame != 1) head.Append(System.Globalization.CultureInfo.InvariantCulture, $"Host: 127.0.0.1{nl}");
            if (frame != 2) head.Append(System.Globalization.CultureInfo.InvariantCulture, $"Content-Type: application/json{nl}");
            if (withKey) head.Append(System.Globalization.CultureInfo.InvariantCulture, $"Authorization: Bearer {_key.ToBearerToken()}{nl}");
            string payload = content;
            bool stalls = false;
            switch (frame)
            {
                case 3: // chunked, well formed
                    head.Append(System.Globalization.CultureInfo.InvariantCulture, $"Transfer-Encoding: chunked{nl}");
                    payload = $"{bytes.Length:x}\r\n{content}\r\n0\r\n\r\n";
                    break;
                case 4: // chunked, lying chunk size
                    head.Append(System.Globalization.CultureInfo.InvariantCulture, $"Transfer-Encoding: chunked{nl}");
                    payload = $"{bytes.Length + 7:x}\r\n{content}\r\n0\r\n\r\n";
                    stalls = true;
                    break;
                case 5: // both framings
                    head.Append(System.Globalization.CultureInfo.InvariantCulture, $"Content-Length: {bytes.Length}{nl}Transfer-Encoding: chunked{nl}");
                    break;
                case 6: // two lengths
                    head.Append(System.Globalization.CultureInfo.InvariantCulture, $"Content-Length: {bytes.Length}{nl}Content-Length: {bytes.Length + 1}{nl}");
                    break;
                case 7: // not a number
                    head.Append(System.Globalization.CultureInfo.InvariantCulture, $"Content-Length: 1e3{nl}");
                    break;
                case 8: // no length at all
                    break;
                default:
                    head.Append(System.Globalization.CultureInfo.InvariantCulture, $"Content-Length: {Math.Max(0, bytes.Length + skew)}{nl}");
                    stalls = skew > 0;
                    break;
            }
            head.Append(extra.Replace("\r\n", nl)).Append(nl);
            return (Encoding.UTF8.GetBytes(head + payload), stalls);
        });
    }

    [Fact]
    public async Task No_framing_gets_a_5xx_or_a_write_and_the_server_stays_up()
    {
        int tried = 0, answered = 0, dropped = 0;
        var statuses = new SortedDictionary<int, int>();
        await Requests().SampleAsync(async request =>
        {
            var (raw, stalls) = request;
            var before = _server.Snapshot();
            var answer = await SendAsync(raw, stalls);
            var after = _server.Snapshot();
            tried++;
            if (answer is not { } text || !text.StartsWith("HTTP/1.1 ", StringComparison.Ordinal))
            {
                dropped++;
                Assert.True(before.SameAs(after), "a request without an answer changed the store");
                return;
            }
            answered++;
            int status = int.Parse(text.AsSpan(9, 3), System.Globalization.CultureInfo.InvariantCulture);
            statuses[status] = statuses.GetValueOrDefault(status) + 1;
            // HTTP's own answer to a version it does not speak is 505; that is Kestrel keeping to the protocol.
            var requestLine = Encoding.UTF8.GetString(raw).Split('\n')[0].TrimEnd('\r');
            if (status == 505 && !requestLine.EndsWith(" HTTP/1.1", StringComparison.Ordinal) && !requestLine.EndsWith(" HTTP/1.0", StringComparison.Ordinal))
            {
                Assert.True(before.SameAs(after));
                return;
            }
            // Whatever refused it, Kestrel's parser, routing or the API, the refusal has the documented body.
            if (status >= 400) Assert.True(HasErrorBody(text), $"{status} without an error body:\n{text[..Math.Min(text.Length, 300)]}");
            Assert.True(status < 500, $"{status} for {Encoding.UTF8.GetString(raw)[..Math.Min(raw.Length, 300)]}:\n{text[..Math.Min(text.Length, 300)]}");
            if (status >= 300) Assert.True(before.SameAs(after), $"a refused request ({status}) changed the store");
        }, iter: Math.Max(100, Knobs.FuzzRequests / 3), threads: 1, print: r => Encoding.UTF8.GetString(r.Raw)[..Math.Min(r.Raw.Length, 400)]);

        using var client = new HttpClient { BaseAddress = _server.Address };
        using var health = await client.GetAsync("healthz");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        output.WriteLine($"{tried} raw requests: {answered} answered ({string.Join(", ", statuses.Select(p => $"{p.Key}×{p.Value}"))}), {dropped} closed without an answer. No 5xx.");
    }

    /// <summary>
    /// Sends the bytes and reads one whole answer (or until the server closes). A request that promises more body
    /// than it carries is followed by a half-close, as a client that gives up would do, so nobody waits for it.
    /// </summary>
    private async Task<string?> SendAsync(byte[] raw, bool stalls)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, _server.Address.Port);
        try
        {
            await socket.SendAsync(raw);
            if (stalls) socket.Shutdown(SocketShutdown.Send);
        }
        catch (SocketException)
        {
            // The server may close before taking everything (a header flood); what it said is read below.
        }
        var received = new MemoryStream();
        var buffer = new byte[16384];
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            int n;
            while (!Complete(received) && (n = await socket.ReceiveAsync(buffer, SocketFlags.None, limit.Token)) > 0) received.Write(buffer, 0, n);
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
        }
        return received.Length == 0 ? null : Encoding.UTF8.GetString(received.ToArray());
    }

    private static bool HasErrorBody(string answer)
    {
        int end = answer.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return end > 0 && answer[..end].Contains("\r\nContent-Type: application/json", StringComparison.OrdinalIgnoreCase)
            && answer.IndexOf("{\"error\":\"", end, StringComparison.Ordinal) > 0;
    }

    /// <summary>Whether the bytes so far hold a whole answer, by its Content-Length or its last chunk.</summary>
    private static bool Complete(MemoryStream received)
    {
        var text = Encoding.UTF8.GetString(received.GetBuffer(), 0, (int)received.Length);
        int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        if (end < 0) return false;
        var head = text[..end];
        var length = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        if (length != null) return Encoding.UTF8.GetByteCount(text[(end + 4)..]) >= int.Parse(length[15..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        return head.Contains("chunked", StringComparison.OrdinalIgnoreCase) ? text.EndsWith("0\r\n\r\n", StringComparison.Ordinal) : false;
    }
}
