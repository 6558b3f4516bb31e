using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.Reliability.Tests.RankingClient;

/// <summary>
/// The game, as the desktop host composes it, on a ranking server that fails in every way a network can: down, too
/// slow, 500, a connection dropped before or during the answer, JSON cut short, of the wrong shape or far too large.
/// Every case ends in the "Error" dialog (or the name panel's own message) through the player's own taps, no loading
/// cover stays up, the game goes on once the server is back, and nothing is ever written twice.
/// </summary>
[Collection(GameInProcess.Name)]
public sealed class RankingClientFaultTests(ITestOutputHelper output) : IAsyncLifetime
{
    /// <summary>
    /// Real seconds the game may take to give up on a faulty server: the client's timeout is 5 s, and a best score
    /// sent with its replay waits the verification's allowance besides, 12 s in all.
    /// </summary>
    private const double ErrorWithin = 25;

    private readonly TempFolder _folder = new("kestrano-rankfault-");
    private LoopbackServer _server = null!;
    private FaultyRankingServer _faulty = null!;

    public async ValueTask InitializeAsync()
    {
        _server = await LoopbackServer.StartAsync(_folder.Path);
        _faulty = new FaultyRankingServer(_server.Address);
        using var seed = new HttpRankingStore(_server.Address);
        var other = InstallationKey.Create();
        foreach (var cls in RankingClasses.All)
            for (int i = 0; i < 7; i++) await seed.InsertAsync(cls, $"p{i}", 3 * i, other);
    }

    public async ValueTask DisposeAsync()
    {
        await _faulty.DisposeAsync();
        await _server.DisposeAsync();
        _folder.Dispose();
    }

    public static TheoryData<string> AllFaults => new(["Down", .. Enum.GetNames<Fault>().Where(f => f != nameof(Fault.None))]);

    [Theory]
    [MemberData(nameof(AllFaults))]
    public void The_title_s_ranking_window_shows_the_error_drops_its_cover_and_opens_once_the_server_is_back(string fault)
    {
        using var game = new InProcessGame(seed: 3, rankingUrl: fault == "Down" ? DeadAddress() : _faulty.Address, ads: false);
        // The second board's count fails: the first one has loaded by then, so the window is caught halfway.
        _faulty.Rule = r => r.Index == 3 ? Enum.Parse<Fault>(fault) : Fault.None;
        game.Host.Step();

        game.TapWhenReady("TitleRankingButton");
        Assert.True(game.StepUntilReal(() => RankingPlay.ErrorShown(game), ErrorWithin), $"no error dialog for {fault}");
        Assert.True(game.StepUntilReal(() => !RankingPlay.Busy(game), ErrorWithin));
        Assert.False(RankingPlay.CoverShown(game), "the loading cover stayed up");
        Assert.False(RankingPlay.WindowOpen(game));
        RankingPlay.Dismiss(game);

        if (fault != "Down")
        {
            _faulty.Rule = _ => Fault.None;
            game.TapWhenReady("TitleRankingButton");
            Assert.True(game.StepUntilReal(() => RankingPlay.WindowOpen(game) && !RankingPlay.Busy(game), ErrorWithin), "the window did not open once the server was back");
            Assert.False(RankingPlay.CoverShown(game));
            game.TapWhenReady("RankingCloseButton");
        }
        Assert.True(game.Host.StepUntil(() => game.CanTap("StartButton"), 2));
        game.Tap("StartButton");
        Assert.True(game.Host.StepUntil(() => game.IsShown("ModePanel"), 1), "the game did not go on");
        Assert.Empty(game.Failures);
        Assert.Equal(0, _server.Snapshot().Records.Count(r => r.Name == "Kiri"));
    }

    // A refusal of the request is no failure on the way (the name panel's own test covers it), and a 404 on a
    // best score is an older server, which gets the find and save instead (tested below).
    public static TheoryData<string> WriteFaults => new(Enum.GetNames<Fault>().Where(f => f is not (nameof(Fault.None) or nameof(Fault.Refuse400) or nameof(Fault.Refuse404))));

    [Theory]
    [MemberData(nameof(WriteFaults))]
    public void A_submission_whose_save_fails_shows_the_error_and_a_second_press_leaves_exactly_one_record(string fault)
    {
        using var game = new InProcessGame(seed: 4, rankingUrl: _faulty.Address, ads: false, playerName: "Kiri");
        var f = Enum.Parse<Fault>(fault);
        int faulted = 0;
        _faulty.Rule = r => FaultyRankingServer.KindOf(r.Method, r.Path) == "best" && Interlocked.Exchange(ref faulted, 1) == 0 ? f : Fault.None;
        RankingPlay.PlayChallenge(game, level: 0, answers: 2);

        game.Tap("RankingSubmitButton");
        Assert.True(game.StepUntilReal(() => RankingPlay.ErrorShown(game), ErrorWithin), $"no error dialog for {fault}");
        Assert.True(game.StepUntilReal(() => !RankingPlay.Busy(game), ErrorWithin));
        Assert.False(RankingPlay.CoverShown(game));
        Assert.False(RankingPlay.WindowOpen(game));
        RankingPlay.Dismiss(game);

        // The player tries again; whether the first save reached the store or not, the record is there once.
        game.TapWhenReady("RankingSubmitButton");
        Assert.True(game.StepUntilReal(() => RankingPlay.WindowOpen(game) && !RankingPlay.Busy(game), ErrorWithin), "the second press did not get through");
        var mine = _server.Snapshot().Records.Where(r => r.Name == "Kiri").ToList();
        var writes = _faulty.Seen.Count(r => FaultyRankingServer.KindOf(r.Method, r.Path) == "best");
        output.WriteLine($"{fault}: {writes} best-score requests reached the faulty server, {_faulty.Seen.Count(r => r.Forwarded && FaultyRankingServer.KindOf(r.Method, r.Path) == "best")} went on to the store; {mine.Count} record.");
        var record = Assert.Single(mine);
        Assert.Equal((RankingClasses.Easy, 2), (record.ClassName, record.Score));
        // A fault that let the store write first is harmless: the second request finds the record and keeps it.
        // Each press sends the score once with its replay; this game plays faster than real time, sooner than its
        // challenge could be played since its course's ticket, so the server keeps the score only without the seal,
        // and the game sends it again without the replay.
        Assert.Equal(2, _faulty.Seen.Count(r => FaultyRankingServer.KindOf(r.Method, r.Path) == "best" && r.Body.Contains("\"Replay\"", StringComparison.Ordinal)));
        Assert.Equal(0, _faulty.Seen.Count(r => FaultyRankingServer.KindOf(r.Method, r.Path) is "insert" or "update"));
        Assert.Empty(game.Failures);
    }

    [Fact]
    public void A_server_without_best_scores_gets_the_find_and_save_and_the_best_is_kept()
    {
        using var game = new InProcessGame(seed: 9, rankingUrl: _faulty.Address, ads: false, playerName: "Kiri");
        _faulty.Rule = r => FaultyRankingServer.KindOf(r.Method, r.Path) == "best" ? Fault.Refuse404 : Fault.None;
        RankingPlay.PlayChallenge(game, level: 0, answers: 2);

        game.Tap("RankingSubmitButton");
        Assert.True(game.StepUntilReal(() => RankingPlay.WindowOpen(game) && !RankingPlay.Busy(game), ErrorWithin), "the submission did not go through");

        var record = Assert.Single(_server.Snapshot().Records, r => r.Name == "Kiri");
        Assert.Equal((RankingClasses.Easy, 2), (record.ClassName, record.Score));
        Assert.Equal(1, _faulty.Seen.Count(r => FaultyRankingServer.KindOf(r.Method, r.Path) == "best"));
        Assert.Equal(1, _faulty.Seen.Count(r => FaultyRankingServer.KindOf(r.Method, r.Path) == "insert"));
        Assert.False(RankingPlay.ErrorShown(game));
        Assert.Empty(game.Failures);
    }

    [Theory]
    [InlineData(nameof(Fault.Refuse500))]
    [InlineData(nameof(Fault.CloseMidAnswer))]
    [InlineData(nameof(Fault.Malformed))]
    [InlineData(nameof(Fault.Hang))]
    public void A_name_check_that_fails_says_so_on_the_name_panel_and_the_name_goes_through_later(string fault)
    {
        using var game = new InProcessGame(seed: 5, rankingUrl: _faulty.Address, ads: false);
        var f = Enum.Parse<Fault>(fault);
        _faulty.Rule = r => FaultyRankingServer.KindOf(r.Method, r.Path) == "count" ? f : Fault.None;
        RankingPlay.PlayChallenge(game, level: 1, answers: 1);

        game.Tap("RankingSubmitButton");
        Assert.True(game.Host.StepUntil(() => game.CanTap("NameInputField"), 2));
        game.Tap("NameInputField");
        game.Host.Type("Sora");
        game.Tap("NameConfirmButton");
        var message = game.Object("NameExceptionText")!.GetComponent<Kestrano.Runtime.Label>()!;
        Assert.True(game.StepUntilReal(() => message.Text == "Communication failed.", ErrorWithin), $"the name panel said '{message.Text}'");
        Assert.True(game.StepUntilReal(() => !RankingPlay.Busy(game), ErrorWithin));
        Assert.Equal("Sora", game.Object("NameInputField")!.GetComponent<Kestrano.Runtime.InputField>()!.Text);
        Assert.False(game.Session.Store.HasKey("KORV2_PLAYER_NAME"));

        _faulty.Rule = _ => Fault.None;
        game.Tap("NameConfirmButton");
        Assert.True(game.StepUntilReal(() => RankingPlay.WindowOpen(game) && !RankingPlay.Busy(game), ErrorWithin), "the registration did not go through");
        Assert.Equal("Sora", game.Session.Store.GetString("KORV2_PLAYER_NAME"));
        Assert.Single(_server.Snapshot().Records, r => r.Name == "Sora");
        Assert.Empty(game.Failures);
    }

    /// <summary>A loopback port nobody listens on.</summary>
    private static Uri DeadAddress()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }
}
