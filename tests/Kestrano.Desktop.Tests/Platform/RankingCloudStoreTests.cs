/*
 * Runs the ranking adapter against the SQLite store of a temporary StoreFolder and checks ids,
 * ordering, the best-score rule, ownership, refusals and the thread completions run on.
 * Installations taken from one folder share its database and its engine's main thread and differ
 * by their key. The folder's helpers start a request, wait until InFlight is zero, run one engine
 * frame to deliver the completion and return what it was given. StoredCount and StoredScore go
 * round the adapter and read the database, so a test can compare what was written with what was
 * reported.
 */
using Kestrano.Desktop.Platform;
using Kestrano.Ranking;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Platform;

public class RankingCloudStoreTests
{
    [Fact]
    public void A_saved_record_gets_the_stores_id_and_comes_back_by_name_and_in_score_order()
    {
        using var folder = new StoreFolder();
        var cloud = folder.Installation();
        var mine = StoreFolder.NewRecord("HiScore_Hard", "me", 12);
        Assert.Null(folder.Save(cloud, mine));
        // NewRecord sets just a name and a score, so this id was put on the caller's own object by
        // the save.
        Assert.NotNull(mine.ObjectId);
        Assert.Null(folder.Save(cloud, StoreFolder.NewRecord("HiScore_Hard", "you", 30)));
        Assert.Null(folder.Save(cloud, StoreFolder.NewRecord("HiScore_Hard", "them", 20)));

        var (error, found) = folder.Find(cloud, new CloudQuery("HiScore_Hard").WhereEqualTo("Name", "me"));
        Assert.Null(error);
        var record = Assert.Single(found);
        Assert.Equal(mine.ObjectId, record.ObjectId);
        Assert.Equal("me", record["Name"]);
        Assert.Equal(12, record["Score"]);

        var board = new CloudQuery("HiScore_Hard").OrderByDescending("Score");
        // The sort order plays no part in a count: the three records saved above are counted. The
        // same query object is then reused with a limit.
        Assert.Equal((null, 3L), folder.Count(cloud, board));
        board.Limit = 2;
        // The scores 12, 30 and 20 sort to 30, 20, 12, and the limit of 2 cuts off "me".
        Assert.Equal(["you", "them"], folder.Find(cloud, board).Records.Select(r => r.ReadString("Name")));
        // A known class that holds no records counts as zero, not as an error.
        Assert.Equal((null, 0L), folder.Count(cloud, new CloudQuery("HiScore_Easy")));
    }

    [Fact]
    public void A_best_score_is_inserted_raised_and_never_lowered_in_one_request_each()
    {
        using var folder = new StoreFolder();
        var cloud = folder.Installation();

        // Select is lazy, so ToList is what sends the three requests. They go one after another in
        // the order 12, 5, 20, because Await delivers a completion before the next score is taken.
        var results = new[] { 12, 5, 20 }.Select(score =>
            folder.Await<(CloudError? Error, CloudRecord? Stored, bool Written)>(cloud,
                k => cloud.SaveBest(StoreFolder.NewRecord("HiScore_Hard", "me", score), (e, r, w) => k((e, r, w))))).ToList();

        Assert.All(results, r => Assert.Null(r.Error));
        // The first 12 is inserted. The 5 is below it, so nothing is written and the stored 12
        // comes back with Written false. The 20 is higher and replaces it.
        Assert.Equal([(12, true), (12, false), (20, true)], results.Select(r => (r.Stored!.ReadInt32("Score"), r.Written)));
        // One distinct id over the three answers shows that the score was raised in the same
        // record and no second one was made.
        Assert.Single(results.Select(r => r.Stored!.ObjectId).Distinct());
        Assert.Equal((1L, 20), (folder.StoredCount("HiScore_Hard"), folder.StoredScore("HiScore_Hard", "me")));
    }

    [Fact]
    public void Saving_a_found_record_updates_its_score_in_place()
    {
        using var folder = new StoreFolder();
        var cloud = folder.Installation();
        folder.Save(cloud, StoreFolder.NewRecord("HiScore_Easy", "me", 5));
        var found = Assert.Single(folder.Find(cloud, new CloudQuery("HiScore_Easy").WhereEqualTo("Name", "me")).Records);

        // The found record carries its ObjectId, which makes the save an update. The score is
        // given as a long here and still reads back as the int 9.
        found["Score"] = 9L;
        Assert.Null(folder.Save(cloud, found));

        var again = Assert.Single(folder.Find(cloud, new CloudQuery("HiScore_Easy")).Records);
        Assert.Equal((found.ObjectId, 9), (again.ObjectId, again.ReadInt32("Score")));
    }

    [Fact]
    public void Another_installations_record_cannot_be_changed_and_its_name_cannot_be_taken()
    {
        using var folder = new StoreFolder();
        var owner = folder.Installation();
        // Called without a key, Installation creates a new one, so these two are different owners
        // on the same database.
        var other = folder.Installation();
        folder.Save(owner, StoreFolder.NewRecord("HiScore_Normal", "Alice", 10));

        var hers = Assert.Single(folder.Find(other, new CloudQuery("HiScore_Normal").WhereEqualTo("Name", "Alice")).Records);
        hers["Score"] = 99;
        // The record was found by the other installation and has a valid id, so reading it is
        // allowed and the refusal comes from the key.
        Assert.NotNull(folder.Save(other, hers));
        // Alice has a record in HiScore_Normal and none in HiScore_Extra, yet the insert is
        // refused: a name belongs to its owner across the classes.
        Assert.NotNull(folder.Save(other, StoreFolder.NewRecord("HiScore_Extra", "Alice", 1)));

        Assert.Equal(10, Assert.Single(folder.Find(owner, new CloudQuery("HiScore_Normal")).Records).ReadInt32("Score"));
        Assert.Equal((null, 0L), folder.Count(owner, new CloudQuery("HiScore_Extra")));
        // The installation that made the record still may.
        var mine = Assert.Single(folder.Find(owner, new CloudQuery("HiScore_Normal")).Records);
        mine["Score"] = 11;
        Assert.Null(folder.Save(owner, mine));
    }

    /// <summary>
    /// Pairs a label with a request that has to be refused. The requests are functions, so they run
    /// later against the folder and store of the test case itself. NewRecord takes the score as an
    /// object, which lets a case pass a string or a fraction where a whole number belongs.
    /// </summary>
    public static TheoryData<string, Func<StoreFolder, RankingCloudStore, CloudError?>> Refusals => new()
    {
        { "unknown class", (f, c) => f.Count(c, new CloudQuery("HiScore_Secret")).Error },
        { "filter on another field", (f, c) => f.Find(c, new CloudQuery("HiScore_Easy").WhereEqualTo("Score", 3)).Error },
        { "name filter of another type", (f, c) => f.Count(c, new CloudQuery("HiScore_Easy").WhereEqualTo("Name", 7)).Error },
        { "sort by name", (f, c) => f.Find(c, new CloudQuery("HiScore_Easy").OrderByDescending("Name")).Error },
        { "negative limit", (f, c) => f.Find(c, new CloudQuery("HiScore_Easy") { Limit = -1 }).Error },
        { "empty name", (f, c) => f.Save(c, StoreFolder.NewRecord("HiScore_Easy", "", 1)) },
        { "control character in the name", (f, c) => f.Save(c, StoreFolder.NewRecord("HiScore_Easy", "a\u0007", 1)) },
        { "bidirectional override in the name", (f, c) => f.Save(c, StoreFolder.NewRecord("HiScore_Easy", "a\u202Eb", 1)) },
        { "seventeen characters", (f, c) => f.Save(c, StoreFolder.NewRecord("HiScore_Easy", new string('n', 17), 1)) },
        { "negative score", (f, c) => f.Save(c, StoreFolder.NewRecord("HiScore_Easy", "a", -1)) },
        { "implausible score", (f, c) => f.Save(c, StoreFolder.NewRecord("HiScore_Easy", "a", 100_000)) },
        { "score that is no number", (f, c) => f.Save(c, StoreFolder.NewRecord("HiScore_Easy", "a", "12")) },
        { "fractional score", (f, c) => f.Save(c, StoreFolder.NewRecord("HiScore_Easy", "a", 1.5)) },
        { "unknown id", (f, c) => f.Save(c, new CloudRecord("HiScore_Easy") { ObjectId = "nope", ["Name"] = "a", ["Score"] = 1 }) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_request_the_ranking_refuses_comes_back_as_an_error_and_writes_nothing(string why, Func<StoreFolder, RankingCloudStore, CloudError?> request)
    {
        using var folder = new StoreFolder();
        var cloud = folder.Installation();

        var error = request(folder, cloud);

        // Assert.True is used instead of NotNull because it can carry the label, which names the
        // failing case in the message.
        Assert.True(error != null, why);
        // Every ranking class is counted in the database, so a refused request that wrote to a
        // class other than its own would be noticed too.
        Assert.All(RankingClasses.All, c => Assert.Equal(0, folder.StoredCount(c)));
    }

    [Fact]
    public void Completions_wait_for_the_main_thread()
    {
        using var folder = new StoreFolder();
        var cloud = folder.Installation();
        int calls = 0;

        // Calls the adapter directly, because folder.Count would also run the frame that delivers
        // the completion.
        cloud.Count(new CloudQuery("HiScore_Easy"), (_, _) => calls++);
        // InFlight falls to zero once the store's work is over and before the completion has run,
        // so the next line can check that it is still waiting.
        Assert.True(SpinWait.SpinUntil(() => cloud.InFlight == 0, TimeSpan.FromSeconds(10)));
        Assert.Equal(0, calls);

        // One frame runs what was posted to the main thread. The counter needs no lock, since the
        // completion runs inside this call on the test's own thread.
        folder.Engine.Frame(1 / 60.0);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Whatever_the_store_or_the_key_throws_becomes_an_error_without_a_secret_in_the_log()
    {
        using var folder = new StoreFolder();
        var key = InstallationKey.Create();
        // This adapter has a working key and a failing store; the next has a working store and a
        // key function that throws. Together they cover both sources of failure.
        var throwing = new RankingCloudStore(new ThrowingStore(), () => key, folder.Engine.MainThread, folder.Log);
        var keyless = new RankingCloudStore(folder.Database, () => throw new IOException("disk gone"), folder.Engine.MainThread, folder.Log);

        Assert.NotNull(folder.Count(throwing, new CloudQuery("HiScore_Easy")).Error);
        Assert.NotNull(folder.Find(throwing, new CloudQuery("HiScore_Easy")).Error);
        Assert.NotNull(folder.Save(throwing, StoreFolder.NewRecord("HiScore_Easy", "a", 1)));
        // Saving has to ask for the key, so the IOException from the key function must come back
        // as an error and not escape to the caller.
        Assert.NotNull(folder.Save(keyless, StoreFolder.NewRecord("HiScore_Easy", "a", 1)));
        // Reading needs no key.
        Assert.Equal((null, 0L), folder.Count(keyless, new CloudQuery("HiScore_Easy")));

        // The token is looked for in the message and in the full text of the logged exception, as
        // either could carry it. An entry without a cause counts as not containing it.
        Assert.DoesNotContain(folder.Log.Entries, e => e.Message.Contains(key.ToBearerToken(), StringComparison.Ordinal)
                                                       || (e.Cause?.ToString().Contains(key.ToBearerToken(), StringComparison.Ordinal) ?? false));
    }

    /// <summary>A store that fails every way a store should not: thrown from the call itself, and faulted tasks.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2201", Justification = "It fails as a store with a bug of its own would.")]
    private sealed class ThrowingStore : IRankingStore
    {
        /// <summary>
        /// Throws before there is a task, so a caller that only looks at faulted tasks would let
        /// this one through.
        /// </summary>
        public Task<long> CountAsync(string className, string? nameEquals, CancellationToken ct = default) =>
            throw new InvalidOperationException("thrown at once");

        /// <summary>
        /// Here the call itself succeeds and the failure is in the returned task, so it appears
        /// when the task is awaited.
        /// </summary>
        public Task<IReadOnlyList<RankingRecord>> FindAsync(string className, string? nameEquals, bool orderByScoreDescending, int? limit, CancellationToken ct = default) =>
            Task.FromException<IReadOnlyList<RankingRecord>>(new NullReferenceException());

        /// <summary>
        /// The one failure that uses the ranking's own exception type; the others are general
        /// exceptions the adapter also has to turn into errors.
        /// </summary>
        public Task<RankingRecord> InsertAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default) =>
            Task.FromException<RankingRecord>(new RankingException(RankingErrorKind.Unavailable, "down"));

        public Task<RankingRecord> UpdateScoreAsync(string className, string id, int score, InstallationKey owner, CancellationToken ct = default) =>
            Task.FromException<RankingRecord>(new TimeoutException());

        public Task<BestScore> SubmitBestAsync(string className, string name, int score, InstallationKey owner, CancellationToken ct = default) =>
            Task.FromException<BestScore>(new IOException());
    }
}
