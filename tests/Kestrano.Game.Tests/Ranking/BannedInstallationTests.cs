/*
 * Checks what the player sees and keeps when a ranking write comes back with the kind Banned, on
 * three paths: the result's submit button, a challenge that asks for a course first, and an
 * NcmbRankingScript added to the scene by hand. Two tests use the host's own memory store and make
 * it refuse a single save through Hold, FailNext and FailureKind. The third swaps in BanningStore,
 * which refuses the course request and both kinds of save but passes reads on. In the first two
 * the order matters: hold, press, arm the failure, then release.
 */
using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.Menus;
using Kestrano.Game.Ranking;
using Kestrano.Game.Tests.Replays;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Ranking.RankingKit;

namespace Kestrano.Game.Tests.Ranking;

/// <summary>
/// The ranking's operator has banned this installation: every write is refused. The player is told so in one line,
/// is not sent to pick another name, and keeps everything: the name, the local high score, the challenge itself.
/// </summary>
public sealed class BannedInstallationTests
{
    /// <summary>
    /// The panel is hidden by scaling it to zero, so a nonzero X scale counts as shown, even if the
    /// panel is only partly scaled.
    /// </summary>
    private static bool NamePanelShown(GameTestHost game) => game.Find("NameInputPanel").Transform.LocalScale.X != 0f;

    /// <summary>
    /// Holds only when the info panel is at full scale and both of its texts carry the sentence, so
    /// it must be asked after the panel has had time to open. A missing InfoScript gives false
    /// instead of throwing.
    /// </summary>
    private static bool BanShown(GameTestHost game, string text) =>
        game.Engine.InfoScript?.FlgString == BanTexts.Order && game.Find("InfoPanel").Transform.LocalScale == Vector3.One
        && Text(game, "Information") == text && Text(game, "SealText") == text;

    /// <summary>
    /// The first value picks the path by its exact text: "kept name" stores a name before the first
    /// step, and the other value types one into the name panel.
    /// </summary>
    public static TheoryData<string, string> Ways => new()
    {
        { "kept name", "ja" },
        { "kept name", "en" },
        { "name registered now", "ja" },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_ban_is_said_the_name_stays_and_the_button_stays_ready_for_after_the_ban(string way, string language)
    {
        using var game = new GameTestHost(language: language);
        var calls = Record(game);
        if (way == "kept name") game.Store.SetString(SaveKeys.PlayerName, "Neo");
        game.Step();
        ShowChallengeResult(game, level: 1, score: 8);
        // Held before the press, so the first request waits in the store and the exchange cannot
        // finish before the ban is armed.
        game.Cloud.Hold = true;
        game.Tap("RankingSubmitButton");
        if (way != "kept name")
        {
            game.Advance(0.3);
            TypeName(game, "Neo");
            ConfirmAndReturnTheCounts(game);
        }
        // The reads go through (a ban refuses writes only); the save that follows is refused.
        game.Cloud.FailureKind = CloudErrorKind.Banned;
        game.Cloud.FailNext = 1;
        game.Cloud.Hold = false;
        game.Cloud.Release();
        Settle(game);
        // Gives the info panel time to reach the full scale BanShown asks for, and gives a
        // repeated save time to turn up in the recorded calls.
        game.Advance(3);

        Assert.True(BanShown(game, language == "ja" ? BanTexts.Japanese : BanTexts.English));
        Assert.False(ErrorShown(game));
        Assert.False(NamePanelShown(game));
        Assert.Equal("Neo", game.Store.GetString(SaveKeys.PlayerName));
        Assert.Equal("Neo", game.MasterData.Name);
        Assert.Equal(8, game.Store.GetInt(SaveKeys.HiscoreNormal));
        Assert.Empty(RecordsOf(game, RankingSchema.Normal));
        // Nothing is sent again by itself.
        Assert.Single(calls.Calls, c => c.StartsWith("Save", StringComparison.Ordinal));
        // The flag goes false once a press has been dealt with. Still true here, it lets the next
        // press submit again instead of only toggling the board.
        Assert.True(Submitter(game).FastScoreBoardOpen);

        // Once the operator lifts the ban, the next press sends the score under the same name.
        game.Tap("InfoReturnButton");
        game.Advance(0.3);
        // FailNext was 1 and the refused save used it up, so this save is accepted although
        // FailureKind still reads Banned.
        game.Tap("RankingSubmitButton");
        Settle(game);

        Assert.Equal(8, Assert.Single(RecordsOf(game, RankingSchema.Normal), r => r.ReadString("Name") == "Neo").ReadInt32("Score"));
        Assert.True(IsOpen(game));
    }

    [Fact]
    public void A_ban_at_the_course_request_plays_the_challenge_on_and_its_score_is_not_sent_again_without_its_replay()
    {
        using var game = new GameTestHost(seed: 4);
        game.Store.SetString(SaveKeys.PlayerName, "me");
        var store = new BanningStore(game);
        // Replaced before the challenge begins, so that the course request made for it already
        // meets the ban.
        game.Engine.Services.Set<ICloudStore>(store);

        var (replay, score) = ReplayRecordingTests.PlayChallenge(game, level: 1, ReplayRecordingTests.Begin.Menu);

        Assert.Equal(1, store.TicketRequests);
        Assert.Equal(CourseTicket.Missed, game.Engine.Services.Get<ChallengeTickets>().State);
        // A score of zero would make the high score checks below pass without proving that
        // anything was kept.
        Assert.True(score > 0);
        var button = game.Find("RankingSubmitButton");
        Assert.True(game.Host.StepUntil(() => button.Transform.LocalScale == Vector3.One, 20));
        Assert.Equal(score, game.Store.GetInt(SaveKeys.HiscoreNormal));

        game.Tap("RankingSubmitButton");
        Settle(game);
        game.Advance(3);

        // Sent gets one entry for each SaveBest, null if it had no replay. One equal entry proves
        // that a single save was made and that it carried the recording; a retry without it would
        // give [replay, null].
        Assert.Equal([replay], store.Sent);
        Assert.True(BanShown(game, BanTexts.Japanese));
        Assert.False(NamePanelShown(game));
        Assert.Equal("me", game.MasterData.Name);
        Assert.Equal(score, game.Store.GetInt(SaveKeys.HiscoreNormal));
    }

    [Fact]
    public void The_board_side_submitter_says_the_ban_in_its_label_and_keeps_the_name()
    {
        using var game = new GameTestHost();
        game.Store.SetString(SaveKeys.PlayerName, "Neo");
        game.Step();
        game.MasterData.Level = 0;
        game.MasterData.AnswerCount = 5;
        var o = game.Scene.CreateObject("BoardSubmitter", game.Find("Canvas"));
        var submitter = o.AddComponent<NcmbRankingScript>();
        submitter.RankingBoard_Easy = game.Find("RankingBoard_Easy");
        submitter.NameInputBoard = game.Find("NameInputPanel");
        var label = game.Scene.CreateObject("BoardSubmitterText", o).AddComponent<Label>();
        submitter.ExceptionText = label;
        game.Cloud.Hold = true;
        // Called directly, since this object is built by the test and is not a button of the
        // scene. The request it makes stays held until the ban is armed.
        submitter.OnClick();
        game.Cloud.FailureKind = CloudErrorKind.Banned;
        game.Cloud.FailNext = 1;
        game.Cloud.Hold = false;
        game.Cloud.Release();
        Assert.True(game.Host.StepUntil(() => !submitter.IsBusy, 5));

        // This submitter reports through its own ExceptionText, so the label is checked here and
        // not the info panel.
        Assert.Equal(BanTexts.Japanese, label.Text);
        Assert.Equal("Neo", game.Store.GetString(SaveKeys.PlayerName));
        Assert.False(NamePanelShown(game));
    }

    /// <summary>
    /// A ranking that hands courses out and keeps best scores, which has banned this installation: the course
    /// request and every save are refused as banned; reads go to the memory store.
    /// </summary>
    private sealed class BanningStore(GameTestHost game) : ICloudBestScoreStore, ICloudTicketStore
    {
        private static readonly CloudError Ban = new("The ranking refuses every write of this installation.", CloudErrorKind.Banned);

        public int TicketRequests { get; private set; }
        public List<byte[]?> Sent { get; } = new();
        public bool Reachable => true;
        public bool IssuesTickets => true;

        public void RequestTicket(string className, Action<CloudError?, CloudTicket?> completed)
        {
            TicketRequests++;
            // Posted instead of invoked here, so the callback runs with the engine's main thread
            // work and not inside the caller's request.
            game.Engine.MainThread.Post(() => completed(Ban, null));
        }

        public void SaveBest(CloudRecord record, Action<CloudError?, CloudRecord?, bool> completed)
        {
            // Noted before the refusal is posted, so refused saves are listed too. The cast gives
            // null when the field holds no byte array, which keeps a save without a replay visible
            // in the list.
            Sent.Add(record[ICloudReplayStore.ReplayField] as byte[]);
            game.Engine.MainThread.Post(() => completed(Ban, null, false));
        }

        /// <summary>
        /// Refused like SaveBest but not entered in Sent, which lists SaveBest calls only.
        /// </summary>
        public void Save(CloudRecord record, Action<CloudError?> completed) => game.Engine.MainThread.Post(() => completed(Ban));
        public void Count(CloudQuery query, Action<CloudError?, long> completed) => game.Cloud.Count(query, completed);
        public void Find(CloudQuery query, Action<CloudError?, IReadOnlyList<CloudRecord>> completed) => game.Cloud.Find(query, completed);
        public void LoadReplay(string className, string objectId, Action<CloudError?, byte[]?> completed) => game.Cloud.LoadReplay(className, objectId, completed);
    }
}
