/*
 * Runs the server as a separate process and checks its admin actions by their status, their effect
 * on the public boards and the lines they leave in the audit log. AdminServer starts the process
 * and sends the requests; BestAsync creates a record through the public API and returns the id
 * that admin paths need. RunAdminAsync starts a further process to issue the same actions from the
 * command line. Audit lines are compared in the order of the requests, so adding or moving an
 * admin action in a test changes the expected list.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.RankingServer.Tests;

/// <summary>The admin API through the real server process: its listener, its token, its actions and their audit lines.</summary>
public sealed class AdminApiTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Two installations, so that an action on one can be shown to leave the other alone.
    /// </summary>
    private readonly InstallationKey _alice = InstallationKey.Create();
    private readonly InstallationKey _bob = InstallationKey.Create();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Every_admin_action_is_done_and_written_as_one_audit_line_with_its_outcome()
    {
        using var server = await AdminServer.StartAsync(_folder.Path);
        // Only Kiri's id is kept: Bob's record is addressed later by its name and by his
        // installation hash.
        var kiri = await BestAsync(server, "Kiri", 40, _alice);
        await BestAsync(server, "Rude", 30, _bob);

        // The same hide is sent twice on purpose: repeating it is still a 200, and only the audit
        // outcome, "unchanged", tells the second from the first.
        Assert.Equal(200, (await AdminServer.SendAsync(server.Admin, HttpMethod.Post, $"/admin/records/{kiri}/hide")).Status);
        Assert.Equal(200, (await AdminServer.SendAsync(server.Admin, HttpMethod.Post, $"/admin/records/{kiri}/hide")).Status);
        Assert.Equal(200, (await AdminServer.SendAsync(server.Admin, HttpMethod.Post, $"/admin/records/{kiri}/unhide")).Status);
        Assert.Equal(200, (await AdminServer.SendAsync(server.Admin, HttpMethod.Post, "/admin/names/rename", """{"Name":"Rude","NewName":"Player 2"}""")).Status);
        // The rename freed the old name already.
        Assert.Equal(404, (await AdminServer.SendAsync(server.Admin, HttpMethod.Post, "/admin/names/release", """{"Name":"Rude"}""")).Status);
        // Kiri still has a record, so the name cannot be released; a held name is a conflict,
        // while a name nobody holds is a 404.
        Assert.Equal(409, (await AdminServer.SendAsync(server.Admin, HttpMethod.Post, "/admin/names/release", """{"Name":"Kiri"}""")).Status);
        Assert.Equal(200, (await AdminServer.SendAsync(server.Admin, HttpMethod.Post, $"/admin/installations/{_bob.Hash}/ban", """{"Reason":"floods"}""")).Status);
        Assert.Equal(200, (await AdminServer.SendAsync(server.Admin, HttpMethod.Post, $"/admin/installations/{_bob.Hash}/unban")).Status);
        // The rename changed the name and not the owner, so deleting Bob's installation still
        // takes one record with it.
        var deleted = await AdminServer.SendAsync(server.Admin, HttpMethod.Delete, $"/admin/installations/{_bob.Hash}");

        Assert.Equal(1, deleted.Body.GetProperty("Records").GetInt32());
        // Nine requests give nine lines. The refused releases are logged too, with the reason in
        // the outcome, and the target is a record id, a name or an installation hash depending on
        // the action.
        Assert.Equal(
            [("hide", kiri, "done"), ("hide", kiri, "unchanged"), ("unhide", kiri, "done"), ("rename", "Rude", "done"),
             ("release", "Rude", "refused: Nobody holds the name."), ("release", "Kiri", "refused: Records still carry the name: rename or delete them first."),
             ("ban", _bob.Hash, "done"), ("unban", _bob.Hash, "done"), ("delete-installation", _bob.Hash, "done")],
            server.AuditLines().Select(line => (line.GetProperty("Action").GetString(), line.GetProperty("Target").GetString(), line.GetProperty("Outcome").GetString())));
        // Index 3 is the rename and index 6 the ban, counted from zero in the list above.
        var rename = server.AuditLines()[3];
        Assert.Equal("Player 2", rename.GetProperty("NewName").GetString());
        Assert.Equal("127.0.0.1", rename.GetProperty("Client").GetString());
        Assert.Equal("floods", server.AuditLines()[6].GetProperty("Reason").GetString());
        Assert.DoesNotContain(AdminServer.Token, await File.ReadAllTextAsync(server.AuditLog));
    }

    [Fact]
    public async Task A_hidden_record_is_gone_from_the_boards_and_a_banned_installations_writes_get_403()
    {
        using var server = await AdminServer.StartAsync(_folder.Path);
        var kiri = await BestAsync(server, "Kiri", 40, _alice);
        await BestAsync(server, "Mori", 30, _bob);

        // The two actions do different things: the hide takes the existing record off the board,
        // the ban stops further writes by its owner. The test needs both.
        await AdminServer.SendAsync(server.Admin, HttpMethod.Post, $"/admin/records/{kiri}/hide");
        await AdminServer.SendAsync(server.Admin, HttpMethod.Post, $"/admin/installations/{_alice.Hash}/ban");

        // Kiri's 40 would stand above Mori's 30, so a result with Mori alone shows that the hidden
        // record was left out and not merely ranked lower.
        var board = await AdminServer.SendAsync(server.Api, HttpMethod.Post, "/v1/classes/HiScore_Easy/find", """{"order":"-Score","limit":5}""");
        Assert.Equal(["Mori"], board.Body.GetProperty("results").EnumerateArray().Select(r => r.GetProperty("Name").GetString()));
        Assert.Equal(1, (await AdminServer.SendAsync(server.Api, HttpMethod.Post, "/v1/classes/HiScore_Easy/count", "{}")).Body.GetProperty("count").GetInt32());
        var refused = await AdminServer.SendAsync(server.Api, HttpMethod.Post, "/v1/classes/HiScore_Easy/best", """{"Name":"Kiri","Score":90}""", _alice);
        Assert.Equal(403, refused.Status);
        Assert.Contains("banned", refused.Body.GetProperty("error").GetString());
        // The same kind of write from the other installation passes, so the 403 above belongs to
        // Alice's key and not to the board.
        Assert.Equal(200, (await AdminServer.SendAsync(server.Api, HttpMethod.Post, "/v1/classes/HiScore_Easy/best", """{"Name":"Mori","Score":90}""", _bob)).Status);
    }

    [Fact]
    public async Task Records_held_pending_are_listed_and_decided_each_decision_one_audit_line_and_the_boards_follow()
    {
        // Two proven scores held pending, as the verification work leaves them; one of them hidden.
        string approved, rejected;
        var (proof, proofScore) = ChallengePlayer.Play(level: 0, seed: 3, thinkMin: 0.3, thinkMax: 0.45);
        var (other, otherScore) = ChallengePlayer.Play(level: 0, seed: 4);
        // Writes straight into r.db, the file name AdminServer gives the server, and closes the
        // store before the server starts on it.
        using (var store = new SqliteRankingStore(Path.Combine(_folder.Path, "r.db")))
        {
            approved = (await store.SubmitPendingBestAsync(RankingClasses.Easy, "Kiri", proofScore, proof, _alice)).Record.Id;
            rejected = (await store.SubmitPendingBestAsync(RankingClasses.Easy, "Mori", otherScore, other, _bob)).Record.Id;
            // Hiding one shows that the pending list still includes hidden records, which the
            // boards leave out.
            await store.HideAsync(rejected);
        }
        using var server = await AdminServer.StartAsync(_folder.Path);

        var (listed, output, _) = await RunAdminAsync(server, AdminServer.Token, "pending", "--class", RankingClasses.Easy);
        Assert.Equal(0, listed);
        var records = JsonDocument.Parse(output).RootElement.GetProperty("Records").EnumerateArray()
            .Select(r => (r.GetProperty("Id").GetString(), r.GetProperty("Hidden").GetBoolean(), r.GetProperty("Installation").GetString())).ToList();
        // The list puts the higher score first. The replays decide the scores, so the expected
        // order is worked out from them instead of being fixed.
        Assert.Equal(proofScore > otherScore ? [(approved, false, _alice.Hash), (rejected, true, _bob.Hash)] : [(rejected, true, _bob.Hash), (approved, false, _alice.Hash)], records);

        Assert.Equal(200, (await AdminServer.SendAsync(server.Admin, HttpMethod.Post, $"/admin/records/{approved}/approve")).Status);
        // One decision goes over HTTP and the other through the command line; both must end in the
        // same form of audit line.
        Assert.Equal(0, (await RunAdminAsync(server, AdminServer.Token, "reject", rejected)).Exit);
        // A decision is made once: rejecting what is already approved is a conflict, and the
        // approval must stand, as the board check below shows.
        var twice = await AdminServer.SendAsync(server.Admin, HttpMethod.Post, $"/admin/records/{approved}/reject");
        Assert.Equal(409, twice.Status);
        // An id without a record gets 404 and is still audited, whereas listing pending records,
        // even with an unknown class, adds no line: four decisions, four lines.
        Assert.Equal(404, (await AdminServer.SendAsync(server.Admin, HttpMethod.Post, $"/admin/records/{new string('0', 32)}/approve")).Status);
        Assert.Equal(400, (await AdminServer.SendAsync(server.Admin, HttpMethod.Get, "/admin/pending?class=HiScore_Nope")).Status);

        // Without a class the listing is not narrowed to one board, and with both records decided
        // nothing is left in it.
        Assert.Empty((await AdminServer.SendAsync(server.Admin, HttpMethod.Get, "/admin/pending")).Body.GetProperty("Records").EnumerateArray());
        // The refusal text is taken from the 409 response itself, so the log and the answer to the
        // caller must carry the same reason.
        Assert.Equal(
            [("approve", approved, "done"), ("reject", rejected, "done"), ("reject", approved, "refused: " + twice.Body.GetProperty("error").GetString()),
             ("approve", new string('0', 32), "refused: No such record.")],
            server.AuditLines().Select(line => (line.GetProperty("Action").GetString(), line.GetProperty("Target").GetString(), line.GetProperty("Outcome").GetString())));
        // The board shows the approved score sealed; the rejected one, shown again, stands without the seal or its replay.
        await AdminServer.SendAsync(server.Admin, HttpMethod.Post, $"/admin/records/{rejected}/unhide");
        // A record without a "verified" property counts as not verified, so the comparison does
        // not depend on whether the server leaves it out or sends false.
        var board = (await AdminServer.SendAsync(server.Api, HttpMethod.Post, "/v1/classes/HiScore_Easy/find", """{"order":"-Score"}""")).Body.GetProperty("results")
            .EnumerateArray().ToDictionary(r => r.GetProperty("id").GetString()!, r => r.TryGetProperty("verified", out var v) && v.GetBoolean());
        Assert.Equal(new Dictionary<string, bool> { [approved] = true, [rejected] = false }, board);
        // No Content means that the record exists but has no replay to give.
        Assert.Equal(System.Net.HttpStatusCode.NoContent, (await server.Api.GetAsync($"/v1/classes/HiScore_Easy/objects/{rejected}/replay")).StatusCode);
    }

    [Fact]
    public async Task The_admin_API_answers_only_on_its_listener_and_only_to_its_token()
    {
        using var server = await AdminServer.StartAsync(_folder.Path);
        var kiri = await BestAsync(server, "Kiri", 40, _alice);

        // The public client sends no admin token, yet the answer is 404 and not 401: on this
        // listener the path does not exist at all.
        Assert.Equal(404, (await AdminServer.SendAsync(server.Api, HttpMethod.Post, $"/admin/records/{kiri}/hide")).Status);
        using var stranger = new HttpClient { BaseAddress = server.Admin.BaseAddress };
        // Same length and same start as the real token, with only the last character changed, so a
        // comparison of length or prefix would not be enough to pass.
        stranger.DefaultRequestHeaders.Authorization = new("Bearer", AdminServer.Token[..^1] + "X");
        Assert.Equal(401, (int)(await stranger.PostAsync($"/admin/records/{kiri}/hide", null)).StatusCode);
        // The separation holds the other way too: with the right token, the admin listener still
        // does not serve the public API.
        Assert.Equal(404, (int)(await server.Admin.PostAsync("/v1/classes/HiScore_Easy/count", AdminServer.Json("{}"))).StatusCode);
        // Requests turned away by listener or token leave no audit line, and the record is read
        // back to show that none of them hid it.
        Assert.Empty(server.AuditLines());
        Assert.False((await AdminServer.SendAsync(server.Admin, HttpMethod.Get, $"/admin/records/{kiri}")).Body.GetProperty("Hidden").GetBoolean());
    }

    [Fact]
    public async Task Without_a_token_the_admin_listener_is_shut()
    {
        var port = ServerProcess.FreePort();
        // Started through ServerProcess directly, because AdminServer would supply a token; the
        // admin address is given, so the missing token is what keeps the port closed.
        using var server = await ServerProcess.StartAsync("--sqlite-path", Path.Combine(_folder.Path, "r.db"), "--admin-url", $"http://127.0.0.1:{port}");
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

        // The server is already up here, so a refused connection means nothing listens on the
        // port, which is stricter than an answer of 401.
        var refused = await Assert.ThrowsAsync<SocketException>(() => socket.ConnectAsync(IPAddress.Loopback, port));
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
    }

    [Fact]
    public async Task The_admin_command_line_sends_the_action_with_the_token_from_the_environment()
    {
        using var server = await AdminServer.StartAsync(_folder.Path);
        var kiri = await BestAsync(server, "Kiri", 40, _alice);

        var (exit, output, _) = await RunAdminAsync(server, AdminServer.Token, "hide", kiri);
        var (refusedExit, _, refused) = await RunAdminAsync(server, "not-the-token-at-all-0123456789", "unhide", kiri);

        Assert.Equal(0, exit);
        Assert.True(JsonDocument.Parse(output).RootElement.GetProperty("Changed").GetBoolean());
        Assert.Equal(1, refusedExit);
        Assert.Equal("Kestrano.RankingServer: 401 The admin token is required.", refused.Trim());
        // Still hidden: the first command took effect and the unhide with the wrong token did not.
        Assert.True((await AdminServer.SendAsync(server.Admin, HttpMethod.Get, $"/admin/records/{kiri}")).Body.GetProperty("Hidden").GetBoolean());
    }

    /// <summary>
    /// Runs the server's assembly as an admin command against the given server and returns its exit
    /// code with both output streams. The token is a parameter so that a test can pass a wrong one.
    /// </summary>
    private static async Task<(int Exit, string Output, string Error)> RunAdminAsync(AdminServer server, string token, params string[] args)
    {
        // The dotnet command line sets this variable to its own executable, so the child runs on
        // the same host; otherwise dotnet is looked up on the path.
        var start = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["KESTRANO_ADMIN_TOKEN"] = token;
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Kestrano.RankingServer.dll"), "admin", "--server", server.Admin.BaseAddress!.ToString() }.Concat(args))
            start.ArgumentList.Add(arg);
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both reads start before the wait: a child that fills a pipe nobody reads would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // A command that hangs fails the test with a timeout after a minute instead of stalling
        // the run.
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        return (process.ExitCode, await output, await error);
    }

    /// <summary>
    /// Submits a score to the Easy board under the given key and returns the record's id. The name
    /// goes into the JSON unescaped, so it must not contain quotes or backslashes.
    /// </summary>
    private static async Task<string> BestAsync(AdminServer server, string name, int score, InstallationKey key)
    {
        var (status, body) = await AdminServer.SendAsync(server.Api, HttpMethod.Post, "/v1/classes/HiScore_Easy/best", $$"""{"Name":"{{name}}","Score":{{score}}}""", key);
        Assert.Equal(200, status);
        return body.GetProperty("id").GetString()!;
    }
}
