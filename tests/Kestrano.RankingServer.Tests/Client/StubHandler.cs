/*
 * Stands in for the network beneath an HttpClient: each request is recorded with its body before
 * the answer function runs, so it stays in the record even when that function throws.
 */
using System.Net;
using System.Text;

namespace Kestrano.RankingServer.Tests;

/// <summary>A transport that answers from a function and remembers what it was sent.</summary>
public sealed class StubHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
{
    public List<(HttpRequestMessage Request, string Body)> Sent { get; } = [];

    public static StubHandler Answering(HttpStatusCode status, string body) =>
        new((_, _) => Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") }));

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // The body is kept as text, which stays readable after the caller disposes the request.
        var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        Sent.Add((request, body));
        return await answer(request, cancellationToken);
    }
}
