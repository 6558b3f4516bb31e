using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.Ranking;
using Kestrano.Game.Tests.Replays;
using Kestrano.Runtime;
using static Kestrano.Game.Tests.Ranking.RankingKit;

namespace Kestrano.Game.Tests.Ranking;

/// <summary>
/// The challenge result's submission sends the replay of that challenge with its score to a store that keeps
/// replays; a replay the store does not take leaves the score to be sent once more without it.
/// </summary>
public sealed class VerifiedSubmissionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_result_screen_sends_its_challenges_replay_and_without_it_when_refused(bool refuseReplay)
    {
        using var game = new GameTestHost(seed: 4);
        game.Store.SetString(SaveKeys.PlayerName, "me");
        var store = new ReplayKeepingStore(game) { RefuseReplays = refuseReplay };
        game.Engine.Services.Set<ICloudStore>(store);
        var (replay, score) = ReplayRecordingTests.PlayChallenge(game, level: 1, ReplayRecordingTests.Begin.Menu);
        var button = game.Find("RankingSubmitButton");
        // The button grows in with the result, so it is tapped only at full scale.
        Assert.True(game.Host.StepUntil(() => button.Transform.LocalScale == Vector3.One, 20));

        game.Tap("RankingSubmitButton");
        Settle(game);

        // An accepted replay means one attempt. A refused one means two, the second with null in
        // place of the replay.
        Assert.Equal(refuseReplay ? [replay, null] : [replay], store.Sent.Select(s => s.Replay));
        // The retry must keep the class, name and score of the first attempt; only the replay is
        // dropped.
        Assert.All(store.Sent, s => Assert.Equal((RankingSchema.Normal, "me", score), (s.ClassName, s.Name, s.Score)));
        Assert.Equal(score, Assert.Single(RecordsOf(game, RankingSchema.Normal)).ReadInt32("Score"));
        Assert.True(IsOpen(game));
        // A refused replay is dealt with by the retry and must not reach the player as a network
        // error.
        Assert.False(ErrorShown(game));
    }

    [Fact]
    public void A_result_that_is_not_the_recorded_challenge_goes_without_a_replay()
    {
        using var game = new GameTestHost(seed: 4);
        game.Store.SetString(SaveKeys.PlayerName, "me");
        var store = new ReplayKeepingStore(game);
        game.Engine.Services.Set<ICloudStore>(store);
        ReplayRecordingTests.PlayChallenge(game, level: 1, ReplayRecordingTests.Begin.Menu);
        // Puts level 2 with score 7 on the result screen after a level 1 challenge was recorded.
        // The recording no longer belongs to the result, so it must not be sent.
        ShowChallengeResult(game, level: 2, score: 7);

        game.Tap("RankingSubmitButton");
        Settle(game);

        Assert.Equal([(RankingSchema.Hard, 7, (byte[]?)null)], store.Sent.Select(s => (s.ClassName, s.Score, s.Replay)));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_challenge_takes_the_rankings_course_when_it_comes_by_the_go_and_says_how_its_score_was_kept(bool ticketInTime, bool held)
    {
        using var game = new GameTestHost(seed: 4);
        game.Store.SetString(SaveKeys.PlayerName, "me");
        var store = new TicketingStore(game) { HoldTicket = !ticketInTime, HoldsPending = held };
        game.Engine.Services.Set<ICloudStore>(store);
        int? firstQuestionWhileHeld = null;
        game.Engine.AfterInput += () =>
        {
            if (firstQuestionWhileHeld == null && game.Engine.QuestionFlags.Move && store.Pending != null) firstQuestionWhileHeld = (int)game.Engine.Time.FrameCount;
        };

        var (replay, score) = ReplayRecordingTests.PlayChallenge(game, level: 1, ReplayRecordingTests.Begin.Menu);
        store.Release();
        Assert.True(Kestrano.Game.Replays.ReplayFormat.TryRead(replay, out var read, out var error), error);
        var button = game.Find("RankingSubmitButton");
        Assert.True(game.Host.StepUntil(() => button.Transform.LocalScale == Vector3.One, 20));
        game.Tap("RankingSubmitButton");
        Settle(game);

        // On the ranking's course the replay names it, goes with its ticket and is kept sealed; a course that came
        // late is dropped (play did not wait for it) and the score is kept without the seal, saying why.
        Assert.Equal(ticketInTime, read!.Seed == TicketingStore.CourseSeed);
        Assert.Equal(!ticketInTime, firstQuestionWhileHeld != null);
        var sent = Assert.Single(store.Sent);
        Assert.Equal((replay, ticketInTime ? TicketingStore.Ticket : null), (sent.Replay, sent.Ticket));
        var seal = held ? ScoreSeal.Pending : ticketInTime ? ScoreSeal.Sealed : ScoreSeal.NoCourse;
        Assert.Equal(SealTexts.For(seal, japanese: true), game.Get<Label>("SealText").Text);
        // A challenge on the ranking's course plays back to its score, as a ranking checks it.
        var outcome = Kestrano.Game.ReplayPlayback.Run(read);
        Assert.Equal((score, (string?)null), (outcome.Score, outcome.Fault));
    }

    /// <summary>
    /// A ranking that hands courses out, on the memory store: its course comes at the next frame, or when released;
    /// a replay with its ticket is kept sealed, one without it unmarked.
    /// </summary>
    private sealed class TicketingStore(GameTestHost game) : ICloudBestScoreStore, ICloudTicketStore
    {
        public const int CourseSeed = 987654321;
        public const string Ticket = "ticket-of-the-course";

        public bool HoldTicket { get; init; }

        /// <summary>A proven score is held for the operator's look instead of sealed.</summary>
        public bool HoldsPending { get; init; }
        public Action? Pending { get; private set; }
        public List<(byte[]? Replay, string? Ticket)> Sent { get; } = new();
        public bool Reachable => true;
        public bool IssuesTickets => true;

        public void RequestTicket(string className, Action<CloudError?, CloudTicket?> completed)
        {
            Action answer = () => completed(null, new CloudTicket(CourseSeed, Ticket));
            if (HoldTicket) Pending = answer;
            else game.Engine.MainThread.Post(answer);
        }

        public void Release()
        {
            var pending = Pending;
            Pending = null;
            if (pending != null) game.Engine.MainThread.Post(pending);
        }

        public void Count(CloudQuery query, Action<CloudError?, long> completed) => game.Cloud.Count(query, completed);
        public void Find(CloudQuery query, Action<CloudError?, IReadOnlyList<CloudRecord>> completed) => game.Cloud.Find(query, completed);
        public void Save(CloudRecord record, Action<CloudError?> completed) => game.Cloud.Save(record, completed);
        public void LoadReplay(string className, string objectId, Action<CloudError?, byte[]?> completed) => game.Cloud.LoadReplay(className, objectId, completed);

        public void SaveBest(CloudRecord record, Action<CloudError?, CloudRecord?, bool> completed)
        {
            var replay = record[ICloudReplayStore.ReplayField] as byte[];
            var ticket = record[ICloudTicketStore.TicketField] as string;
            Sent.Add((replay, ticket));
            var stored = new CloudRecord(record.ClassName);
            stored["Name"] = record["Name"];
            stored["Score"] = record["Score"];
            stored[ICloudReplayStore.VerifiedField] = replay != null && ticket == Ticket && !HoldsPending;
            if (replay != null && ticket == Ticket && HoldsPending) stored[ICloudReplayStore.PendingField] = true;
            game.Cloud.Save(stored, error => completed(error, error == null ? stored : null, error == null));
        }
    }

    /// <summary>
    /// A best-score store that keeps replays, on the memory store: it notes what each save sent and, when told,
    /// refuses every save that carries a replay as a ranking does whose check the replay fails.
    /// </summary>
    private sealed class ReplayKeepingStore(GameTestHost game) : ICloudBestScoreStore, ICloudReplayStore
    {
        public bool RefuseReplays { get; init; }
        public List<(string ClassName, string Name, int Score, byte[]? Replay)> Sent { get; } = new();
        public bool Reachable => true;

        public void Count(CloudQuery query, Action<CloudError?, long> completed) => game.Cloud.Count(query, completed);
        public void Find(CloudQuery query, Action<CloudError?, IReadOnlyList<CloudRecord>> completed) => game.Cloud.Find(query, completed);
        public void Save(CloudRecord record, Action<CloudError?> completed) => game.Cloud.Save(record, completed);
        public void LoadReplay(string className, string objectId, Action<CloudError?, byte[]?> completed) => game.Cloud.LoadReplay(className, objectId, completed);

        public void SaveBest(CloudRecord record, Action<CloudError?, CloudRecord?, bool> completed)
        {
            // Gives null when the field holds no byte array, which is how an attempt without a
            // replay is noted.
            var replay = record[ICloudReplayStore.ReplayField] as byte[];
            Sent.Add((record.ClassName, record.ReadString("Name"), record.ReadInt32("Score"), replay));
            if (replay != null && RefuseReplays)
            {
                // The refusal goes through the main thread's queue instead of calling completed
                // directly, and returns before anything is saved.
                game.Engine.MainThread.Post(() => completed(new CloudError("The replay does not prove the score.", CloudErrorKind.Unverified), null, false));
                return;
            }
            // Only name and score are copied, so the replay does not reach the memory store. Each
            // accepted call saves a new record without comparing scores, which is enough for tests
            // that submit once.
            var stored = new CloudRecord(record.ClassName);
            stored["Name"] = record["Name"];
            stored["Score"] = record["Score"];
            // Success hands back the stored record with true; an error hands back null with false.
            game.Cloud.Save(stored, error => completed(error, error == null ? stored : null, error == null));
        }
    }
}
