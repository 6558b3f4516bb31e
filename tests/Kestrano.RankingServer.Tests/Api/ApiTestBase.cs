using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.RankingServer.Tests;

/// <summary>A fresh server and database per test, and raw HTTP so that malformed requests can be sent as they are.</summary>
public abstract class ApiTestBase : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Null until Server is first read, so disposal can tell whether there is a server to stop.
    /// </summary>
    private RankingServerFactory? _server;

    protected InstallationKey Alice { get; } = InstallationKey.Create();
    protected InstallationKey Bob { get; } = InstallationKey.Create();

    protected RankingServerFactory Server => _server ??= CreateServer();

    /// <summary>
    /// Set by InitializeAsync, which must have run before a helper is used; a constructor would
    /// still find null here.
    /// </summary>
    protected HttpClient Client { get; private set; } = null!;

    /// <summary>Settings of this test class's server, on top of the test defaults.</summary>
    protected virtual IReadOnlyDictionary<string, string?>? Settings => null;

    /// <summary>
    /// Called once per test instance, on the first use of Server. It runs after construction, so an
    /// override can rely on the derived class's own fields.
    /// </summary>
    protected virtual RankingServerFactory CreateServer() => new(_folder.Path, Settings);

    protected string FolderPath => _folder.Path;

    public ValueTask InitializeAsync()
    {
        Client = Server.CreateClient();
        return ValueTask.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        if (_server is not null)
            await _server.DisposeAsync();
        GC.SuppressFinalize(this);
        _folder.Dispose();
    }

    /// <summary>
    /// Turns a key into a bearer header. With no key the header is left out altogether, not sent
    /// empty.
    /// </summary>
    protected Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? body, InstallationKey? key = null, string contentType = "application/json") =>
        SendAsync(method, path, body, key is null ? null : "Bearer " + key.ToBearerToken(), contentType);

    protected async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? body, string? authorization, string contentType = "application/json")
    {
        using var request = new HttpRequestMessage(method, path);
        // A null body sends no content and so no content type, which differs from an empty string.
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, MediaTypeHeaderValue.Parse(contentType));
        // Added without validation so that a malformed value reaches the server instead of being
        // rejected by HttpClient.
        if (authorization is not null)
            request.Headers.TryAddWithoutValidation("Authorization", authorization);
        return await Client.SendAsync(request);
    }

    protected Task<HttpResponseMessage> PostAsync(string path, string body, InstallationKey? key = null) =>
        SendAsync(HttpMethod.Post, path, body, key);

    /// <summary>
    /// Stores a record and returns the server's answer, from which callers take the id. It fails
    /// the test on any status but 201, so refusals have to be tested with PostAsync or SendAsync.
    /// </summary>
    protected async Task<JsonElement> InsertAsync(string className, string name, int score, InstallationKey key)
    {
        using var response = await PostAsync($"/v1/classes/{className}/objects", Json(new { Name = name, Score = score }), key);
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        return await ReadJsonAsync(response);
    }

    protected async Task<long> CountAsync(string className, string? name = null)
    {
        // Without a name the body is an empty object, which counts the whole class.
        using var response = await PostAsync($"/v1/classes/{className}/count", name is null ? "{}" : Json(new { where = new { Name = name } }));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (await ReadJsonAsync(response)).GetProperty("count").GetInt64();
    }

    /// <summary>
    /// Returns the records in the order the server sent them, which the callers' assertions depend
    /// on. The default body asks for the highest score first.
    /// </summary>
    protected async Task<List<(string Id, string Name, int Score)>> FindAsync(string className, string body = "{\"order\":\"-Score\"}")
    {
        using var response = await PostAsync($"/v1/classes/{className}/find", body);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var root = await ReadJsonAsync(response);
        return root.GetProperty("results").EnumerateArray()
            .Select(r => (r.GetProperty("id").GetString()!, r.GetProperty("Name").GetString()!, r.GetProperty("Score").GetInt32()))
            .ToList();
    }

    /// <summary>Every refusal carries a JSON body with a short message and nothing of the server's insides.</summary>
    protected static async Task AssertRefusedAsync(HttpResponseMessage response, HttpStatusCode status)
    {
        var text = await response.Content.ReadAsStringAsync();
        // The message includes the body, so an unexpected status shows the server's own
        // explanation.
        Assert.True(status == response.StatusCode, $"Expected {(int)status}, got {(int)response.StatusCode}: {text}");
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var message = JsonDocument.Parse(text).RootElement.GetProperty("error").GetString();
        Assert.False(string.IsNullOrWhiteSpace(message));
        Assert.True(message!.Length < 100, message);
        Assert.DoesNotContain("Exception", text);
        // Lines of a .NET stack trace contain " at ", so a leaked trace is caught even without the
        // word Exception.
        Assert.DoesNotContain(" at ", text);
    }

    /// <summary>
    /// Clone makes the element independent of the document it was parsed from, so it can be handed
    /// to the caller.
    /// </summary>
    protected static async Task<JsonElement> ReadJsonAsync(HttpResponseMessage response) =>
        JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();

    protected static string Json(object value) => JsonSerializer.Serialize(value);
}
