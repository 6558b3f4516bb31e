/*
 * Plays a whole in-process game up to the name panel, types a name there and compares what the
 * input field, the game's own store, the server's rows and the board show afterwards. Two tests
 * talk to the loopback server directly. The refusal test goes through the faulty server in front
 * of it, whose Rule has to be set before the name is confirmed. xUnit creates a new instance for
 * each test, so the folder, server and database start fresh every time.
 */
using Kestrano.Runtime;
using Kestrano.Testing;

namespace Kestrano.Reliability.Tests.RankingClient;

/// <summary>
/// Names as a player types them, through the real ranking client and server: the form the game keeps, sends and
/// looks for on the boards is one, and a name that cannot be used is never reported as a network failure.
/// </summary>
[Collection(GameInProcess.Name)]
public sealed class NameFormTests : IAsyncLifetime
{
    /// <summary>
    /// Limit in real seconds for StepUntilReal, as the answers come over real sockets and not on
    /// the game's stepped clock.
    /// </summary>
    private const double Within = 15;

    private readonly TempFolder _folder = new("kestrano-nameform-");
    private LoopbackServer _server = null!;
    private FaultyRankingServer _faulty = null!;

    public async ValueTask InitializeAsync()
    {
        _server = await LoopbackServer.StartAsync(_folder.Path);
        _faulty = new FaultyRankingServer(_server.Address);
    }

    public async ValueTask DisposeAsync()
    {
        // The front server goes before the one it forwards to, and the folder last, because the
        // server keeps its data there.
        await _faulty.DisposeAsync();
        await _server.DisposeAsync();
        _folder.Dispose();
    }

    /// <summary>
    /// Works only in a game started without a player name, where the ranking button leads to the
    /// name panel. The field is tapped once it can be reached, as the typed text needs it focused.
    /// </summary>
    private static void TypeIntoNamePanel(InProcessGame game, string typed)
    {
        game.Tap("RankingSubmitButton");
        Assert.True(game.Host.StepUntil(() => game.CanTap("NameInputField"), 2));
        game.Tap("NameInputField");
        game.Host.Type(typed);
    }

    private static string Text(InProcessGame game, string path) => game.Host.Require(path).GetComponent<Label>()!.Text;

    [Fact]
    public void A_name_typed_in_decomposed_form_is_kept_sent_and_found_on_the_board_in_one_form()
    {
        using var game = new InProcessGame(seed: 6, rankingUrl: _server.Address, ads: false);
        RankingPlay.PlayChallenge(game, level: 1, answers: 2);

        // An "e" followed by a combining acute accent, five characters in all; the composed form
        // expected below has four.
        TypeIntoNamePanel(game, "Cafe\u0301");
        game.Tap("NameConfirmButton");
        Assert.True(game.StepUntilReal(() => RankingPlay.WindowOpen(game) && !RankingPlay.Busy(game), Within), "the registration did not go through");

        Assert.Equal("Caf\u00e9", game.Session.Store.GetString("KORV2_PLAYER_NAME"));
        Assert.Equal("Caf\u00e9", Assert.Single(_server.Snapshot().Records).Name);
        Assert.Equal("Caf\u00e9", Text(game, "RankingBoard_Normal/RankName5"));
        Assert.Empty(game.Failures);
    }

    [Fact]
    public void Invisible_and_bidi_characters_never_reach_the_field_and_the_name_goes_through_without_them()
    {
        using var game = new InProcessGame(seed: 7, rankingUrl: _server.Address, ads: false);
        RankingPlay.PlayChallenge(game, level: 0, answers: 1);

        // Eight characters go in: a leading accent with no base letter, a zero-width space, a
        // right-to-left override, a combining grapheme joiner and the four letters that must
        // remain. The field is read before confirming, so the filtering has to happen on input,
        // not on sending.
        TypeIntoNamePanel(game, "\u0301Ki\u200Br\u202Ei\u034F");
        Assert.Equal("Kiri", game.Object("NameInputField")!.GetComponent<InputField>()!.Text);
        game.Tap("NameConfirmButton");
        Assert.True(game.StepUntilReal(() => RankingPlay.WindowOpen(game) && !RankingPlay.Busy(game), Within), "the registration did not go through");
        Assert.Equal("Kiri", Assert.Single(_server.Snapshot().Records).Name);
    }

    [Fact]
    public void A_name_the_server_refuses_is_said_to_be_unusable_not_a_network_failure()
    {
        using var game = new InProcessGame(seed: 8, rankingUrl: _faulty.Address, ads: false);
        // The name check is the "count" request, so only that one gets the 400.
        _faulty.Rule = r => FaultyRankingServer.KindOf(r.Method, r.Path) == "count" ? Fault.Refuse400 : Fault.None;
        RankingPlay.PlayChallenge(game, level: 1, answers: 1);

        TypeIntoNamePanel(game, "Sora");
        game.Tap("NameConfirmButton");

        // Waits for any message at all and compares it afterwards, so a wrong text fails with that
        // text shown and not as a timeout.
        Assert.True(game.StepUntilReal(() => Text(game, "NameExceptionText").Length > 0, Within));
        Assert.Equal("This name cannot be used.", Text(game, "NameExceptionText"));
        Assert.False(RankingPlay.ErrorShown(game));
        Assert.False(game.Session.Store.HasKey("KORV2_PLAYER_NAME"));
        Assert.Empty(_server.Snapshot().Records);
    }
}
