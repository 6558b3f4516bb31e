/*
 * Sends best scores with their replays through the HTTP API and checks both the answer and what
 * the board keeps: sealed, unmarked, pending or refused. HumanAsync plays a challenge on the
 * course of a ticket from the server, moves the fake clock past its length and leaves the ticket
 * in _ticket, from where BestAsync adds it to a body that has a replay. HumanAsync therefore has
 * to run before BestAsync, and a second run replaces the ticket of the first. The refusal cases
 * start from an honest replay, decode it with Read, change one thing and encode it again with
 * Write.
 */
using System.Net;
using System.Text.Json;
using Kestrano.Game.Replays;
using Kestrano.Testing;

namespace Kestrano.RankingServer.Tests;

/// <summary>
/// A best score with the replay of its challenge: stored and marked verified when the replay plays back to exactly
/// that score at the class's level by a person's hand; otherwise refused with its reason, and nothing stored.
/// </summary>
public sealed class VerifiedBestTests : ApiTestBase
{
    private const string Easy = "HiScore_Easy";

    /// <summary>
    /// Stands still unless a test advances it, so no real waiting is needed. TicketedPlay moves it
    /// by the replay's length and one second more: a replay ending at frame 3600 moves it 3600 / 60
    /// + 1 = 61 s.
    /// </summary>
    private readonly Microsoft.Extensions.Time.Testing.FakeTimeProvider _clock = new(DateTimeOffset.UtcNow);
    /// <summary>
    /// Null until HumanAsync has run, and not cleared by sending: a further best score with a
    /// replay would carry the same ticket again.
    /// </summary>
    private string? _ticket;

    /// <summary>
    /// Hands the server the same clock the tests advance. Field initialisers run before the base
    /// constructor, so _clock is set whenever the base class calls this.
    /// </summary>
    protected override RankingServerFactory CreateServer() => new(FolderPath, Settings, clock: _clock);

    /// <summary>A person's challenge on a course the server handed out; its ticket goes with the next best score.</summary>
    private async Task<(byte[] Replay, int Score)> HumanAsync(double thinkMin = 0.8, double thinkMax = 1.6, string ticketClass = Easy)
    {
        // The level stays 0 whatever ticketClass is, so a ticket of another class gives a level 0
        // replay on a course handed out for that class.
        var (replay, score, ticket) = await TicketedPlay.PlayAsync(Client, Alice, _clock, level: 0, thinkMin: thinkMin, thinkMax: thinkMax, ticketClass: ticketClass);
        _ticket = ticket;
        return (replay, score);
    }

    private Task<HttpResponseMessage> BestAsync(string className, int score, byte[]? replay, string name = "Kiri")
    {
        // A null replay gives a plain score: neither the replay nor a ticket left from an earlier
        // challenge goes into the body.
        var body = new Dictionary<string, object> { ["Name"] = name, ["Score"] = score };
        if (replay is not null) body["Replay"] = Convert.ToBase64String(replay);
        if (replay is not null && _ticket is not null) body["Ticket"] = _ticket;
        return PostAsync($"/v1/classes/{className}/best", Json(body), Alice);
    }

    [Fact]
    public async Task A_proven_score_is_stored_verified_with_its_replay_for_anyone_to_fetch()
    {
        var (replay, score) = await HumanAsync();
        // Even a very low score could be proven, so this makes sure that the script really played.
        Assert.True(score > 10, $"the scripted challenge scored only {score}");

        using var response = await BestAsync(Easy, score, replay);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var answer = await ReadJsonAsync(response);
        Assert.True(answer.GetProperty("verified").GetBoolean());
        Assert.Equal(score, answer.GetProperty("Score").GetInt32());
        var id = answer.GetProperty("id").GetString();

        using var find = await PostAsync($"/v1/classes/{Easy}/find", "{\"order\":\"-Score\"}");
        var row = (await ReadJsonAsync(find)).GetProperty("results")[0];
        Assert.True(row.GetProperty("verified").GetBoolean());

        using var fetched = await Client.GetAsync($"/v1/classes/{Easy}/objects/{id}/replay");
        Assert.Equal(HttpStatusCode.OK, fetched.StatusCode);
        Assert.Equal("application/octet-stream", fetched.Content.Headers.ContentType?.MediaType);
        // The stored replay has to be the very bytes that were sent, not a re-encoded equivalent.
        Assert.Equal(replay, await fetched.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_score_without_a_replay_is_stored_unmarked_and_a_later_raise_without_one_drops_the_mark()
    {
        var (replay, score) = await HumanAsync();
        using var proven = await BestAsync(Easy, score, replay);
        var id = (await ReadJsonAsync(proven)).GetProperty("id").GetString();

        // The same name and key as before, so this raises the record just proven instead of adding
        // a second one.
        using var raised = await BestAsync(Easy, score + 5, null);
        Assert.Equal(HttpStatusCode.OK, raised.StatusCode);
        // An unproven score is told by the property being absent, not by a value of false.
        Assert.False((await ReadJsonAsync(raised)).TryGetProperty("verified", out _));

        using var find = await PostAsync($"/v1/classes/{Easy}/find", "{}");
        var row = (await ReadJsonAsync(find)).GetProperty("results")[0];
        Assert.Equal(score + 5, row.GetProperty("Score").GetInt32());
        Assert.False(row.TryGetProperty("verified", out _));
        // Uses the id from the proven answer: the replay proved only the lower score, so it must
        // not be served for the raised one.
        using var fetched = await Client.GetAsync($"/v1/classes/{Easy}/objects/{id}/replay");
        Assert.Equal(HttpStatusCode.NoContent, fetched.StatusCode);
    }

    [Fact]
    public async Task A_proven_score_far_above_the_boards_best_is_kept_pending_without_the_seal()
    {
        var (steady, steadyScore) = await HumanAsync();
        // Gives the board a sealed best for the next score to be measured against.
        using (var sealedAnswer = await BestAsync(Easy, steadyScore, steady)) Assert.True((await ReadJsonAsync(sealedAnswer)).GetProperty("verified").GetBoolean());
        // A much quicker player on a course of their own: proven, and far above the board's best.
        var (quick, quickScore, ticket) = await TicketedPlay.PlayAsync(Client, Bob, _clock, level: 0, seed: 5, thinkMin: 0.3, thinkMax: 0.45);
        // Makes sure the two players are far enough apart for the case to mean anything: with a
        // steady score of 40, the quick one has to be above 40 * 1.3 + 10 = 62.
        Assert.True(quickScore > steadyScore * 1.3 + 10, $"{quickScore} against {steadyScore}");

        // Built by hand because BestAsync signs as Alice and sends the ticket in _ticket, while
        // this challenge and its ticket are Bob's.
        using var held = await PostAsync($"/v1/classes/{Easy}/best", Json(new Dictionary<string, object>
        {
            ["Name"] = "Sora", ["Score"] = quickScore, ["Replay"] = Convert.ToBase64String(quick), ["Ticket"] = ticket,
        }), Bob);

        var answer = await ReadJsonAsync(held);
        // A held score is accepted, not refused: it answers 200, and below it stands first on the
        // board, only without the mark.
        Assert.Equal(HttpStatusCode.OK, held.StatusCode);
        Assert.True(answer.GetProperty("pending").GetBoolean());
        Assert.False(answer.TryGetProperty("verified", out _));
        using var find = await PostAsync($"/v1/classes/{Easy}/find", "{\"order\":\"-Score\"}");
        var rows = (await ReadJsonAsync(find)).GetProperty("results");
        Assert.Equal(("Sora", false), (rows[0].GetProperty("Name").GetString(), rows[0].TryGetProperty("verified", out _)));
        var store = Assert.IsAssignableFrom<Ranking.IRankingPendingStore>(Server.Services.GetService(typeof(Ranking.IRankingStore)));
        // Alice's sealed score must not be in this list, which holds just the scores awaiting a
        // decision.
        Assert.Equal(["Sora"], (await store.FindPendingAsync(Easy)).Select(r => r.Name));
        // Both challenges took their tickets, whatever became of their scores.
        var metrics = (ServerMetrics)Server.Services.GetService(typeof(ServerMetrics))!;
        Assert.Equal((2, 2, 0), (metrics.TicketsIssued.Value, metrics.TicketsUsed.Value, metrics.TicketsRefused.Value));
    }

    /// <summary>
    /// The names are the keys of the switch in the test below; one without an arm there fails with
    /// ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> Refusals() => new()
    {
        "score raised by one", "answer added", "superhuman taps", "level swapped", "replay of another class's level",
        "truncated", "garbage", "oversized", "not base64", "unknown game version", "pauses beyond the frame cap",
        "clock started late", "combo at the start", "tap while paused",
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_replay_that_does_not_prove_the_score_is_refused_with_its_reason_and_nothing_is_stored(string tamper)
    {
        // For the one case sent to HiScore_Normal with its level rewritten, the ticket is taken
        // from that class too, so that the refusal comes from the replay and not from a ticket of
        // the wrong class.
        var (replay, score) = await HumanAsync(ticketClass: tamper == "replay of another class's level" ? "HiScore_Normal" : Easy);
        // Changed copies are encoded anew, so those cases are refused for what they say and not
        // for broken bytes. The truncated, garbage and oversized cases work on raw bytes instead;
        // the oversized one appends MaxBytes bytes, which passes the limit whatever the replay's
        // own length.
        var read = Read(replay);
        (string ClassName, int Score, byte[] Replay, string Reason) sent = tamper switch
        {
            "score raised by one" => (Easy, score + 1, replay, $"ends with {score} correct answers, not {score + 1}"),
            "answer added" => (Easy, score + 1, Write(read with { Events = WithExtraTap(read.Events) }), "no question is open"),
            "superhuman taps" => await FastAsync(),
            "level swapped" => ("HiScore_Normal", score, replay, "played at level 0 (HiScore_Easy), not at this class's level 1"),
            "replay of another class's level" => ("HiScore_Normal", score, Write(read with { Level = 1 }), "frame"),
            "truncated" => (Easy, score, replay[..^3], "cut short"),
            "garbage" => (Easy, score, Garbage(replay.Length), "not a replay"),
            "oversized" => (Easy, score, [.. replay, .. new byte[ReplayLimits.MaxBytes]], "larger than 65536 bytes"),
            "not base64" => (Easy, score, [], "not base64"),
            "unknown game version" => (Easy, score, Write(read with { GameVersion = "0.0.1-old" }), "made by game version 0.0.1-old"),
            "pauses beyond the frame cap" => (Easy, score, PausedTooLong(read), "paused longer than a challenge allows"),
            "clock started late" => (Easy, score, Write(read with { Start = read.Start with { ChallengeTimer = 10f } }), "clock starts at 10 s"),
            "combo at the start" => (Easy, score, Write(read with { Start = read.Start with { ComboCount = 9 } }), "starts with a combo of 9"),
            "tap while paused" => (Easy, score, Write(read with { Events = PausedAroundFirstTap(read.Events) }), "tapped while the game is paused"),
            _ => throw new ArgumentOutOfRangeException(nameof(tamper)),
        };

        // BestAsync would turn any bytes into valid Base64, so this body is written by hand, with
        // characters outside that alphabet.
        using var response = tamper == "not base64"
            ? await PostAsync($"/v1/classes/{sent.ClassName}/best", $"{{\"Name\":\"Kiri\",\"Score\":{sent.Score},\"Replay\":\"#not*base64#\"}}", Alice)
            : await BestAsync(sent.ClassName, sent.Score, sent.Replay);

        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.UnprocessableEntity, $"{(int)response.StatusCode}: {text}");
        var reason = JsonDocument.Parse(text).RootElement.GetProperty("error").GetString()!;
        Assert.StartsWith("The replay does not prove the score: ", reason);
        // Looks for a part of the message only, as the full text may carry details such as a frame
        // number. Without this check a case could pass by being refused for some other reason.
        Assert.Contains(sent.Reason, reason);
        // Counts in the class the score was sent to, which for two of the cases is not Easy.
        Assert.Equal(0, await CountAsync(sent.ClassName));
    }

    /// <summary>A valid replay of a bot that taps the right tile at once: it ends with its own score, but no person's hand made it.</summary>
    private async Task<(string, int, byte[], string)> FastAsync()
    {
        // Taps 50 to 60 ms after the tiles are out. This second challenge also replaces the ticket
        // of the one the test played first, so the fast replay goes out with its own.
        var (replay, score) = await HumanAsync(thinkMin: 0.05, thinkMax: 0.06);
        return (Easy, score, replay, "under the human floor");
    }

    private static Replay Read(byte[] bytes)
    {
        // A replay that cannot be decoded fails the test here with the reader's own error, so
        // callers get a non-null result.
        Assert.True(ReplayFormat.TryRead(bytes, out var replay, out var error), error);
        return replay!;
    }

    private static byte[] Write(Replay replay) => ReplayFormat.Write(replay);

    /// <summary>One more tap of the last right answer, a frame after it, when its question has closed.</summary>
    private static List<ReplayEvent> WithExtraTap(IReadOnlyList<ReplayEvent> events)
    {
        var list = events.ToList();
        int last = list.FindLastIndex(e => e.Kind == ReplayEventKind.Tap);
        // A last tap at frame 3000 gets a twin at 3001, directly behind it in the list. The case
        // claims one answer more than was played, as if that tap had counted.
        list.Insert(last + 1, list[last] with { Frame = list[last].Frame + 1 });
        return list;
    }

    /// <summary>The first tap made with the pause panel open: paused in its frame, before it, resumed in the next.</summary>
    private static List<ReplayEvent> PausedAroundFirstTap(IReadOnlyList<ReplayEvent> events)
    {
        var list = events.ToList();
        int first = list.FindIndex(e => e.Kind == ReplayEventKind.Tap);
        // The resume goes in first, because inserting the pause moves the tap one place along and
        // first would no longer point at it. A tap at frame 90 ends up as pause 90, tap 90, resume
        // 91; within a frame, the order in the list puts the pause ahead of the tap.
        list.Insert(first + 1, new ReplayEvent(list[first].Frame + 1, ReplayEventKind.Resume));
        list.Insert(first, new ReplayEvent(list[first].Frame, ReplayEventKind.Pause));
        return list;
    }

    /// <summary>A pause at the first frame held longer than a challenge allows; the game after it follows unchanged.</summary>
    private static byte[] PausedTooLong(Replay read)
    {
        // The pause lasts exactly this many frames, from 1 to 1 + shift, which is 60 more than the
        // limit.
        int shift = ReplayLimits.MaxPausedFrames + 60;
        var events = new List<ReplayEvent> { new(1, ReplayEventKind.Pause), new(1 + shift, ReplayEventKind.Resume) };
        // The events and the end all move by the same shift, so the gaps between them stay as
        // played and the length of the pause is the only thing wrong.
        events.AddRange(read.Events.Select(e => e with { Frame = e.Frame + shift }));
        return Write(read with { Events = events, EndFrame = read.EndFrame + shift });
    }

    private static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }
}
