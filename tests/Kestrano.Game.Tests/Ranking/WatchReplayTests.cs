/*
 * Checks that verified ranking rows carry a seal and that pressing one plays its replay as a guest
 * game, from which the player returns to an unchanged board. One challenge is recorded once and
 * its bytes serve as the replay in these tests. Opened seeds the Hard board with it and opens the
 * window there. The tests that press a row take WindowAsSeen, and where a replay runs also
 * PlayerState, before the press and compare them afterwards. ReplayTheatre gives access to the
 * running replay through Feed and Stage, while ReplayWatch on the ranking panel holds the phase
 * and any message.
 */
using System.Numerics;
using System.Reflection;
using Kestrano.Game.Answering;
using Kestrano.Game.Audio;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Game.Menus;
using Kestrano.Game.Outreach;
using Kestrano.Game.Ranking;
using Kestrano.Game.Replays;
using Kestrano.Game.Tests.Replays;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Ranking.RankingKit;

namespace Kestrano.Game.Tests.Ranking;

/// <summary>Verified rows of a board carry a seal, and a press on one plays its replay in the game, input-free, and back.</summary>
public sealed class WatchReplayTests
{
    private const string Board = "RankingBoard_Hard";
    /// <summary>
    /// Level 2 is the Hard board, so this value, Board and the RankingSchema.Hard used for seeding
    /// have to change together.
    /// </summary>
    private const int Level = 2;

    /// <summary>
    /// The challenge is played through on first use only, and later tests get the same array, so
    /// none may write to it. Lazy also keeps an exception: if the recording fails, the tests that
    /// read it fail with that same error.
    /// </summary>
    private static readonly Lazy<(byte[] Replay, int Score)> Recorded = new(() =>
    {
        using var game = new GameTestHost(11);
        return ReplayRecordingTests.PlayChallenge(game, Level, ReplayRecordingTests.Begin.Menu);
    });

    /// <summary>A board of Hard: a verified best run on top, unverified rows under it, the player (verified) further down.</summary>
    private static GameTestHost Opened(byte[]? topReplay = null, Action<MemoryCloudStore>? seed = null, string language = "ja")
    {
        var (replay, score) = Recorded.Value;
        var game = new GameTestHost(5, language);
        game.Store.SetString(SaveKeys.PlayerName, "me");
        // A seed action takes the place of the top row only, and topReplay is then ignored; the
        // rows below are added either way.
        if (seed != null) seed(game.Cloud);
        else game.Cloud.SeedVerified(RankingSchema.Hard, "Ace", score, topReplay ?? replay);
        // The places follow from the scores. With a best of 30, the seven unverified rows get 29
        // down to 23 and "me" gets 21, which makes the player ninth.
        for (int i = 0; i < 7; i++) game.Cloud.Seed(RankingSchema.Hard, $"p{i}", score - 1 - i);
        game.Cloud.SeedVerified(RankingSchema.Hard, "me", score - 9, replay);
        game.Step();
        OpenFromTitle(game);
        game.Tap("RankingHardTab");
        game.Advance(0.8);
        Assert.True(FacesPlayer(game, Board));
        return game;
    }

    private static ReplayTheatre Theatre(GameTestHost game) => game.Engine.Services.Get<ReplayTheatre>();

    private static ReplayWatch Watch(GameTestHost game) => game.Get<ReplayWatch>("RankingPanel");

    /// <summary>Every label of the ranking window and the turn of each board, as the player would see them.</summary>
    private static List<string> WindowAsSeen(GameTestHost game)
    {
        var all = new List<SceneObject>();
        game.Scene.CollectObjects(all);
        var panel = game.Scene.FindAny("RankingPanel")!;
        var seen = new List<string> { $"panel {panel.Transform.LocalScale}" };
        foreach (var o in all)
        {
            bool inWindow = false;
            // The walk starts at the object itself, so the panel counts as part of its own window.
            for (var a = o; a != null; a = a.Parent) inWindow |= a == panel;
            if (!inWindow) continue;
            // Visible looks at the label's own scale and not at its parents'; the panel's scale is
            // noted separately in the first entry.
            if (o.GetComponent<Label>() is { } l) seen.Add($"{o.Name}: {l.Text} {Visible(o)}");
            if (o.GetComponent<TitleNcmbRankingScript>() != null) seen.Add($"{o.Name} turned {o.Transform.LocalEulerAngles}");
            if (o.Name.Contains("Verified", StringComparison.Ordinal)) seen.Add($"{o.Name} {o.Transform.LocalScale}");
        }
        return seen;
    }

    /// <summary>Every shared value of the player's game by name: the watched game must leave them as they were.</summary>
    private static List<string> PlayerState(Engine engine)
    {
        object[] holders = [engine.MasterData, engine.QuestionFlags, engine.Admob];
        // Reflection picks up public fields added later without a change here; properties are not
        // read.
        var values = holders.SelectMany(h => h.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Select(f => $"{h.GetType().Name}.{f.Name} = {Describe(f.GetValue(h))}")).ToList();
        object?[] published = [engine.GameManager, engine.SoundManager, engine.EfectSound, engine.InfoScript];
        values.AddRange(published.Select((p, i) => $"published {i} = {Describe(p)}"));
        return values;
    }

    /// <summary>
    /// Plain values are compared by content, other objects by identity, so a swapped object is
    /// noticed but a change inside it is not. Reflection boxes a value type anew on each read, so
    /// an enum or struct field would need an arm of its own to compare equal.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        float or double or int or bool or string => value.ToString()!,
        _ => $"{value.GetType().Name}#{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(value)}",
    };

    [Fact]
    public void Verified_rows_carry_the_seal_and_unverified_ones_do_not()
    {
        using var game = Opened();
        Assert.True(Visible(game.Find($"{Board}/Verified1")));
        for (int k = 2; k <= 5; k++) Assert.False(Visible(game.Find($"{Board}/Verified{k}")), $"row {k}");
        // The player ranks ninth: row 5 of the window is theirs, and verified; the rows around are not.
        Assert.Equal("me", Text(game, $"{Board}/RankName5"));
        for (int k = 1; k <= 9; k++) Assert.Equal(k == 5, Visible(game.Find($"{Board}/RankVerified{k}")));
        Assert.True(Visible(game.Find($"{Board}/VerifiedLegend")));
        // The Easy board has no records at all, so it has no seal to explain.
        Assert.False(Visible(game.Find("RankingBoard_Easy/VerifiedLegend")));
        Assert.False(game.Find($"{Board}/TopRow2Watch").ActiveInScene);

        // A row that can be watched lights faintly under the pointer, as a button does.
        var area = game.Find($"{Board}/TopRow1Watch").RequireComponent<ImageWidget>();
        Assert.Equal(0f, area.Color.A);
        // The pointer goes over the row's area and the two frames let the hover look follow;
        // moving to (5, 5) takes it off the row again.
        game.Engine.Input.PushPointerMove(game.Host.ScreenPointOf(area.SceneObject));
        game.Step(2);
        Assert.Equal(RowHoverLook.HoverAlpha, area.Color.A, 3);
        game.Engine.Input.PushPointerMove(new Vector2(5, 5));
        game.Step(2);
        Assert.Equal(0f, area.Color.A);

        // The seal takes no room from the name (which still ends in an ellipsis) and stays clear of a four-digit score.
        var rows = Enumerable.Range(1, 5).Select(k => ($"Verified{k}", $"Name{k}", $"Tokuten{k}"))
            .Concat(Enumerable.Range(1, 9).Select(k => ($"RankVerified{k}", $"RankName{k}", $"RankTokuten{k}")));
        // Covers 14 rows, five of the top list and nine of the player window. From left to right
        // the order must be name, seal, digits.
        foreach (var (seal, name, score) in rows)
        {
            var sealRect = CanvasRects.Rect(game, game.Find($"{Board}/{seal}"));
            var nameLabel = game.Find($"{Board}/{name}");
            var scoreLabel = game.Find($"{Board}/{score}").RequireComponent<Label>();
            Assert.True(nameLabel.RequireComponent<Label>().Ellipsis);
            Assert.True(CanvasRects.Rect(game, nameLabel).Max.X < sealRect.Min.X, $"{seal} lies on {name}");
            // Estimates the left edge of a four-digit score that ends at the label's right edge,
            // at 0.62 of the font size per digit. At size 40 that is 4 * 0.62 * 40 = 99.2 units in
            // from the right.
            float digits = CanvasRects.Rect(game, scoreLabel.SceneObject).Max.X - 4 * 0.62f * scoreLabel.FontSize;
            Assert.True(sealRect.Max.X < digits, $"{seal} lies on the digits of {score}");
            Assert.Equal((sealRect.Min.Y + sealRect.Max.Y) / 2f, (CanvasRects.Rect(game, nameLabel).Min.Y + CanvasRects.Rect(game, nameLabel).Max.Y) / 2f, 0.5f);
        }
    }

    [Theory]
    [InlineData(false, false)]  // the button, half way through
    [InlineData(true, true)]    // Esc, once the challenge has ended on its result
    public void A_press_on_a_verified_row_plays_its_replay_input_free_and_the_way_back_finds_the_board_as_it_was(bool toTheEnd, bool escape)
    {
        var (_, score) = Recorded.Value;
        using var game = Opened();
        // Both snapshots must be taken before the press, since they are what the way back is
        // measured against.
        var before = WindowAsSeen(game);
        var player = PlayerState(game.Engine);
        var mainScene = game.Scene;

        game.Tap($"{Board}/TopRow1Watch");
        // Feed is set only once the replay has been fetched and its game started, so the stage is
        // read after this wait.
        Assert.True(game.Host.StepUntil(() => Theatre(game).Feed != null, 5));
        var stage = Theatre(game).Stage!;
        Assert.Same(stage, game.Engine.Shown);
        // The replayed game has its own MasterData and scene, which is what keeps the player's
        // values out of its reach.
        Assert.NotSame(game.MasterData, stage.MasterData);
        Assert.NotSame(mainScene, game.Host.Scene);

        // The replayed game plays by itself: nothing of it takes the watcher's taps or keys, and its own pause and
        // share buttons, which would do nothing, are not shown.
        Assert.True(game.Host.StepUntil(() => stage.QuestionFlags.Move, 10));
        Assert.All(new[] { "PauseButton", "ShareButton" }, name => Assert.False(game.Find(name).ActiveInScene, name));
        Assert.False(game.Host.Tap("PauseButton"));
        // A key that got through could change the replayed answers, which the checks on Fault and,
        // at the end, on Score would reveal.
        game.Host.PressKey(Key.Digit1);
        game.Host.PressKey(Key.Enter);
        var feed = Theatre(game).Feed!;
        if (toTheEnd)
        {
            Assert.True(game.Host.StepUntil(() => feed.Ended, 150), $"frame {feed.Frame} of {feed.Replay.EndFrame}, fault {feed.Fault}, guest {game.Engine.Guest != null}");
            Assert.Null(feed.Fault);
            Assert.Equal(score, feed.Score);
            // The label may reach the final score some time after the feed has ended, hence a
            // second wait.
            Assert.True(game.Host.StepUntil(() => game.Find("Zenmon").RequireComponent<Label>().Text == score.ToString(System.Globalization.CultureInfo.InvariantCulture), 10));
            Assert.Equal(GameState.End, stage.GameManager!.CurrentState);
        }
        else
        {
            game.Advance(10);
            Assert.Equal(GameState.Playing, stage.GameManager!.CurrentState);
            // Compared while the guest is still running, so a value that is changed during the
            // replay and restored on leaving would also be caught.
            Assert.Equal(player, PlayerState(game.Engine));
        }
        Assert.Null(feed.Fault);

        if (escape) game.Host.PressKey(Key.Escape);
        else game.Tap(ReplayOverlay.BackButtonName);
        // No step comes between the input and this check: leaving must be complete when the key or
        // tap has been handled.
        Assert.Null(game.Engine.Guest);
        Assert.Same(mainScene, game.Host.Scene);
        Assert.Equal(ReplayWatch.Phase.Idle, Watch(game).State);
        game.Step();
        Assert.Equal(before, WindowAsSeen(game));
        Assert.Equal(player, PlayerState(game.Engine));

        // The player's game goes on from there: the window closes onto the title.
        game.Tap("RankingCloseButton");
        game.Advance(0.5);
        Assert.False(IsOpen(game));
        Assert.Equal(GameState.Start, game.Engine.GameManager!.CurrentState);
    }

    [Fact]
    public void A_press_on_an_unverified_row_does_nothing()
    {
        using var game = Opened();
        var before = WindowAsSeen(game);
        // Taps by screen point, because these names belong to rows without a watch area. RankName4
        // is p6 in eighth place, directly above the player's verified row.
        game.Host.TapAt(game.Host.ScreenPointOf(game.Find($"{Board}/Name3")));
        game.Host.TapAt(game.Host.ScreenPointOf(game.Find($"{Board}/RankName4")));
        game.Advance(0.5);
        // No load call at all means the press was not taken, rather than taken and then failed.
        Assert.Equal(0, game.Cloud.LoadReplayCalls);
        Assert.Null(game.Engine.Guest);
        Assert.Equal(before, WindowAsSeen(game));
    }

    /// <summary>
    /// Pairs a case with a piece of the message it must give. The pieces are English, so the test
    /// opens the game in "en".
    /// </summary>
    public static TheoryData<string, string> Unwatchable => new()
    {
        { "fetch fails", "could not be loaded" },
        { "no replay kept", "could not be found" },
        { "garbage", "could not be read" },
        { "other version", "another version" },
    };

    [Theory]
    [MemberData(nameof(Unwatchable))]
    public void A_replay_that_cannot_be_watched_says_why_and_the_board_stays(string why, string said)
    {
        var (replay, score) = Recorded.Value;
        Assert.True(ReplayFormat.TryRead(replay, out var parsed, out _));
        // The other-version case is a well-formed replay in which only GameVersion differs, so it
        // can be refused for nothing else. The two cases left over fall through to the good
        // replay.
        byte[] top = why switch
        {
            "garbage" => "KRPL\u0001not a replay at all"u8.ToArray(),
            "other version" => ReplayFormat.Write(parsed! with { GameVersion = "0.0.1-elsewhere" }),
            _ => replay,
        };
        using var game = Opened(seed: why == "no replay kept"
            ? cloud =>
            {
                // The row is marked verified without a replay being stored, so it can be pressed
                // but the fetch comes back with nothing.
                var r = cloud.Seed(RankingSchema.Hard, "Ace", score);
                r[ICloudReplayStore.VerifiedField] = true;
            }
            : cloud => cloud.SeedVerified(RankingSchema.Hard, "Ace", score, top), language: "en");
        var before = WindowAsSeen(game);
        // Set only after Opened has loaded the boards; any earlier, the failure would hit a board
        // call instead of the replay fetch.
        if (why == "fetch fails") game.Cloud.FailNext = 1;

        game.Tap($"{Board}/TopRow1Watch");
        game.Advance(0.3);
        Assert.Null(game.Engine.Guest);
        Assert.Contains(said, Watch(game).Message);
        Assert.True(Visible(game.Find("ReplayMessagePanel")));
        Assert.False(Visible(game.Find("ReplayLoadingPanel")));

        // Escape closes just the message here; the ranking window under it has to stay open.
        game.Host.PressKey(Key.Escape);
        Assert.False(Visible(game.Find("ReplayMessagePanel")));
        Assert.True(IsOpen(game));
        Assert.Equal(before, WindowAsSeen(game));
    }

    [Fact]
    public void Waiting_for_a_replay_can_be_cancelled_and_its_late_answer_plays_nothing()
    {
        using var game = Opened();
        // Held only now, because Opened needs the store's answers to load the boards.
        game.Cloud.Hold = true;
        game.Tap($"{Board}/TopRow1Watch");
        game.Step();
        Assert.True(Visible(game.Find("ReplayLoadingPanel")));
        game.Host.PressKey(Key.Escape);
        Assert.False(Visible(game.Find("ReplayLoadingPanel")));
        Assert.True(IsOpen(game));

        game.Cloud.Hold = false;
        // The answer arrives after the cancel. It must neither start a guest game nor leave a
        // message, and the phase must still be Idle.
        game.Cloud.Release();
        game.Advance(0.5);
        Assert.Null(game.Engine.Guest);
        Assert.Equal(ReplayWatch.Phase.Idle, Watch(game).State);
        Assert.Null(Watch(game).Message);
    }
}
