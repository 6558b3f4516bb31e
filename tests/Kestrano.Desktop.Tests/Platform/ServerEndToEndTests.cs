/*
 * Starts the ranking server and the game as separate processes and has the game play scripts
 * against the server. FreePort picks the port, StartServer launches the server, and WaitHealthy
 * must return before the first RunGame, or the game could ask too early. The score is checked by
 * the script on the board and again over HTTP, then the server is killed and a second script
 * checks the offline error. The database, the game data and the scripts share one temporary folder
 * that Dispose deletes.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Kestrano.Desktop.Tests.Platform;

/// <summary>
/// The online ranking for real: the ranking server as its own process on a loopback port, and the game as its own
/// process driven by a script, registering a name, sending a challenge score and finding it on the board; then
/// the server goes away and the next press shows the network error while the game goes on.
/// </summary>
public sealed class ServerEndToEndTests : IDisposable
{
    /// <summary>
    /// Applies to one run of the game, and the test makes two.
    /// </summary>
    private static readonly TimeSpan ProcessLimit = TimeSpan.FromSeconds(120);
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrano-e2e-").FullName;

    public void Dispose()
    {
        // Clean-up is best effort: a file still held by a process must not turn a passed test into
        // a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public async Task A_registered_score_reaches_the_server_and_the_board_and_a_stopped_server_shows_the_error()
    {
        int port = FreePort();
        var url = $"http://127.0.0.1:{port}";
        var gameData = Path.Combine(_dir, "game");

        var server = StartServer(url, Path.Combine(_dir, "server.db"));
        try
        {
            await WaitHealthy(url, server);
            // The three answers give the score of 3 that the script expects on the board and the
            // HTTP request below looks for. The script's own expectations reach the test through
            // the exit code.
            var played = RunGame(gameData, url, """
                # A challenge at Easy with three correct answers, then the ranking button.
                tap StartButton
                tap ChallengeButton
                tap EasyButton
                until MasterData.Srt == false 10
                answer
                answer
                answer
                until state == End 90
                until active:RankingSubmitButton == true 20
                wait 14
                tap RankingSubmitButton
                until scale:NameInputPanel == "1,1,1" 5
                type E2E Player
                tap NameConfirmButton
                until scale:RankingPanel == "1,1,1" 20
                expect store:KORV2_PLAYER_NAME == "E2E Player"
                expect text:RankingBoard_Easy/RankName5 == "E2E Player"
                expect text:RankingBoard_Easy/RankTokuten5 == "3"
                expect text:RankingBoard_Easy/Name1 == "E2E Player"
                """);
            // The game's output is the failure message, since the test cannot otherwise see what
            // went wrong in the other process.
            Assert.True(played.ExitCode == 0, played.Output);

            using var http = new HttpClient();
            // An empty JSON object asks for the records without a filter. This reads the server
            // directly, so the score is proven apart from what the game displays.
            var body = await http.PostAsync($"{url}/v1/classes/HiScore_Easy/find", new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));
            var json = await body.Content.ReadAsStringAsync();
            Assert.Contains("\"E2E Player\"", json);
            // Spaces are removed first, so the check does not depend on how the server formats its
            // JSON.
            Assert.Contains("\"Score\":3", json.Replace(" ", ""));

            // Ends the server before the offline run below. Waiting for the exit makes sure that
            // the port no longer answers when the game starts again.
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }
        finally
        {
            // A failed assertion must not leave the server running behind the test.
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            server.Dispose();
        }

        // Uses the same data folder and address as the first run, so the game starts with its
        // earlier save and finds nobody listening.
        var offline = RunGame(gameData, url, """
            # The server is gone: the first board load fails, the error shows, the cover goes, the game goes on.
            tap TitleRankingButton
            until scale:InfoPanel == "1,1,1" 15
            expect text:Information =~ "通信ERROR"
            expect scale:RankingLoadingPanel == "0,0,1"
            expect scale:RankingPanel != "1,1,1"
            tap InfoReturnButton
            wait 0.5
            tap StartButton
            expect state == Mode
            """);
        Assert.True(offline.ExitCode == 0, offline.Output);
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, and the number can be read only after Start. The
    /// listener is stopped so that the server can bind the port itself.
    /// </summary>
    internal static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static string RepoRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file. Past the
        // drive's root Parent is null, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kestrano.slnx"))) return d.FullName;
        throw new InvalidOperationException("The repository root was not found above the test folder.");
    }

    private static string ServerDll()
    {
        // The server is taken from the same configuration as the running tests: a path with a
        // Release folder in it selects the Release build, any other the Debug build.
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(RepoRoot(), "src", "Kestrano.RankingServer", "bin", config, "net10.0", "Kestrano.RankingServer.dll");
        Assert.True(File.Exists(dll), $"The ranking server was not built at {dll}.");
        return dll;
    }

    /// <summary>
    /// Entries in environment are added to the inherited variables or replace them, and the
    /// arguments in more follow the standard ones. The caller owns the returned process and has to
    /// kill and dispose it.
    /// </summary>
    internal static Process StartServer(string url, string dbPath, IReadOnlyDictionary<string, string>? environment = null, params string[] more)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ServerDll(), "--urls", url, "--sqlite-path", dbPath }.Concat(more)) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        var p = Process.Start(psi)!;
        // The output is thrown away but must be read: a redirected pipe that nobody empties fills
        // up and would block the server.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Polls until the health address answers with success. A server that has exited fails the test
    /// at once instead of using up the 60 seconds.
    /// </summary>
    internal static async Task WaitHealthy(string url, Process server)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            Assert.False(server.HasExited, "The ranking server stopped while starting.");
            try
            {
                // A refused connection raises HttpRequestException and the 2 second timeout raises
                // TaskCanceledException. Both mean that the server is not ready yet, so the loop
                // tries again.
                if ((await http.GetAsync($"{url}/healthz")).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            await Task.Delay(200);
        }
        throw new TimeoutException("The ranking server did not answer /healthz within 60 s.");
    }

    private (int ExitCode, string Output) RunGame(string dataDir, string url, string script) => RunGame(_dir, dataDir, url, script);

    /// <summary>The game as its own process, headless, playing <paramref name="script"/> against the ranking at <paramref name="url"/>.</summary>
    internal static (int ExitCode, string Output) RunGame(string scriptDir, string dataDir, string url, string script, string language = "ja")
    {
        // A fresh name for each run, because several runs may write their scripts to the same
        // folder.
        var scriptPath = Path.Combine(scriptDir, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(scriptPath, script);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "kestrano.dll"), "--headless", "--script", scriptPath,
                     "--data-dir", dataDir, "--seed", "7", "--lang", language, "--ranking-url", url })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the game runs. Waiting for the exit first could hang, with
        // the game blocked on a full pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(ProcessLimit))
        {
            // Killing the game closes its pipes, which lets the two reads finish so that their
            // text can be returned. The code -1 makes a caller that expects 0 fail and show it.
            p.Kill(entireProcessTree: true);
            return (-1, "the game did not finish within its limit\n" + stdout.Result + stderr.Result);
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
