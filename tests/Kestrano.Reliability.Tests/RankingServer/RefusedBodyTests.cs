/*
 * Runs raw HTTP requests against a live loopback server and checks how it refuses bodies it will
 * not read to the end. xUnit builds a new instance for each test case, so each case gets its own
 * folder and server, and a store nobody else has written to. Two tests speak over a bare socket,
 * because they need broken framing or the exact answer text, and read it through ReadToEndAsync,
 * which returns only once the server has closed the connection. The third uses HttpClient to see
 * the same thing from an ordinary client that reuses connections.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kestrano.Testing;

namespace Kestrano.Reliability.Tests.RankingServer;

/// <summary>
/// A body over the limit, or one whose framing is broken, is refused without being read to its end, so the server
/// drops that connection. It has to say so in its answer; otherwise a client's next request goes down the dying
/// connection and fails.
/// </summary>
public sealed class RefusedBodyTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new("kestrano-oversize-");
    private LoopbackServer _server = null!;

    public async ValueTask InitializeAsync() => _server = await LoopbackServer.StartAsync(_folder.Path);

    /// <summary>
    /// The server goes first, since it was started on the folder that is deleted after it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        _folder.Dispose();
    }

    /// <summary>
    /// The rows without 413 show that a wrong path, method, class or missing bearer token is
    /// answered ahead of the size, and that those answers must close the connection too.
    /// </summary>
    [Theory]
    [InlineData("POST", "/v1/classes/HiScore_Easy/count", 413)]
    [InlineData("POST", "/v1/classes/HiScore_Easy/objects", 401)]
    [InlineData("POST", "/v1/classes/Nope/find", 400)]
    [InlineData("DELETE", "/v1/classes/HiScore_Easy/count", 405)]
    [InlineData("POST", "/nowhere", 404)]
    public async Task The_answer_to_an_oversized_body_closes_the_connection_it_came_on(string method, string path, int status)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, _server.Address.Port);
        // The fixed text adds 21 bytes, so the body is 6021 bytes long.
        var body = "{\"where\":{\"Name\":\"" + new string('n', 6000) + "\"}}";
        // HTTP/1.1 keeps a connection open by default and the request does not ask for a close, so
        // the header checked below is the server's own decision.
        var head = $"{method} {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\n\r\n";
        await socket.SendAsync(Encoding.UTF8.GetBytes(head + body));

        var answer = await ReadToEndAsync(socket);

        Assert.StartsWith($"HTTP/1.1 {status} ", answer);
        Assert.Contains("\r\nConnection: close\r\n", answer, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The first body really is 24 bytes long, so only the added chunked header spoils it: read as
    /// chunks, it starts with a brace where a hexadecimal size belongs. In the second, "zz" is no
    /// hexadecimal size either.
    /// </summary>
    [Theory]
    [InlineData("Content-Length: 24\r\nTransfer-Encoding: chunked\r\n", "{\"Name\":\"Raw\",\"Score\":1}")]
    [InlineData("Transfer-Encoding: chunked\r\n", "zz\r\n{\"Name\":\"Raw\",\"Score\":1}\r\n0\r\n\r\n")]
    public async Task A_body_whose_chunks_are_broken_is_refused_with_400_and_writes_nothing(string framing, string body)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, _server.Address.Port);
        var key = Kestrano.Ranking.InstallationKey.Create();
        // The request carries a well-formed token, so the 400 comes from the framing and not from
        // a missing key. The framing text ends its own last line; the extra line break after it
        // closes the head.
        var head = $"POST /v1/classes/HiScore_Easy/objects HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\n" +
            $"Authorization: Bearer {key.ToBearerToken()}\r\n{framing}\r\n";
        await socket.SendAsync(Encoding.UTF8.GetBytes(head + body));

        var answer = await ReadToEndAsync(socket);

        Assert.StartsWith("HTTP/1.1 400 ", answer);
        Assert.Contains("\r\nConnection: close\r\n", answer, StringComparison.OrdinalIgnoreCase);
        Assert.Empty(_server.Snapshot().Records);
    }

    [Fact]
    public async Task A_client_goes_on_after_its_oversized_request_as_if_nothing_had_happened()
    {
        using var client = new HttpClient { BaseAddress = _server.Address };
        var big = new string('x', 5000);
        // One client keeps a pool of connections, so each small request may be given the one just
        // refused. Repeating the pair 25 times gives a failure that depends on timing more chances
        // to show.
        for (int i = 0; i < 25; i++)
        {
            using var refused = await client.PostAsync("v1/classes/HiScore_Easy/count", new StringContent("{\"where\":{\"Name\":\"" + big + "\"}}", Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, refused.StatusCode);
            using var next = await client.PostAsync("v1/classes/HiScore_Easy/count", new StringContent("{}", Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.OK, next.StatusCode);
        }
    }

    /// <summary>
    /// A receive of 0 bytes means the peer has closed. If the server leaves the connection open,
    /// the token cancels the receive after ten seconds and the test fails with an exception.
    /// Decoding waits for the end, so a character split between two receives stays whole.
    /// </summary>
    private static async Task<string> ReadToEndAsync(Socket socket)
    {
        var received = new MemoryStream();
        var buffer = new byte[8192];
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        int n;
        while ((n = await socket.ReceiveAsync(buffer, SocketFlags.None, limit.Token)) > 0) received.Write(buffer, 0, n);
        return Encoding.UTF8.GetString(received.ToArray());
    }
}
