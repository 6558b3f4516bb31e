/*
 * Starts a ranking server and runs the game twice on one data folder, with a ban through the admin
 * address in between. The first run registers a name with score 2 and leaves the installation key
 * from which the ban takes its hash. The second run scores 3, which must be kept locally while the
 * ranking panels stay closed. At the end the server's board is read directly and must still hold
 * the first score.
 */
using System.Net.Http.Headers;
using Kestrano.Ranking;

namespace Kestrano.Desktop.Tests.Platform;

/// <summary>
/// The ranking server and the game as their own processes: the operator bans the game's installation, and the
/// game's next challenge plays on, its score is kept on the computer, and the ranking button says the ban instead
/// of asking for another name.
/// </summary>
public sealed class BannedEndToEndTests : IDisposable
{
    /// <summary>
    /// Reaches the server through its environment and comes back in the Bearer header, so both must
    /// use this one value.
    /// </summary>
    private const string AdminToken = "test-admin-token-0123456789abcdef";
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrano-ban-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Plays one challenge to its end with the given number of answers, which the tests below
    /// expect as the score. The text ends in a line break because further script lines are appended
    /// directly to it.
    /// </summary>
    private static string Challenge(int answers) =>
        "tap StartButton\ntap ChallengeButton\ntap EasyButton\nuntil MasterData.Srt == false 10\n"
        + string.Concat(Enumerable.Repeat("answer\n", answers))
        + "until state == End 90\nuntil active:RankingSubmitButton == true 20\nwait 14\n";

    [Fact]
    public async Task A_banned_game_plays_on_keeps_its_score_and_name_and_says_the_ranking_takes_nothing_from_it()
    {
        var url = $"http://127.0.0.1:{ServerEndToEndTests.FreePort()}";
        var admin = $"http://127.0.0.1:{ServerEndToEndTests.FreePort()}";
        var gameData = Path.Combine(_dir, "game");
        var server = ServerEndToEndTests.StartServer(url, Path.Combine(_dir, "server.db"),
            new Dictionary<string, string> { ["Ranking__Admin__Token"] = AdminToken }, "--admin-url", admin, "--audit-log", Path.Combine(_dir, "audit.log"));
        try
        {
            // Without this wait the first game could call a server that is not listening yet.
            await ServerEndToEndTests.WaitHealthy(url, server);
            var first = ServerEndToEndTests.RunGame(_dir, gameData, url, Challenge(2) + """
                tap RankingSubmitButton
                until scale:NameInputPanel == "1,1,1" 5
                type Banned Player
                tap NameConfirmButton
                until scale:RankingPanel == "1,1,1" 20
                expect text:RankingBoard_Easy/RankTokuten5 == "2"
                """);
            Assert.True(first.ExitCode == 0, first.Output);

            // The key file exists only after the first run, and its first line holds the token.
            // The ban below names the installation by the key's hash, not by the token itself.
            var token = File.ReadAllLines(Path.Combine(gameData, "installation.key"))[0];
            Assert.True(InstallationKey.TryParseToken(token, out var key));
            using (var http = new HttpClient { BaseAddress = new Uri(admin) })
            {
                http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", AdminToken);
                Assert.True((await http.PostAsync($"/admin/installations/{key!.Hash}/ban", null)).IsSuccessStatusCode);
            }

            // The same data folder carries over the banned key, the stored name and the old best.
            // Three answers beat the earlier two, so a stored 3 proves that this run was saved.
            // The wait of 3 gives a panel that opens late the time to show before the checks that
            // it did not.
            var banned = ServerEndToEndTests.RunGame(_dir, gameData, url, Challenge(3) + """
                expect store:KORV2_HISCORE_EASY == 3
                tap RankingSubmitButton
                until scale:InfoPanel == "1,1,1" 15
                expect text:Information == "このパソコンからはランキングに登録できません。"
                expect text:SealText == "このパソコンからはランキングに登録できません。"
                wait 3
                expect scale:NameInputPanel != "1,1,1"
                expect scale:RankingPanel != "1,1,1"
                expect store:KORV2_PLAYER_NAME == "Banned Player"
                expect store:KORV2_HISCORE_EASY == 3
                """);
            Assert.True(banned.ExitCode == 0, banned.Output);

            using var reader = new HttpClient();
            var board = await reader.PostAsync($"{url}/v1/classes/HiScore_Easy/find", new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));
            // Removing spaces makes the check independent of the JSON's spacing, and also turns
            // the name into "BannedPlayer".
            var json = (await board.Content.ReadAsStringAsync()).Replace(" ", "", StringComparison.Ordinal);
            Assert.Contains("\"Name\":\"BannedPlayer\",\"Score\":2", json);
        }
        finally
        {
            // Disposing a Process only releases the handle, so a server still running has to be
            // killed first.
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            server.Dispose();
        }
    }
}
