/*
 * Builds the "admin" command tree and turns each subcommand into one HTTP request to a running
 * server. Command sets up the --server option and the subcommands; WithId and WithInstallation
 * build those that need only an id in the path, while the rest are built in place because they
 * carry a query or a JSON body. Their actions end in SendAsync, which finds the token, sends the
 * request, prints the answer and returns the exit status. The actions look values up by option and
 * argument instance, so the one server option must be handed to each of them.
 */
using System.CommandLine;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Kestrano.RankingServer;

/// <summary>
/// "admin …": the admin API from a shell. The token comes from the environment (KESTRANO_ADMIN_TOKEN, or the
/// server's own Ranking__Admin__Token), never from the command line, where any user could read it in the process
/// list. Prints the server's answer; exit status 0 when it did what was asked, 1 when it refused or cannot be reached.
/// </summary>
internal static class AdminCommandLine
{
    /// <summary>
    /// The help text and the missing-token message both quote this name, so a change here reaches
    /// them too, but shells and scripts that set the variable must follow.
    /// </summary>
    public const string TokenVariable = "KESTRANO_ADMIN_TOKEN";

    /// <summary>
    /// Nothing is sent while the tree is built: the lambdas run only once a subcommand has been
    /// parsed and invoked, and only then read their values from the parse result.
    /// </summary>
    public static Command Command()
    {
        var server = new Option<string>("--server")
        {
            Description = "The admin listener.",
            HelpName = "URL",
            DefaultValueFactory = _ => RankingServerOptions.DefaultAdminUrl,
            Recursive = true,
        };
        server.Validators.Add(r =>
        {
            // The scheme test is needed besides the parse: "localhost:9000" is a valid absolute
            // URI whose scheme is "localhost", and would otherwise get through. SendAsync builds
            // its base address from this value without checking it again.
            var s = r.GetValueOrDefault<string>();
            if (!Uri.TryCreate(s, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
                r.AddError($"--server needs an http or https address, not '{s}'.");
        });
        var admin = new Command("admin", $"Moderate a running server through its admin API (the token from {TokenVariable}).") { server };

        admin.Subcommands.Add(WithId("record", "Show a record, shown or hidden, with its installation.", HttpMethod.Get, id => $"/admin/records/{id}", server));
        admin.Subcommands.Add(WithId("hide", "Hide a record from finds, counts and boards.", HttpMethod.Post, id => $"/admin/records/{id}/hide", server));
        admin.Subcommands.Add(WithId("unhide", "Show a hidden record again.", HttpMethod.Post, id => $"/admin/records/{id}/unhide", server));
        admin.Subcommands.Add(WithId("approve", "Seal a record held pending: its replay proved it.", HttpMethod.Post, id => $"/admin/records/{id}/approve", server));
        admin.Subcommands.Add(WithId("reject", "Keep a record held pending without the seal, and drop its replay.", HttpMethod.Post, id => $"/admin/records/{id}/reject", server));

        var pendingClass = new Option<string?>("--class") { Description = "Only this ranking class (HiScore_Easy, HiScore_Normal, HiScore_Hard, HiScore_Extra).", HelpName = "CLASS" };
        var pendingLimit = new Option<int>("--limit")
        {
            Description = $"At most this many records (1 to {Kestrano.Ranking.ModerationInput.MaxPendingList}).",
            HelpName = "N",
            DefaultValueFactory = _ => AdminPendingResponse.DefaultLimit,
        };
        var pending = new Command("pending", "List the records held pending, shown or hidden, highest score first.") { pendingClass, pendingLimit };
        pending.SetAction((parsed, ct) =>
        {
            // With --limit 20 and --class HiScore_Easy the query becomes
            // "?limit=20&class=HiScore_Easy". The limit always has a value, its default if not
            // given, so the class can be appended with "&". The invariant culture keeps the
            // number's form independent of the shell's locale.
            var query = $"?limit={parsed.GetValue(pendingLimit).ToString(System.Globalization.CultureInfo.InvariantCulture)}";
            if (parsed.GetValue(pendingClass) is { } only)
                query += "&class=" + Escape(only);
            return SendAsync(parsed, server, HttpMethod.Get, "/admin/pending" + query, null, ct);
        });
        admin.Subcommands.Add(pending);
        // An empty suffix addresses the installation itself, so "installation" and
        // "delete-installation" share a path and differ only in the HTTP method.
        admin.Subcommands.Add(WithInstallation("installation", "Say whether an installation is banned.", HttpMethod.Get, "", server));
        admin.Subcommands.Add(WithInstallation("unban", "Take an installation's writes again.", HttpMethod.Post, "/unban", server));
        admin.Subcommands.Add(WithInstallation("delete-installation", "Delete every record and name an installation owns.", HttpMethod.Delete, "", server));

        var reason = new Option<string?>("--reason") { Description = "Why, for the audit log.", HelpName = "TEXT" };
        var banned = new Argument<string>("installation") { Description = "The installation: the SHA-256 of its key, as 'admin record' shows it." };
        var ban = new Command("ban", "Refuse an installation's writes (403).") { banned, reason };
        // A body is sent even without --reason; the BanRequest is then built with a null reason.
        // That body is why this command does not come from WithInstallation.
        ban.SetAction((parsed, ct) => SendAsync(parsed, server, HttpMethod.Post, $"/admin/installations/{Escape(parsed.GetValue(banned)!)}/ban",
            JsonSerializer.Serialize(new BanRequest(parsed.GetValue(reason)), AdminWireJson.Default.BanRequest), ct));
        admin.Subcommands.Add(ban);

        var oldName = new Argument<string>("name") { Description = "The name as it is." };
        var newName = new Argument<string>("new-name") { Description = "The name its records get." };
        var rename = new Command("rename", "Give every record of a name another name; the old one is free.") { oldName, newName };
        // Both names travel in the JSON body, where the serializer does the quoting, so they must
        // not go through Escape as path segments do.
        rename.SetAction((parsed, ct) => SendAsync(parsed, server, HttpMethod.Post, "/admin/names/rename",
            JsonSerializer.Serialize(new RenameRequest(parsed.GetValue(oldName)!, parsed.GetValue(newName)!), AdminWireJson.Default.RenameRequest), ct));
        admin.Subcommands.Add(rename);

        var freed = new Argument<string>("name") { Description = "A name no record carries." };
        var release = new Command("release", "Free a name (and its look) for anyone to take.") { freed };
        release.SetAction((parsed, ct) => SendAsync(parsed, server, HttpMethod.Post, "/admin/names/release",
            JsonSerializer.Serialize(new ReleaseRequest(parsed.GetValue(freed)!), AdminWireJson.Default.ReleaseRequest), ct));
        admin.Subcommands.Add(release);
        return admin;
    }

    /// <summary>
    /// The path function receives the id already escaped, so callers only place it between fixed
    /// segments and must not escape it a second time.
    /// </summary>
    private static Command WithId(string name, string description, HttpMethod method, Func<string, string> path, Option<string> server)
    {
        var id = new Argument<string>("id") { Description = "The record's id." };
        var command = new Command(name, description) { id };
        command.SetAction((parsed, ct) => SendAsync(parsed, server, method, path(Escape(parsed.GetValue(id)!)), null, ct));
        return command;
    }

    /// <summary>
    /// The suffix is appended unescaped after the installation, so it has to be a literal that is
    /// empty or starts with a slash.
    /// </summary>
    private static Command WithInstallation(string name, string description, HttpMethod method, string suffix, Option<string> server)
    {
        var installation = new Argument<string>("installation") { Description = "The installation: the SHA-256 of its key, as 'admin record' shows it." };
        var command = new Command(name, description) { installation };
        command.SetAction((parsed, ct) => SendAsync(parsed, server, method, $"/admin/installations/{Escape(parsed.GetValue(installation)!)}{suffix}", null, ct));
        return command;
    }

    /// <summary>
    /// Keeps typed text within one path segment or query value: "a/b&amp;c" becomes "a%2Fb%26c", so
    /// it can neither add a segment nor start another query parameter.
    /// </summary>
    private static string Escape(string segment) => Uri.EscapeDataString(segment);

    /// <summary>
    /// Returns UsageError when no token is set, 0 for a success status, and 1 for any other status
    /// or a failed connection. Answers go to the output stream and messages to the error stream, so
    /// a script can capture the answer alone.
    /// </summary>
    private static async Task<int> SendAsync(ParseResult parsed, Option<string> server, HttpMethod method, string path, string? body, CancellationToken ct)
    {
        var output = parsed.InvocationConfiguration.Output;
        var error = parsed.InvocationConfiguration.Error;
        // The command's own variable wins; when it is unset or empty, the server's setting is
        // used, so a shell that shares the server's environment needs no second variable.
        var token = Environment.GetEnvironmentVariable(TokenVariable) is { Length: > 0 } own ? own : Environment.GetEnvironmentVariable("Ranking__Admin__Token");
        if (string.IsNullOrEmpty(token))
        {
            error.WriteLine($"{ServerCommandLine.ProgramName}: set {TokenVariable} to the server's admin token.");
            return ServerCommandLine.UsageError;
        }
        using var client = new HttpClient { BaseAddress = new Uri(parsed.GetValue(server)!), Timeout = TimeSpan.FromSeconds(30) };
        using var request = new HttpRequestMessage(method, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        try
        {
            using var response = await client.SendAsync(request, ct);
            var text = await response.Content.ReadAsStringAsync(ct);
            if (response.IsSuccessStatusCode)
            {
                output.WriteLine(text);
                return 0;
            }
            // A 404 whose body is {"error":"No such record."} prints as "404 No such record."
            // after the program name.
            error.WriteLine($"{ServerCommandLine.ProgramName}: {(int)response.StatusCode} {ErrorOf(text)}");
            return 1;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            error.WriteLine($"{ServerCommandLine.ProgramName}: the admin API at {client.BaseAddress} cannot be reached ({e.GetType().Name}).");
            return 1;
        }
    }

    /// <summary>
    /// Falls back to a general sentence when the body is empty or not JSON, such as a proxy's HTML
    /// page, or when its object has no "error" or a null one. The parse failure is swallowed
    /// because the caller prints the status code anyway.
    /// </summary>
    private static string ErrorOf(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.TryGetProperty("error", out var message) && message.GetString() is { } text)
                return text;
        }
        catch (JsonException)
        {
        }
        return "The server refused the request.";
    }
}
