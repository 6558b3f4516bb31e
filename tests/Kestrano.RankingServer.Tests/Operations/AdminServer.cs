/*
 * Starts the server process with a public and an admin listener and holds what a test needs to
 * talk to both. StartAsync is the only way to get an instance, since the port, token and audit
 * path must be the same for the process and for the clients. SendAsync works with either client
 * and reduces a response to its status and JSON body, while AuditLines reads the log file that the
 * process writes.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.RankingServer.Tests;

/// <summary>The real server process with its admin listener open, a client of each listener, and its audit log.</summary>
internal sealed class AdminServer : IDisposable
{
    /// <summary>
    /// Given to the process and to the admin client alike; tests also search the audit log for it
    /// and alter it to make a wrong one.
    /// </summary>
    public const string Token = "test-admin-token-0123456789abcdef";

    private AdminServer(ServerProcess process, Uri admin, string auditLog)
    {
        Process = process;
        Api = new HttpClient { BaseAddress = process.Address, Timeout = TimeSpan.FromSeconds(30) };
        Admin = new HttpClient { BaseAddress = admin, Timeout = TimeSpan.FromSeconds(30) };
        // Set as a default, so every request of this client carries the token. The public client
        // has none, and installation keys are added per request.
        Admin.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        AuditLog = auditLog;
    }

    public ServerProcess Process { get; }

    public HttpClient Api { get; }

    public HttpClient Admin { get; }

    public string AuditLog { get; }

    public static async Task<AdminServer> StartAsync(string folder, params string[] args)
    {
        // Chosen before the start because the server's arguments and the admin client both need
        // the port.
        var port = ServerProcess.FreePort();
        var audit = Path.Combine(folder, "audit.log");
        // The double underscores stand for the colons of a configuration key, so this sets
        // Ranking:Admin:Token. Extra arguments come last.
        var process = await ServerProcess.StartAsync(new Dictionary<string, string> { ["Ranking__Admin__Token"] = Token },
            ["--sqlite-path", Path.Combine(folder, "r.db"), "--admin-url", $"http://127.0.0.1:{port}", "--audit-log", audit, .. args]);
        return new AdminServer(process, new Uri($"http://127.0.0.1:{port}"), audit);
    }

    /// <summary>
    /// Reads the file afresh at each call, one JSON object per line; a log not yet created counts
    /// as empty.
    /// </summary>
    public IReadOnlyList<JsonElement> AuditLines() =>
        File.Exists(AuditLog) ? [.. File.ReadAllLines(AuditLog).Select(line => JsonDocument.Parse(line).RootElement.Clone())] : [];

    public static StringContent Json(string json) => new(json, Encoding.UTF8, "application/json");

    public static async Task<(int Status, JsonElement Body)> SendAsync(HttpClient client, HttpMethod method, string path, string? body = null, InstallationKey? key = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = Json(body);
        // A header on the request takes the place of the client's default, so passing a key with
        // the admin client would displace the admin token.
        if (key is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key.ToBearerToken());
        using var response = await client.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An empty body gives an undefined element, on which GetProperty throws; callers check
        // only the status in that case.
        return ((int)response.StatusCode, text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone());
    }

    public void Dispose()
    {
        Api.Dispose();
        Admin.Dispose();
        Process.Dispose();
    }
}
