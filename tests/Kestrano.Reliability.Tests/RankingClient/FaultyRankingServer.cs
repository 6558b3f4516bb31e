/*
 * Stands in front of a real HTTP server on a raw TCP socket, so that a test can refuse, garble,
 * stall or cut an answer at a chosen point. The constructor starts listening and accepting; each
 * connection then gets its own task, which reads a request, asks the rule for a fault, logs the
 * request and either answers or drops the connection. The connections share the request counter,
 * the log and the upstream client. Disposal cancels the token that the accept loop and the waits
 * hang on, then closes the sockets.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestrano.Reliability.Tests.RankingClient;

/// <summary>One request as the faulty server read it.</summary>
public sealed record SeenRequest(int Index, string Method, string Path, string Body, Fault Fault, bool Forwarded);

/// <summary>
/// A tiny HTTP/1.1 server on loopback in front of the real ranking server: each request is passed through or
/// answered with a fault chosen by <see cref="Rule"/>. It reads requests the way the game's client sends them
/// (a Content-Length body, keep-alive connections).
/// </summary>
public sealed class FaultyRankingServer : IAsyncDisposable
{
    /// <summary>
    /// 12,582,912 bytes: both the length announced in the header and the number of bytes sent.
    /// </summary>
    private const int OversizedBytes = 12 * 1024 * 1024;
    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run at once. The number is
    /// known only after Start, which is why Address is set after it.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly HttpClient _upstream;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentBag<TcpClient> _connections = [];
    private readonly ConcurrentQueue<SeenRequest> _seen = new();
    private int _index;
    private Task _accepting = Task.CompletedTask;

    public FaultyRankingServer(Uri upstream)
    {
        _upstream = new HttpClient { BaseAddress = upstream, Timeout = TimeSpan.FromSeconds(30) };
        _listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
        // Runs up to the first pending accept and then returns here; the task is kept so that
        // DisposeAsync can wait for the loop to end.
        _accepting = AcceptAsync();
    }

    public Uri Address { get; }

    /// <summary>Chooses the fault for each request; by default every request passes.</summary>
    public Func<SeenRequest, Fault> Rule { get; set; } = _ => Fault.None;

    /// <summary>
    /// A copy taken at the time of the call: requests that come later do not appear in a list
    /// already handed out.
    /// </summary>
    public IReadOnlyList<SeenRequest> Seen => [.. _seen];

    /// <summary>How long each passed-through request waits before it goes on: a slow but working network.</summary>
    public TimeSpan Delay { get; set; }

    /// <summary>Requests of a kind: "count", "find", "insert" or "update".</summary>
    public static string KindOf(string method, string path) =>
        path.EndsWith("/count", StringComparison.Ordinal) ? "count"
        : path.EndsWith("/find", StringComparison.Ordinal) ? "find"
        : method == "POST" && path.EndsWith("/objects", StringComparison.Ordinal) ? "insert"
        : method == "POST" && path.EndsWith("/best", StringComparison.Ordinal) ? "best"
        : method == "PUT" ? "update" : "other";

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener is the normal way out of this loop, so
            // these exceptions end it quietly.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Recorded before it is served, because reading a request takes no token: disposal has
            // to close the client to end a pending read.
            _connections.Add(client);
            // Not awaited, so a connection that hangs does not keep others from being accepted.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            using (client)
            {
                var stream = client.GetStream();
                while (!_stop.IsCancellationRequested)
                {
                    // One connection carries its requests one after another. Null means that the
                    // client closed it or sent too long a head.
                    var request = await ReadRequestAsync(stream);
                    if (request == null) return;
                    var (method, path, headers, body) = request.Value;
                    // Indexes start at 1 and run across all connections. The rule sees Fault None
                    // and Forwarded false here, whatever it goes on to choose; the logged copy
                    // carries the outcome.
                    var probe = new SeenRequest(Interlocked.Increment(ref _index), method, path, Encoding.UTF8.GetString(body), Fault.None, false);
                    var fault = Rule(probe);
                    bool forward = fault is Fault.None or Fault.ForwardThenCloseBeforeAnswer or Fault.ForwardThenCloseMidAnswer;
                    // Logged before the delay, the forwarding and the answer, so a test can
                    // already see a request that is still hanging. Forwarded therefore tells the
                    // decision, not that the upstream call succeeded.
                    _seen.Enqueue(probe with { Fault = fault, Forwarded = forward });

                    (int Status, byte[] Body) answer = (0, []);
                    // The delay also holds for the two faults that forward and then drop; the
                    // other faults act at once.
                    if (forward && Delay > TimeSpan.Zero) await Task.Delay(Delay, _stop.Token);
                    // The upstream call is complete before the switch, so with a forward-then-drop
                    // fault the real server has handled the request although the client never gets
                    // the answer.
                    if (forward) answer = await ForwardAsync(method, path, headers, body);
                    switch (fault)
                    {
                        case Fault.None:
                            await WriteAsync(stream, answer.Status, answer.Body);
                            // Continue belongs to the while loop, not the switch: the connection
                            // stays open for the next request.
                            continue;
                        case Fault.Refuse404:
                            await WriteAsync(stream, 404, "{\"error\":\"Not found.\"}"u8.ToArray());
                            continue;
                        case Fault.Refuse400:
                            await WriteAsync(stream, 400, "{\"error\":\"The name contains an invalid character.\"}"u8.ToArray());
                            continue;
                        case Fault.Refuse500:
                            await WriteAsync(stream, 500, "{\"error\":\"Internal error.\"}"u8.ToArray());
                            continue;
                        case Fault.Malformed:
                            // The Content-Length matches this cut text, so the HTTP answer is
                            // whole and only the JSON parsing fails, unlike the faults that drop
                            // the connection midway.
                            await WriteAsync(stream, 200, "{\"results\":[{\"id\":\"0123456789abcdef0123456789abcdef\",\"Na"u8.ToArray());
                            continue;
                        case Fault.WrongShape:
                            await WriteAsync(stream, 200, "{\"count\":\"many\",\"results\":{\"id\":7},\"Name\":[],\"Score\":1.5}"u8.ToArray());
                            continue;
                        case Fault.Oversized:
                            await WriteOversizedAsync(stream);
                            continue;
                        case Fault.Hang:
                            // Holds the connection open until disposal cancels the token; the
                            // exception from that is caught below.
                            await Task.Delay(Timeout.Infinite, _stop.Token);
                            return;
                        case Fault.CloseBeforeAnswer:
                        case Fault.ForwardThenCloseBeforeAnswer:
                            // Lingering with a timeout of zero makes the close a reset instead of
                            // an orderly end. The close itself comes from the using block on
                            // return.
                            client.Client.LingerState = new LingerOption(true, 0);
                            return;
                        case Fault.CloseMidAnswer:
                        case Fault.ForwardThenCloseMidAnswer:
                            // Announces 400 bytes of body but sends only 18, so the client is left
                            // waiting for the rest when the reset comes. After a forward, the real
                            // answer is discarded and this fixed text is sent in its place.
                            var head = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 400\r\n\r\n{\"results\":[{\"id\":");
                            await stream.WriteAsync(head, _stop.Token);
                            await stream.FlushAsync(_stop.Token);
                            client.Client.LingerState = new LingerOption(true, 0);
                            return;
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away or the test is over.
        }
    }

    private async Task<(int, byte[])> ForwardAsync(string method, string path, Dictionary<string, string> headers, byte[] body)
    {
        // A leading slash would resolve from the host's root and lose any path in the base
        // address: under a base path of /v1/, "/objects" drops the v1 while "objects" keeps it.
        using var message = new HttpRequestMessage(new HttpMethod(method), path.TrimStart('/'));
        // Set even for an empty body, because the content type header can only be attached to a
        // content.
        message.Content = new ByteArrayContent(body);
        if (headers.TryGetValue("content-type", out var type)) message.Content.Headers.TryAddWithoutValidation("Content-Type", type);
        if (headers.TryGetValue("authorization", out var auth)) message.Headers.TryAddWithoutValidation("Authorization", auth);
        // An error status does not throw here, so the real server's own refusals reach the client
        // with their status and body.
        using var response = await _upstream.SendAsync(message, _stop.Token);
        return ((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync(_stop.Token));
    }

    private async Task WriteAsync(NetworkStream stream, int status, byte[] body)
    {
        // The length counts bytes, not characters; on a connection that stays open it is how the
        // client knows where the answer ends.
        var head = $"HTTP/1.1 {status} {(status < 300 ? "OK" : "Error")}\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {body.Length}\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
        await stream.WriteAsync(body, _stop.Token);
        await stream.FlushAsync(_stop.Token);
    }

    private async Task WriteOversizedAsync(NetworkStream stream)
    {
        var start = "{\"count\":1,\"results\":["u8.ToArray();
        var head = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {OversizedBytes}\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
        await stream.WriteAsync(start, _stop.Token);
        // Each entry is 63 bytes, so a block is 63,000. After the 22 bytes of the start, 199 whole
        // blocks and a last piece of 45,890 bytes fill the announced length exactly. The last
        // piece ends inside an entry, so the JSON is never closed.
        var filler = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("{\"id\":\"0123456789abcdef0123456789abcdef\",\"Name\":\"x\",\"Score\":1},", 1000)));
        long left = OversizedBytes - start.Length;
        while (left > 0)
        {
            int n = (int)Math.Min(left, filler.Length);
            await stream.WriteAsync(filler.AsMemory(0, n), _stop.Token);
            left -= n;
        }
        await stream.FlushAsync(_stop.Token);
    }

    private static async Task<(string Method, string Path, Dictionary<string, string> Headers, byte[] Body)?> ReadRequestAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte up to the blank line, so that no byte of the body is swallowed with
        // the head.
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            // Zero bytes means that the client has closed its side, as happens when it gives up an
            // idle kept-alive connection.
            if (await stream.ReadAsync(one) == 0) return null;
            head.Add(one[0]);
            if (head.Count > 32 * 1024) return null;
        }
        var lines = Encoding.ASCII.GetString([.. head]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            // Splits at the first colon only, so a Host value keeps its port. A repeated header
            // keeps its last value.
            if (colon > 0) headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        // No Content-Length counts as an empty body, as with a plain GET.
        int length = headers.TryGetValue("content-length", out var cl) ? int.Parse(cl, System.Globalization.CultureInfo.InvariantCulture) : 0;
        var body = new byte[length];
        // Throws an EndOfStreamException if the client leaves before the whole body has come; that
        // is an IOException, which ServeAsync catches.
        await stream.ReadExactlyAsync(body);
        return (first[0], first[1], headers, body);
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelled first, so that the accept loop and the hanging or delayed requests see the
        // end; closing the clients then breaks off the reads that take no token.
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _connections) c.Dispose();
        try { await _accepting; } catch (Exception e) when (e is OperationCanceledException or SocketException) { }
        _upstream.Dispose();
    }
}
