/*
 * Checks the small notice card that tells the player something without stopping play. One test
 * makes saving records fail for real, by a file standing in the folder's place, and follows the
 * notice from the end of a challenge into the next one. The other posts to NoticeQueue directly
 * and checks order, duplicates, pause and scene reload. Times are given relative to
 * NoticeQueue.ShowSeconds, with 0.1 added where the notice must be gone.
 */
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Game.Presentation;
using Kestrano.Game.Tests.Answering;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests.Presentation;

public sealed class NoticeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder, removed by
    /// Dispose.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kestrano-notice-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Records in a folder that cannot be made: a file stands where the folder should be.</summary>
    private JsonFileKeyValueStore UnwritableRecords(out string folder)
    {
        // Handed back so that the test can look for the full path in the notice.
        folder = Path.Combine(_dir, "data");
        File.WriteAllText(folder, "in the way");
        return new JsonFileKeyValueStore(Path.Combine(folder, "records.json"), new MemoryLog());
    }

    /// <summary>
    /// Climbs the parents, counting the object itself as part of root; null, as from a press that
    /// hits nothing, gives false.
    /// </summary>
    private static bool IsPartOf(SceneObject? o, SceneObject root)
    {
        for (; o != null; o = o.Parent) if (o == root) return true;
        return false;
    }

    /// <summary>
    /// The card is expected in the scene even while hidden, so only its active state decides.
    /// </summary>
    private static bool NoticeShown(GameTestHost game) => game.Scene.FindAny("NoticeCard")!.ActiveInScene;

    [Theory]
    [InlineData("ja", "記録を保存できませんでした", "プレイはそのまま続けられます")]
    [InlineData("en", "Your records could not be saved", "Play goes on")]
    public void A_record_that_cannot_be_saved_is_told_once_in_the_window_while_play_goes_on(string language, string what, string goesOn)
    {
        var records = UnwritableRecords(out var folder);
        using var game = new GameTestHost(language: language, records: records);
        PlayKit.StartGame(game, challenge: true, level: 0);
        PlayKit.AnswerRight(game);
        PlayKit.UntilNextQuestion(game);
        Assert.False(NoticeShown(game));
        // Cuts the challenge short after one right answer, which is enough to beat the empty
        // record.
        game.MasterData.ChallengeTimer = 0.2f;

        // The result stores the beaten record, the write fails, and the window says so without stopping anything.
        Assert.True(game.Host.StepUntil(() => NoticeShown(game), 20), "no notice came");
        // The new record holds in memory although it could not be written.
        Assert.Equal(1, game.MasterData.Hiscore_Easy);
        var text = game.Get<Label>("NoticeText").Text;
        Assert.Contains(what, text);
        Assert.Contains(goesOn, text);
        Assert.Contains(Path.GetFullPath(folder), text);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        var card = game.Find("NoticeCard");
        // Both results count: the card must neither receive the press nor be what keeps it from
        // the objects below.
        var hit = game.Engine.Input.HitTest(game.Host.ScreenPointOf(card), out var blockedBy);
        Assert.False(IsPartOf(hit, card) || IsPartOf(blockedBy, card), "the notice takes presses");

        game.Advance(NoticeQueue.ShowSeconds + 0.1);
        Assert.False(NoticeShown(game));
        // The button can be active but still covered, so a point that can be reached is waited for
        // too.
        Assert.True(game.Host.StepUntil(() => game.Find("ChallengeRetryButton").ActiveInScene && game.Host.ReachablePoint(game.Find("ChallengeRetryButton")) != null, 10));
        game.Tap("ChallengeRetryButton");
        Assert.True(game.Host.StepUntil(() => game.Engine.GameManager!.CurrentState == GameState.Playing, 2));

        // The next record fails as well: still the same run of failures, so nothing more is shown.
        records.SetInt(SaveKeys.HiscoreEasy, 2);
        game.Advance(1);
        Assert.False(NoticeShown(game));
    }

    [Fact]
    public void Notices_show_one_after_another_across_a_reload_and_the_same_one_waits_only_once()
    {
        using var game = new GameTestHost(language: "en");
        game.Step();
        var queue = game.Engine.Services.Get<NoticeQueue>();
        var first = new Notice("一", "first");
        Assert.True(queue.Post(first));
        Assert.True(queue.Post(new Notice("二", "second")));
        // A new object with the same texts is refused, so notices are compared by content, not by
        // reference.
        Assert.False(queue.Post(new Notice("一", "first")));
        game.Step();
        Assert.Equal("first", game.Get<Label>("NoticeText").Text);

        // A paused game does not hold a notice on screen: it runs on real time.
        game.Engine.Time.TimeScale = 0f;
        // Half the showing time passes at time scale 0. If the pause held the notice, it would
        // still be up at the check for the second one.
        game.Advance(NoticeQueue.ShowSeconds / 2);
        game.Engine.Time.TimeScale = 1f;
        game.Engine.LoadScene("main");
        game.Step(2);
        Assert.Equal("first", game.Get<Label>("NoticeText").Text);
        Assert.True(NoticeShown(game));
        // The two halves and 0.1 exceed ShowSeconds, so the second notice is due. Had the reload
        // started the time afresh, the first would still show.
        game.Advance(NoticeQueue.ShowSeconds / 2 + 0.1);
        Assert.Equal("second", game.Get<Label>("NoticeText").Text);
        game.Advance(NoticeQueue.ShowSeconds + 0.1);
        Assert.False(NoticeShown(game));
        // The refused duplicate must not be left waiting either.
        Assert.Equal(0, queue.WaitingCount);
    }
}
