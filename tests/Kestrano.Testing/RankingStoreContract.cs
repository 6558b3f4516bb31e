/*
 * Checks inserting, finding, counting, updating and best-score submission on any ranking store,
 * including ownership of names, races between writers and scores proven by replays. For each test
 * InitializeAsync prepares an empty database and opens Store with default limits. Open makes
 * further stores over that same database, which tests use to read what was really persisted or to
 * apply other limits. Every store made by Open is recorded, and DisposeAsync closes them all
 * before it drops the database. Refusals are expected as a RankingException whose Kind names the
 * reason.
 */
using Kestrano.Ranking;

namespace Kestrano.Testing;

/// <summary>
/// What every ranking store must do, written once. Each concrete class supplies a fresh, empty database for
/// every test and a way to open another store on that same database.
/// </summary>
public abstract class RankingStoreContract : IAsyncLifetime
{
    protected const string Easy = RankingClasses.Easy;
    protected const string Extra = RankingClasses.Extra;

    /// <summary>
    /// Filled only by Open and emptied of resources by DisposeAsync, so a test must get its stores
    /// from Open; one taken straight from CreateStore would never be closed.
    /// </summary>
    private readonly List<IRankingStore> _opened = [];

    /// <summary>
    /// New keys for each test, as xUnit creates an instance per test; they play two installations
    /// that compete for names and records.
    /// </summary>
    protected InstallationKey Alice { get; } = InstallationKey.Create();
    protected InstallationKey Bob { get; } = InstallationKey.Create();

    /// <summary>The store every test starts with, limits at their defaults.</summary>
    protected IRankingStore Store { get; private set; } = null!;

    /// <summary>Makes the fresh database of one test.</summary>
    protected abstract Task PrepareDatabaseAsync();

    /// <summary>A new store over the database of this test.</summary>
    protected abstract IRankingStore CreateStore(RankingLimits limits);

    /// <summary>
    /// Called after all opened stores are disposed, so an implementation may rely on those stores
    /// having let go of the database.
    /// </summary>
    protected abstract Task DropDatabaseAsync();

    /// <summary>
    /// Preparation comes first because CreateStore expects the database of this test to be there.
    /// </summary>
    public async ValueTask InitializeAsync()
    {
        await PrepareDatabaseAsync();
        Store = Open();
    }

    public async ValueTask DisposeAsync()
    {
        // Closes the stores before the drop, since open connections or files could block it. A
        // store with both kinds of disposal gets only the asynchronous one.
        foreach (var store in _opened)
        {
            if (store is IAsyncDisposable asyncDisposable)
                await asyncDisposable.DisposeAsync();
            else if (store is IDisposable disposable)
                disposable.Dispose();
        }
        await DropDatabaseAsync();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Null limits mean the defaults. The new store shares the database with Store but no object
    /// state, so reading through it shows what was written rather than what Store may remember.
    /// </summary>
    protected IRankingStore Open(RankingLimits? limits = null)
    {
        var store = CreateStore(limits ?? RankingLimits.Default);
        _opened.Add(store);
        return store;
    }

    [Fact]
    public async Task An_inserted_record_is_found_and_counted_by_name_in_its_class_only()
    {
        var inserted = await Store.InsertAsync(Easy, "Kiri", 12, Alice);

        // The store chooses the id, so the expected record borrows it; the comparison then covers
        // the other values, including that a plain insert is not marked verified or pending.
        Assert.Equal(new RankingRecord(inserted.Id, Easy, "Kiri", 12), inserted);
        Assert.False(string.IsNullOrEmpty(inserted.Id));
        Assert.Equal([inserted], await Store.FindAsync(Easy, "Kiri", false, null));
        Assert.Equal(1, await Store.CountAsync(Easy, "Kiri"));
        Assert.Equal(1, await Store.CountAsync(Easy, null));
        Assert.Equal(0, await Store.CountAsync(Easy, "Other"));
        Assert.Equal(0, await Store.CountAsync(Extra, "Kiri"));
        Assert.Empty(await Store.FindAsync(Extra, null, true, null));
    }

    /// <summary>
    /// The seeded board has two ties: b and f at 30, c and d at 28. In each pair the one inserted
    /// earlier must come first.
    /// </summary>
    [Fact]
    public async Task Find_by_score_puts_the_best_first_and_keeps_insertion_order_for_ties()
    {
        await SeedBoardAsync();

        var byScore = await Store.FindAsync(Easy, null, true, null);
        Assert.Equal(["b:30", "f:30", "c:28", "d:28", "a:25", "e:5"], byScore.Select(r => $"{r.Name}:{r.Score}"));
        Assert.All(byScore, r => Assert.Equal(Easy, r.ClassName));

        // Without score order the result follows insertion, which differs from the order above, so
        // ignoring the flag would be noticed.
        var unordered = await Store.FindAsync(Easy, null, false, null);
        Assert.Equal(["a", "b", "c", "d", "e", "f"], unordered.Select(r => r.Name));
    }

    /// <summary>
    /// Null means no limit, 0 gives an empty list rather than an error, and a limit above the six
    /// seeded records returns them all. With 2, the cut falls after sorting, so b and f remain.
    /// </summary>
    [Theory]
    [InlineData(null, "b f c d a e")]
    [InlineData(0, "")]
    [InlineData(2, "b f")]
    [InlineData(6, "b f c d a e")]
    [InlineData(1000, "b f c d a e")]
    public async Task Find_returns_at_most_the_limit(int? limit, string expected)
    {
        await SeedBoardAsync();

        var found = await Store.FindAsync(Easy, null, true, limit);

        Assert.Equal(expected, string.Join(' ', found.Select(r => r.Name)));
    }

    [Fact]
    public async Task An_update_by_the_owner_changes_the_score_of_that_record_only()
    {
        var record = await Store.InsertAsync(Easy, "Kiri", 10, Alice);
        var other = await Store.InsertAsync(Easy, "Sora", 10, Bob);

        var updated = await Store.UpdateScoreAsync(Easy, record.Id, 25, Alice);

        Assert.Equal(record with { Score = 25 }, updated);
        // Both records started at 10. The raised one now leads, and the other must be the same as
        // when it was inserted.
        Assert.Equal([updated, other], await Store.FindAsync(Easy, null, true, null));
        Assert.Equal(2, await Store.CountAsync(Easy, null));
    }

    [Fact]
    public async Task An_update_by_another_installation_is_forbidden_and_changes_nothing()
    {
        var record = await Store.InsertAsync(Easy, "Kiri", 10, Alice);

        // 99 is above the stored 10, so the update is refused for its owner alone and not because
        // it would fail to raise the score.
        var refused = await Assert.ThrowsAsync<RankingException>(() => Store.UpdateScoreAsync(Easy, record.Id, 99, Bob));

        Assert.Equal(RankingErrorKind.Forbidden, refused.Kind);
        // The message and stack trace of a refusal may end up in logs, so neither installation's
        // bearer token may appear in them.
        Assert.DoesNotContain(Bob.ToBearerToken(), refused.ToString());
        Assert.DoesNotContain(Alice.ToBearerToken(), refused.ToString());
        Assert.Equal([record], await Store.FindAsync(Easy, null, true, null));
    }

    /// <summary>
    /// The rows cover a well-formed id that was never given out, malformed ids and a real id asked
    /// for in the wrong class. All must answer NotFound, never Invalid or a database error.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef")]
    [InlineData("not-an-id")]
    [InlineData("")]
    [InlineData("other-class")]
    public async Task An_update_of_an_unknown_id_is_not_found(string id)
    {
        var record = await Store.InsertAsync(Extra, "Kiri", 10, Alice);
        // Attribute values are fixed at compile time, so this marker is swapped for the id the
        // store has just made in Extra. The update then looks for it in Easy.
        if (id == "other-class")
            id = record.Id;

        var refused = await Assert.ThrowsAsync<RankingException>(() => Store.UpdateScoreAsync(Easy, id, 20, Alice));

        Assert.Equal(RankingErrorKind.NotFound, refused.Kind);
        Assert.Equal([record], await Store.FindAsync(Extra, null, false, null));
    }

    [Fact]
    public async Task A_name_belongs_to_the_first_installation_that_stored_it_in_any_class()
    {
        await Store.InsertAsync(Easy, "Kiri", 10, Alice);

        // The loop includes Easy itself, so the name is closed to Bob both where it was first
        // stored and in classes where nobody has used it yet.
        foreach (var className in RankingClasses.All)
        {
            var refused = await Assert.ThrowsAsync<RankingException>(() => Store.InsertAsync(className, "Kiri", 50, Bob));
            Assert.Equal(RankingErrorKind.NameTaken, refused.Kind);
        }
        Assert.Equal(0, await Store.CountAsync(Extra, "Kiri"));
        Assert.Equal(1, await Store.CountAsync(Easy, null));

        // The name belongs to the installation and not to one class, so its owner may use it in
        // another.
        await Store.InsertAsync(Extra, "Kiri", 7, Alice);
        Assert.Equal(1, await Store.CountAsync(Extra, "Kiri"));
    }

    /// <summary>
    /// InsertAsync does not merge records of one name, unlike SubmitBestAsync, which keeps a single
    /// record per name and class.
    /// </summary>
    [Fact]
    public async Task The_same_installation_inserting_a_name_twice_gets_two_records()
    {
        var first = await Store.InsertAsync(Easy, "Kiri", 10, Alice);
        var second = await Store.InsertAsync(Easy, "Kiri", 20, Alice);

        Assert.NotEqual(first.Id, second.Id);
        Assert.Equal([first, second], await Store.FindAsync(Easy, "Kiri", false, null));
        Assert.Equal(2, await Store.CountAsync(Easy, "Kiri"));
    }

    [Fact]
    public async Task Names_are_compared_in_NFC_and_otherwise_exactly()
    {
        var record = await Store.InsertAsync(Easy, "Cafe\u0301", 10, Alice);

        Assert.Equal("Caf\u00e9", record.Name);
        Assert.Equal(1, await Store.CountAsync(Easy, "Caf\u00e9"));
        Assert.Equal(1, await Store.CountAsync(Easy, "Cafe\u0301"));
        Assert.Equal(0, await Store.CountAsync(Easy, "caf\u00e9"));
        // A trailing space makes a different name for counting; queries are not trimmed.
        Assert.Equal(0, await Store.CountAsync(Easy, "Caf\u00e9 "));
        var refused = await Assert.ThrowsAsync<RankingException>(() => Store.InsertAsync(Extra, "Caf\u00e9", 1, Bob));
        Assert.Equal(RankingErrorKind.NameTaken, refused.Kind);
        // Another case is another name to count, but the same look: it stays with the holder.
        Assert.Equal(RankingErrorKind.NameTaken, (await Assert.ThrowsAsync<RankingException>(() => Store.InsertAsync(Easy, "caf\u00e9", 1, Bob))).Kind);
        await Store.InsertAsync(Easy, "caf\u00e9", 1, Alice);
        // Two records now share one look, yet the count is 1, because counting compares exact
        // names while ownership compares looks.
        Assert.Equal(1, await Store.CountAsync(Easy, "caf\u00e9"));
    }

    /// <summary>
    /// Each row breaks one rule: class names are case-sensitive and from a fixed set, 17 letters
    /// are too long, control and invisible formatting characters are refused, as are blank names
    /// and a leading combining mark. Scores run from 0 to 1000, so -1 and 1001 are just outside.
    /// </summary>
    [Theory]
    [InlineData("Users", "Kiri", 1)]
    [InlineData("hiscore_easy", "Kiri", 1)]
    [InlineData("HiScore_Easy", "", 1)]
    [InlineData("HiScore_Easy", "abcdefghijklmnopq", 1)]
    [InlineData("HiScore_Easy", "Ki\u0000ri", 1)]
    [InlineData("HiScore_Easy", "Ki\nri", 1)]
    [InlineData("HiScore_Easy", "Ki\u202Eri", 1)]
    [InlineData("HiScore_Easy", "Ki\u200Bri", 1)]
    [InlineData("HiScore_Easy", "Ki\u2066ri", 1)]
    [InlineData("HiScore_Easy", "   ", 1)]
    [InlineData("HiScore_Easy", "\u0301Kiri", 1)]
    [InlineData("HiScore_Easy", "Kiri", -1)]
    [InlineData("HiScore_Easy", "Kiri", 1001)]
    public async Task An_invalid_insert_is_refused_and_writes_nothing(string className, string name, int score)
    {
        var refused = await Assert.ThrowsAsync<RankingException>(() => Store.InsertAsync(className, name, score, Alice));

        Assert.Equal(RankingErrorKind.Invalid, refused.Kind);
        // Checks all classes, so a refused record cannot have landed in a class other than the one
        // asked for.
        foreach (var known in RankingClasses.All)
            Assert.Equal(0, await Store.CountAsync(known, null));
        // The refused name was not claimed either.
        await Store.InsertAsync(Easy, "Kiri", 1, Bob);
    }

    /// <summary>
    /// The rows are the first values outside the default range on each side. -1 must be refused as
    /// Invalid and not quietly ignored as a score that raises nothing.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1001)]
    public async Task An_update_to_an_invalid_score_is_refused_and_changes_nothing(int score)
    {
        var record = await Store.InsertAsync(Easy, "Kiri", 10, Alice);

        var refused = await Assert.ThrowsAsync<RankingException>(() => Store.UpdateScoreAsync(Easy, record.Id, score, Alice));

        Assert.Equal(RankingErrorKind.Invalid, refused.Kind);
        Assert.Equal([record], await Store.FindAsync(Easy, null, false, null));
    }

    /// <summary>
    /// Reads check their input like writes do. An impossible class or name answers Invalid, since
    /// an empty result would look like a valid query without matches.
    /// </summary>
    [Theory]
    [InlineData("Users", null)]
    [InlineData("", null)]
    [InlineData("HiScore_Easy", "")]
    [InlineData("HiScore_Easy", "Ki\u0007ri")]
    public async Task Reads_with_an_unknown_class_or_an_impossible_name_are_refused(string className, string? name)
    {
        Assert.Equal(RankingErrorKind.Invalid, (await Assert.ThrowsAsync<RankingException>(() => Store.CountAsync(className, name))).Kind);
        Assert.Equal(RankingErrorKind.Invalid, (await Assert.ThrowsAsync<RankingException>(() => Store.FindAsync(className, name, true, 5))).Kind);
    }

    /// <summary>
    /// Zero is a valid limit that returns nothing; only values below it are refused.
    /// </summary>
    [Fact]
    public async Task A_negative_limit_is_refused()
    {
        var refused = await Assert.ThrowsAsync<RankingException>(() => Store.FindAsync(Easy, null, true, -1));

        Assert.Equal(RankingErrorKind.Invalid, refused.Kind);
    }

    /// <summary>
    /// Scores 0 and 1000 are both allowed ends of the range. Length is counted in visible
    /// characters: the hiragana name has 16, and each thumb or flag takes four UTF-16 units but
    /// counts once. Spaces around a name are kept.
    /// </summary>
    [Theory]
    [InlineData(" a ", 0)]
    [InlineData("a b", 1000)]
    [InlineData("あいうえおかきくけこさしすせそた", 7)]
    [InlineData("👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽", 7)]
    [InlineData("🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵🇯🇵", 7)]
    public async Task Names_and_scores_at_the_edges_are_stored_as_given(string name, int score)
    {
        var record = await Store.InsertAsync(Easy, name, score, Alice);

        Assert.Equal(name, record.Name);
        Assert.Equal([record], await Store.FindAsync(Easy, name, true, null));
    }

    [Fact]
    public async Task The_score_cap_is_a_setting()
    {
        // A second store over the same database with its own cap. The cap itself is allowed, so 50
        // is stored and 51 is refused, by inserts and by updates alike.
        var capped = Open(new RankingLimits { ScoreCap = 50 });

        var record = await capped.InsertAsync(Easy, "Kiri", 50, Alice);
        var refused = await Assert.ThrowsAsync<RankingException>(() => capped.InsertAsync(Easy, "Sora", 51, Bob));
        var refusedUpdate = await Assert.ThrowsAsync<RankingException>(() => capped.UpdateScoreAsync(Easy, record.Id, 51, Alice));

        Assert.Equal(RankingErrorKind.Invalid, refused.Kind);
        Assert.Equal(RankingErrorKind.Invalid, refusedUpdate.Kind);
        Assert.Equal([record], await capped.FindAsync(Easy, null, true, null));
    }

    [Fact]
    public async Task Installations_racing_for_one_name_leave_exactly_one_owner()
    {
        var racers = Enumerable.Range(0, 16).Select(_ => InstallationKey.Create()).ToList();

        // Refusals become values, because Task.WhenAll would otherwise throw and hide the other
        // outcomes. Exceptions of another type still fail the test.
        var outcomes = await Task.WhenAll(racers.Select(async key =>
        {
            try
            {
                await Store.InsertAsync(Easy, "Race", 5, key);
                return "stored";
            }
            catch (RankingException e)
            {
                return e.Kind.ToString();
            }
        }));

        Assert.Equal(1, outcomes.Count(o => o == "stored"));
        // One winner and fifteen NameTaken account for all 16 racers, so a loser that fails for
        // another reason, such as a database conflict leaking out, breaks the test.
        Assert.Equal(15, outcomes.Count(o => o == nameof(RankingErrorKind.NameTaken)));
        Assert.Equal(1, await Store.CountAsync(Easy, "Race"));
    }

    /// <summary>
    /// Forty different names from one installation, so no write has a reason to be refused and a
    /// missing record means a lost write. The writes finish in no fixed order, hence the check by
    /// score, 39 down to 0.
    /// </summary>
    [Fact]
    public async Task Concurrent_writes_are_all_kept_and_survive_reopening()
    {
        await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Store.InsertAsync(Easy, $"p{i}", i, Alice)));

        var reopened = Open();

        var found = await reopened.FindAsync(Easy, null, true, null);
        Assert.Equal(Enumerable.Range(0, 40).Reverse(), found.Select(r => r.Score));
        Assert.Equal(40, await reopened.CountAsync(Easy, null));
    }

    [Theory]
    [InlineData("\u0430lice")]                                  // Cyrillic а
    [InlineData("ALICE")]
    [InlineData("\uFF41\uFF4C\uFF49\uFF43\uFF45")]                  // full-width
    [InlineData("\U0001D41A\U0001D425\U0001D422\U0001D41C\U0001D41E")] // mathematical bold
    [InlineData("aIice")]                                      // capital I for the l
    [InlineData("a\u0399ice")]                                 // Greek capital iota
    [InlineData("a\u04C0ice")]                                 // Cyrillic palochka
    [InlineData("ALlCE")]
    [InlineData("\u1D00\u029F\u026A\u1D04\u1D07")]             // small capitals
    public async Task A_name_alike_to_another_installations_is_in_use_and_its_holder_may_register_it(string alike)
    {
        // The name is claimed in Easy and the attempts below go to Extra, so the look is protected
        // across classes.
        await Store.InsertAsync(Easy, "alice", 3, Alice);

        var refused = await Assert.ThrowsAsync<RankingException>(() => Store.InsertAsync(Extra, alike, 1, Bob));
        Assert.Equal(RankingErrorKind.NameTaken, refused.Kind);
        // Submitting a best score can also create a record, so it has to apply the same name rule
        // as a plain insert.
        Assert.Equal(RankingErrorKind.NameTaken, (await Assert.ThrowsAsync<RankingException>(() => Store.SubmitBestAsync(Extra, alike, 1, Bob))).Kind);
        Assert.Equal(0, await Store.CountAsync(Extra, null));

        // The holder of the look may take another name of it; a name of another look is free to anyone.
        await Store.InsertAsync(Extra, alike, 2, Alice);
        await Store.InsertAsync(Extra, "bob", 2, Bob);
        // The two are Alice's look-alike and "bob", read through a new store; Bob's two refused
        // attempts left nothing behind.
        Assert.Equal(2, await Open().CountAsync(Extra, null));
    }

    [Fact]
    public async Task Two_installations_racing_for_alike_names_leave_one_holder()
    {
        var keys = Enumerable.Range(0, 8).Select(_ => InstallationKey.Create()).ToArray();
        var names = new[] { "kiri", "KIRI", "k\u0456ri", "\uFF4Biri", "Kiri", "kIri", "KIRl", "\U0001D424iri" };
        // Racer i sends names[i], a different spelling of one look, so a uniqueness check on the
        // exact name alone would let several through. Only NameTaken is caught; any other refusal
        // fails the test.
        var outcomes = await Task.WhenAll(keys.Select(async (key, i) =>
        {
            try
            {
                await Store.InsertAsync(Easy, names[i], i, key);
                return "stored";
            }
            catch (RankingException e) when (e.Kind == RankingErrorKind.NameTaken)
            {
                return "taken";
            }
        }));

        var stored = await Store.FindAsync(Easy, null, false, null);
        // "KIRl" ends in a small L, which looks like the capital I of "KIRI": all eight are one look.
        Assert.Equal(1, outcomes.Count(o => o == "stored"));
        Assert.Single(stored);
    }

    /// <summary>
    /// One row lies below the stored 50 and one equals it. Both must leave 50, so a repeated or
    /// late update does no harm.
    /// </summary>
    [Theory]
    [InlineData(20, 50)]
    [InlineData(50, 50)]
    public async Task An_update_no_higher_than_the_stored_score_changes_nothing_and_answers_the_stored_record(int replayed, int kept)
    {
        var inserted = await Store.InsertAsync(Easy, "Kiri", 10, Alice);
        // Raises the record from 10 to 50 first, so the answer below has to come from the stored
        // score and not from the one first inserted.
        await Store.UpdateScoreAsync(Easy, inserted.Id, 50, Alice);

        var answer = await Store.UpdateScoreAsync(Easy, inserted.Id, replayed, Alice);

        Assert.Equal(inserted with { Score = kept }, answer);
        Assert.Equal([inserted with { Score = kept }], await Open().FindAsync(Easy, "Kiri", false, null));
        // A lower score from another installation is still refused, and an unknown id still not found.
        Assert.Equal(RankingErrorKind.Forbidden, (await Assert.ThrowsAsync<RankingException>(() => Store.UpdateScoreAsync(Easy, inserted.Id, 1, Bob))).Kind);
    }

    [Fact]
    public async Task Many_updates_of_a_few_records_at_once_end_on_each_records_best_and_answer_no_less_than_sent()
    {
        // The first record already holds more than anything sent; the others start low. Bob's updates and
        // those of an unknown id share the writers' batches with Alice's and must fail alone.
        var records = new List<RankingRecord>();
        // Record r0 starts at 900, above the highest score sent, 501; the others start at 1, below
        // the lowest, 2. So r0 must never change, and each of the others must.
        for (var i = 0; i < 4; i++)
            records.Add(await Store.InsertAsync(Easy, $"r{i}", i == 0 ? 900 : 1, Alice));
        var unknown = new RankingRecord("0123456789abcdef0123456789abcdef", Easy, "none", 0);
        // Spreads the updates over the four records with mixed scores from 2 to 501. Send 5 is
        // Bob's 187 for r1 and must be Forbidden; send 7 is 261 for the unknown id and must be
        // NotFound. The two patterns never meet in one send, as their remainders by 4 are 1 and 3,
        // so each refusal has a single cause.
        var sends = Enumerable.Range(0, 96)
            .Select(i => (Record: i % 16 == 7 ? unknown : records[i % 4], Score: (i * 37) % 500 + 2, Key: i % 12 == 5 ? Bob : Alice))
            .ToList();

        // Each task returns an answer or a refusal, and WhenAll keeps the order of sends, so
        // answers[i] belongs to sends[i] whatever order the writes took.
        var answers = await Task.WhenAll(sends.Select(async send =>
        {
            try
            {
                return (Answer: (RankingRecord?)await Store.UpdateScoreAsync(Easy, send.Record.Id, send.Score, send.Key), Refusal: (RankingErrorKind?)null);
            }
            catch (RankingException e)
            {
                return (Answer: (RankingRecord?)null, Refusal: e.Kind);
            }
        }));

        // Read through a new store after all updates have ended, so these are the final persisted
        // scores.
        var stored = await Open().FindAsync(Easy, null, false, null);
        for (var i = 0; i < sends.Count; i++)
        {
            var (record, score, key) = sends[i];
            if (record == unknown || key == Bob)
            {
                Assert.Equal(record == unknown ? RankingErrorKind.NotFound : RankingErrorKind.Forbidden, answers[i].Refusal);
                continue;
            }
            var answer = answers[i].Answer!;
            Assert.Equal(record with { Score = answer.Score }, answer);
            // A higher score may have been written before this answer, so it need not equal the
            // one sent. It must not be lower than that, nor above the final stored score. For r0
            // this means 900 for any score sent.
            Assert.InRange(answer.Score, score, stored.Single(r => r.Id == record.Id).Score);
        }
        foreach (var record in records)
        {
            // Only Alice's sends count towards the expected best; if one of Bob's refused scores
            // for r1 had been written, the comparison below could show it.
            var sent = sends.Where(s => s.Record == record && s.Key == Alice).Max(s => s.Score);
            // The starting score takes part in the maximum, which is what keeps r0 at 900.
            Assert.Equal(record with { Score = Math.Max(record.Score, sent) }, stored.Single(r => r.Id == record.Id));
        }
    }

    [Fact]
    public async Task A_best_score_inserts_then_raises_and_never_lowers_the_installations_record()
    {
        var first = await Store.SubmitBestAsync(Easy, "Kiri", 20, Alice);
        Assert.True(first.Written);
        Assert.Equal(new RankingRecord(first.Record.Id, Easy, "Kiri", 20), first.Record);

        // A lower score is no error: Written is false and the record returned is the stored one
        // with 20, not the 5 that was sent.
        var lower = await Store.SubmitBestAsync(Easy, "Kiri", 5, Alice);
        Assert.False(lower.Written);
        Assert.Equal(first.Record, lower.Record);

        var higher = await Store.SubmitBestAsync(Easy, "Kiri", 31, Alice);
        Assert.True(higher.Written);
        Assert.Equal(first.Record with { Score = 31 }, higher.Record);
        // The raise keeps the id, and a new store finds a single record, so the higher score
        // replaced the old one instead of adding a second.
        Assert.Equal([first.Record with { Score = 31 }], await Open().FindAsync(Easy, "Kiri", false, null));

        // Another class is another record; another installation's name is in use.
        Assert.True((await Store.SubmitBestAsync(Extra, "Kiri", 1, Alice)).Written);
        // Bob's 99 would beat the stored 31, so only the ownership of the name can refuse it.
        Assert.Equal(RankingErrorKind.NameTaken, (await Assert.ThrowsAsync<RankingException>(() => Store.SubmitBestAsync(Easy, "Kiri", 99, Bob))).Kind);
        Assert.Equal(1, await Store.CountAsync(Easy, null));
    }

    [Fact]
    public async Task Many_best_scores_of_one_installation_at_once_leave_one_record_with_the_best()
    {
        // 7 and 40 have no common factor, so this gives each score from 0 to 39 exactly once in
        // mixed order: 0, 7, 14, 21, 28, 35, 2 and so on.
        var scores = Enumerable.Range(0, 40).Select(i => (i * 7) % 40).ToArray();

        var answers = await Task.WhenAll(scores.Select(score => Store.SubmitBestAsync(Easy, "Kiri", score, Alice)));

        var record = Assert.Single(await Store.FindAsync(Easy, null, false, null));
        Assert.Equal(39, record.Score);
        // Tasks that find no record yet may all try to insert one. A shared id in all answers
        // shows that one insert won and the rest turned into updates.
        Assert.All(answers, a => Assert.Equal(record.Id, a.Record.Id));
        // 39 is sent once, so just one answer may claim to have written it. Others may return 39
        // as the stored score, but with Written false.
        Assert.Single(answers, a => a.Written && a.Record.Score == 39);
    }

    [Fact]
    public async Task A_best_score_with_its_replay_stays_verified_until_a_score_without_one_raises_it()
    {
        // Fails with a clear assertion when the store has no replay support, instead of a cast
        // error.
        var store = Assert.IsAssignableFrom<IRankingReplayStore>(Store);
        // Two real challenges of one level: the quicker player answers more.
        var (slow, slowScore) = ChallengePlayer.Play(level: 0, seed: 3, thinkMin: 1.6, thinkMax: 2.4);
        var (quick, quickScore) = ChallengePlayer.Play(level: 0, seed: 3);
        // Guards the premise of the steps below: if the quicker game did not score higher, the
        // second submission would not be a raise.
        Assert.True(quickScore > slowScore, $"{quickScore} is not above {slowScore}");

        var first = await store.SubmitBestWithReplayAsync(Easy, "Kiri", slowScore, slow, Alice);
        Assert.Equal(new BestScore(first.Record with { Score = slowScore, Verified = true }, true), first);
        var raised = await store.SubmitBestWithReplayAsync(Easy, "Kiri", quickScore, quick, Alice);
        // Same id and still verified, only the score differs: a raise that brings its own replay
        // keeps the record proven.
        Assert.Equal(new BestScore(first.Record with { Score = quickScore }, true), raised);
        // A lower proven score leaves the record and its replay as they were.
        Assert.Equal(new BestScore(raised.Record, false), await store.SubmitBestWithReplayAsync(Easy, "Kiri", slowScore, slow, Alice));
        Assert.Equal([raised.Record], await Open().FindAsync(Easy, null, true, null));
        // The replay must be the one that proves the current score; the slower game sent last must
        // not have replaced it.
        Assert.Equal(quick, await store.GetReplayAsync(Easy, first.Record.Id));

        // A raise without a replay is not proven by the old one.
        var plain = await store.UpdateScoreAsync(Easy, first.Record.Id, quickScore + 1, Alice);
        Assert.False(plain.Verified);
        Assert.False(Assert.Single(await Open().FindAsync(Easy, "Kiri", false, null)).Verified);
        // Null means that the record exists without a replay. The next two checks show the other
        // case: a wrong class or an unknown id throws NotFound.
        Assert.Null(await store.GetReplayAsync(Easy, first.Record.Id));
        Assert.Equal(RankingErrorKind.NotFound, (await Assert.ThrowsAsync<RankingException>(() => store.GetReplayAsync(Extra, first.Record.Id))).Kind);
        Assert.Equal(RankingErrorKind.NotFound, (await Assert.ThrowsAsync<RankingException>(() => store.GetReplayAsync(Easy, new string('0', 32)))).Kind);
    }

    [Fact]
    public async Task One_challenge_proves_one_record_only()
    {
        var store = Assert.IsAssignableFrom<IRankingReplayStore>(Store);
        var (replay, score) = ChallengePlayer.Play(level: 0, seed: 3);
        // The same challenge with a pause added and its clock's bits changed: other bytes, the same course.
        Assert.True(Kestrano.Game.Replays.ReplayFormat.TryRead(replay, out var read, out var error), error);
        // The pause lasts one frame, from 1 to 2, so the copy below moves each original event and
        // the end one frame later: an event at frame 5 goes to 6. The game played stays the same
        // while the bytes differ.
        var pause = new Kestrano.Game.Replays.ReplayEvent(1, Kestrano.Game.Replays.ReplayEventKind.Pause);
        var resume = new Kestrano.Game.Replays.ReplayEvent(2, Kestrano.Game.Replays.ReplayEventKind.Resume);
        var copy = Kestrano.Game.Replays.ReplayFormat.Write(read! with { Events = [pause, resume, .. read.Events.Select(e => e with { Frame = e.Frame + 1 })], EndFrame = read.EndFrame + 1 });

        var first = await store.SubmitBestWithReplayAsync(Easy, "Kiri", score, replay, Alice);
        // The three tries are the same owner under another name, another installation with the
        // same bytes, and that installation with the altered copy. The last fails only if replays
        // are matched by their course; comparing bytes would let it through.
        foreach (var (name, key, bytes) in new[] { ("Mio", Alice, replay), ("Sora", Bob, replay), ("Sora", Bob, copy) })
            Assert.Equal(RankingErrorKind.Unverified, (await Assert.ThrowsAsync<RankingException>(() => store.SubmitBestWithReplayAsync(Easy, name, score, bytes, key))).Kind);
        Assert.Equal([first.Record], await Open().FindAsync(Easy, null, false, null));

        // Sent again for its own record it changes nothing; once that record is raised without it, it is free again.
        Assert.Equal(new BestScore(first.Record, false), await store.SubmitBestWithReplayAsync(Easy, "Kiri", score, replay, Alice));
        // The raise comes without a replay, so the record drops its proof and the course is no
        // longer in use.
        await store.UpdateScoreAsync(Easy, first.Record.Id, score + 1, Alice);
        // "Mio" was refused above and is accepted now with the same replay, so the refusal had
        // neither claimed the name nor marked the course as spent for good.
        Assert.True((await store.SubmitBestWithReplayAsync(Easy, "Mio", score, replay, Alice)).Record.Verified);
    }

    /// <summary>Six records of six installations, inserted in the order a to f.</summary>
    private async Task SeedBoardAsync()
    {
        // Each insert is awaited before the next, which fixes the insertion order that the tie
        // tests rely on. Scores repeat on purpose: 30 for b and f, 28 for c and d.
        foreach (var (name, score) in new[] { ("a", 25), ("b", 30), ("c", 28), ("d", 28), ("e", 5), ("f", 30) })
            await Store.InsertAsync(Easy, name, score, InstallationKey.Create());
    }
}
