/*
 * Sends one GET to a server's readiness path and turns the answer into an exit status a container
 * runtime can act on. The response body is printed as received, to the output stream on success
 * and to the error stream otherwise, so a 503 still shows the server's reason.
 */
using System.CommandLine;

namespace Kestrano.RankingServer;

/// <summary>
/// "ready": asks a running server's /readyz, for a container's health check where no HTTP client is installed.
/// Exit status 0 when it is ready, 1 when it is not or does not answer.
/// </summary>
internal static class ReadyCommand
{
    public static Command Command()
    {
        var url = new Option<string>("--url")
        {
            Description = "The server to ask.",
            HelpName = "URL",
            DefaultValueFactory = _ => RankingServerApp.DefaultUrl,
        };
        url.Validators.Add(r =>
        {
            var s = r.GetValueOrDefault<string>();
            // A bare "localhost:8080" parses as an absolute URI with the scheme "localhost", so
            // the scheme is tested as well.
            if (!Uri.TryCreate(s, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
                r.AddError($"--url needs an http or https address, not '{s}'.");
        });
        var command = new Command("ready", "Ask a running server whether it is ready (exit 0) or not (exit 1).") { url };
        command.SetAction(async (parsed, ct) =>
        {
            // A server that accepts the connection but never answers counts as not ready after 5
            // seconds: the timeout raises TaskCanceledException, caught below.
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            try
            {
                using var response = await client.GetAsync(new Uri(new Uri(parsed.GetValue(url)!), "/readyz"), ct);
                var text = await response.Content.ReadAsStringAsync(ct);
                (response.IsSuccessStatusCode ? parsed.InvocationConfiguration.Output : parsed.InvocationConfiguration.Error).WriteLine(text);
                return response.IsSuccessStatusCode ? 0 : 1;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                parsed.InvocationConfiguration.Error.WriteLine($"{ServerCommandLine.ProgramName}: the server does not answer ({e.GetType().Name}).");
                return 1;
            }
        });
        return command;
    }
}
