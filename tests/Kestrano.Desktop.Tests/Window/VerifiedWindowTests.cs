using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Kestrano.Desktop.Tests.Platform;

namespace Kestrano.Desktop.Tests.Window;

/// <summary>
/// A challenge played in the window at a person's pace, sent from its result screen to a ranking server running as
/// its own process: the server plays the window's replay back headless, finds the score, and keeps it verified with
/// the replay the game kept in its data folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class VerifiedWindowTests : IDisposable
{
    private const int Answers = 5;
    private readonly DisplayServer _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrano-verified-").FullName;

    public VerifiedWindowTests(DisplayServer display) => _display = display;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [WindowFact]
    public async Task A_challenge_played_in_the_window_is_verified_by_a_running_server_and_its_replay_kept()
    {
        Assert.NotNull(_display.Display);
        var url = $"http://127.0.0.1:{ServerEndToEndTests.FreePort()}";
        var data = Path.Combine(_dir, "game");
        var server = ServerEndToEndTests.StartServer(url, Path.Combine(_dir, "server.db"));
        try
        {
            await ServerEndToEndTests.WaitHealthy(url, server);
            var script = new StringBuilder("tap StartButton\nwait 0.5\ntap ChallengeButton\nwait 0.5\ntap EasyButton\n");
            // Each answer some way into its question, as a person reads the number and finds its tile.
            for (int k = 0; k < Answers; k++) script.Append("until GameMg.Move == true 15\nwait 0.7\nanswer\n");
            script.Append("""
                until state == End 90
                until active:RankingSubmitButton == true 20
                wait 14
                tap RankingSubmitButton
                until scale:NameInputPanel == "1,1,1" 5
                type Window Player
                tap NameConfirmButton
                until scale:RankingPanel == "1,1,1" 20
                expect text:RankingBoard_Easy/Name1 == "Window Player"
                """);
            var scriptFile = Path.Combine(_dir, "play.ks");
            File.WriteAllText(scriptFile, script.ToString());
            var (status, _, error) = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = _display.Display }, TimeSpan.FromSeconds(180),
                "--script", scriptFile, "--data-dir", data, "--seed", "9", "--lang", "en", "--ranking-url", url);
            Assert.True(status == 0, $"status {status}: {error}");

            using var http = new HttpClient();
            using var find = await http.PostAsync($"{url}/v1/classes/HiScore_Easy/find", new StringContent("{}", Encoding.UTF8, "application/json"));
            var row = JsonDocument.Parse(await find.Content.ReadAsStringAsync()).RootElement.GetProperty("results").EnumerateArray().Single();
            Assert.Equal(("Window Player", Answers), (row.GetProperty("Name").GetString(), row.GetProperty("Score").GetInt32()));
            Assert.True(row.TryGetProperty("verified", out var verified) && verified.GetBoolean(), $"the score is not verified: {row}");

            var kept = File.ReadAllBytes(Directory.GetFiles(Path.Combine(data, "replays"), "last-*.krpl").Single());
            Assert.Equal(kept, await http.GetByteArrayAsync($"{url}/v1/classes/HiScore_Easy/objects/{row.GetProperty("id").GetString()}/replay"));
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            server.Dispose();
        }
    }
}
