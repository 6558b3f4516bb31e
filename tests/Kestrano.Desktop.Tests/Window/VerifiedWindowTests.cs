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
        var (url, server) = await StartServerAsync();
        try
        {
            var row = await PlayAndSendAsync(url, "Sealed: proven by its replay", Path.Combine(_dir, "sealed.png"));
            Assert.True(row.TryGetProperty("verified", out var verified) && verified.GetBoolean(), $"the score is not verified: {row}");

            using var http = new HttpClient();
            var kept = File.ReadAllBytes(Directory.GetFiles(Path.Combine(_dir, "game", "replays"), "last-*.krpl").Single());
            Assert.Equal(kept, await http.GetByteArrayAsync($"{url}/v1/classes/HiScore_Easy/objects/{row.GetProperty("id").GetString()}/replay"));
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            server.Dispose();
        }
    }

    /// <summary>
    /// The server's course comes late (its answer held back past the ready-go): the game does not wait for it, plays
    /// the challenge on a course of its own, and says that its score was kept without the seal.
    /// </summary>
    [WindowFact]
    public async Task A_course_that_comes_late_leaves_play_as_it_is_and_the_score_kept_without_the_seal()
    {
        var (url, server) = await StartServerAsync();
        using var slow = new SlowCourses(url, TimeSpan.FromSeconds(9));
        try
        {
            var row = await PlayAndSendAsync(slow.Url, "Kept without the seal: no course in time", Path.Combine(_dir, "late.png"));
            Assert.False(row.TryGetProperty("verified", out _), $"the score is verified: {row}");
            Assert.True(slow.CoursesAsked >= 1, "the game asked for no course");
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            server.Dispose();
        }
    }

    private async Task<(string Url, Process Server)> StartServerAsync()
    {
        Assert.NotNull(_display.Display);
        var url = $"http://127.0.0.1:{ServerEndToEndTests.FreePort()}";
        var server = ServerEndToEndTests.StartServer(url, Path.Combine(_dir, "server.db"));
        await ServerEndToEndTests.WaitHealthy(url, server);
        return (url, server);
    }

    /// <summary>
    /// Plays a challenge in the window at a person's pace against the ranking at <paramref name="url"/>, sends it
    /// from the result screen, and checks the result's line on the seal; the stored row comes back.
    /// </summary>
    private async Task<JsonElement> PlayAndSendAsync(string url, string sealLine, string shot)
    {
        var data = Path.Combine(_dir, "game");
        // The first question comes with the end of the ready-go, whatever the ranking's course does.
        var script = new StringBuilder("tap StartButton\nwait 0.5\ntap ChallengeButton\nwait 0.5\ntap EasyButton\nuntil GameMg.Move == true 8\n");
        // Each answer some way into its question, as a person reads the number and finds its tile.
        for (int k = 0; k < Answers; k++) script.Append("until GameMg.Move == true 15\nwait 0.7\nanswer\n");
        script.Append(System.Globalization.CultureInfo.InvariantCulture, $"""
            until state == End 90
            until active:RankingSubmitButton == true 20
            wait 14
            tap RankingSubmitButton
            until scale:NameInputPanel == "1,1,1" 5
            type Window Player
            tap NameConfirmButton
            until scale:RankingPanel == "1,1,1" 20
            expect text:RankingBoard_Easy/Name1 == "Window Player"
            expect text:SealText == "{sealLine}"
            key Escape
            wait 1
            screenshot {shot}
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
        return row.Clone();
    }

    /// <summary>A way to the server that holds back its answers to requests for a challenge's course.</summary>
    private sealed class SlowCourses : IDisposable
    {
        private readonly System.Net.HttpListener _listener = new();
        private readonly HttpClient _client = new();
        private readonly string _server;
        private readonly TimeSpan _delay;
        private int _courses;

        public SlowCourses(string server, TimeSpan delay)
        {
            _server = server;
            _delay = delay;
            Url = $"http://127.0.0.1:{ServerEndToEndTests.FreePort()}";
            _listener.Prefixes.Add(Url + "/");
            _listener.Start();
            _ = Task.Run(ServeAsync);
        }

        public string Url { get; }

        public int CoursesAsked => Volatile.Read(ref _courses);

        private async Task ServeAsync()
        {
            while (_listener.IsListening)
            {
                System.Net.HttpListenerContext context;
                try { context = await _listener.GetContextAsync(); }
                catch (Exception e) when (e is System.Net.HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                _ = Task.Run(() => ForwardAsync(context));
            }
        }

        private async Task ForwardAsync(System.Net.HttpListenerContext context)
        {
            try
            {
                var path = context.Request.Url!.PathAndQuery;
                if (path.EndsWith("/challenges", StringComparison.Ordinal))
                {
                    Interlocked.Increment(ref _courses);
                    await Task.Delay(_delay);
                }
                using var request = new HttpRequestMessage(new HttpMethod(context.Request.HttpMethod), _server + path);
                using var body = new MemoryStream();
                await context.Request.InputStream.CopyToAsync(body);
                if (body.Length > 0 || context.Request.HttpMethod != "GET")
                {
                    request.Content = new ByteArrayContent(body.ToArray());
                    if (context.Request.ContentType is { } type) request.Content.Headers.TryAddWithoutValidation("Content-Type", type);
                }
                if (context.Request.Headers["Authorization"] is { } authorization) request.Headers.TryAddWithoutValidation("Authorization", authorization);
                using var answer = await _client.SendAsync(request);
                context.Response.StatusCode = (int)answer.StatusCode;
                if (answer.Content.Headers.ContentType is { } contentType) context.Response.ContentType = contentType.ToString();
                var bytes = await answer.Content.ReadAsByteArrayAsync();
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
            catch (Exception e) when (e is System.Net.HttpListenerException or IOException or HttpRequestException or ObjectDisposedException)
            {
                // The game gave up waiting and closed its side: nothing is left to answer.
            }
        }

        public void Dispose()
        {
            _listener.Close();
            _client.Dispose();
        }
    }
}
