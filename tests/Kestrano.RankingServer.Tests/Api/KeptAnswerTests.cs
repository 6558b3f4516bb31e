/*
 * Reads boards before and after writes and checks that a repeated read is never stale. The tests
 * use the server and helpers of ApiTestBase; Scores drops the ids so that boards can be compared
 * with literal names and scores. One test writes through a second store on the server's file,
 * where the server has no request of its own to tell it that something changed. The last one
 * compares the raw text of an answer with what JsonSerializer gives.
 */
using System.Text.Json;
using Kestrano.Ranking;

namespace Kestrano.RankingServer.Tests;

/// <summary>
/// The server keeps whole board answers between writes; a kept answer must never be older than the last
/// write, whether the write came through the server or through another store on the same file.
/// </summary>
public sealed class KeptAnswerTests : ApiTestBase
{
    /// <summary>
    /// Shared by the tests because a repeated read has to send the same query to be answered from
    /// what was kept.
    /// </summary>
    private const string Board = "{\"order\":\"-Score\",\"limit\":100}";

    [Fact]
    public async Task A_board_read_again_after_an_insert_and_an_update_shows_both()
    {
        var kiri = (await InsertAsync(RankingClasses.Hard, "Kiri", 5, Alice)).GetProperty("id").GetString()!;
        // Read twice on purpose: the first read can leave an answer behind, and the second can be
        // served from it. Both must be right before the writes begin.
        Assert.Equal([("Kiri", 5)], Scores(await FindAsync(RankingClasses.Hard, Board)));
        Assert.Equal([("Kiri", 5)], Scores(await FindAsync(RankingClasses.Hard, Board)));

        await InsertAsync(RankingClasses.Hard, "Sora", 7, Bob);
        var afterInsert = Scores(await FindAsync(RankingClasses.Hard, Board));
        using var update = await SendAsync(HttpMethod.Put, $"/v1/classes/HiScore_Hard/objects/{kiri}", "{\"Score\":9}", Alice);
        var afterUpdate = Scores(await FindAsync(RankingClasses.Hard, Board));

        Assert.Equal([("Sora", 7), ("Kiri", 5)], afterInsert);
        // The update lifts Kiri from 5 to 9, past Sora's 7, so a stale answer would show in the
        // order as well as in the score.
        Assert.Equal([("Kiri", 9), ("Sora", 7)], afterUpdate);
    }

    [Fact]
    public async Task A_write_by_another_store_on_the_same_file_is_seen_at_once()
    {
        await InsertAsync(RankingClasses.Easy, "Kiri", 5, Alice);
        // This read gives the server an answer to keep; without it the write below would have
        // nothing to make stale.
        Assert.Single(await FindAsync(RankingClasses.Easy, Board));

        // The path must be the file the server itself uses, or Bob's record would land in another
        // database. The store is disposed before the board is read again.
        using (var other = new SqliteRankingStore(Path.Combine(FolderPath, "server.db")))
            await other.InsertAsync(RankingClasses.Easy, "Sora", 8, Bob);

        Assert.Equal([("Sora", 8), ("Kiri", 5)], Scores(await FindAsync(RankingClasses.Easy, Board)));
        Assert.Equal(2, await CountAsync(RankingClasses.Easy));
    }

    [Fact]
    public async Task Boards_of_other_orders_limits_and_classes_are_kept_apart()
    {
        // The scores i * 10 % 7 come out as 0, 3, 6, 2, 5 for p0 to p4, so the order by score
        // differs from the order of insertion.
        for (var i = 0; i < 5; i++)
            await InsertAsync(RankingClasses.Normal, $"p{i}", i * 10 % 7, Alice);
        await InsertAsync(RankingClasses.Extra, "x", 1, Alice);

        var byScore = Scores(await FindAsync(RankingClasses.Normal, Board));
        // Without an order the records come as they were inserted. The same class is read three
        // ways in a row, so an answer kept under too coarse a key would be returned for the wrong
        // query.
        var inserted = Scores(await FindAsync(RankingClasses.Normal, "{}"));
        var top2 = Scores(await FindAsync(RankingClasses.Normal, "{\"order\":\"-Score\",\"limit\":2}"));
        var extra = Scores(await FindAsync(RankingClasses.Extra, Board));

        Assert.Equal([("p2", 6), ("p4", 5), ("p1", 3), ("p3", 2), ("p0", 0)], byScore);
        Assert.Equal(["p0", "p1", "p2", "p3", "p4"], inserted.Select(r => r.Name));
        Assert.Equal(byScore.Take(2), top2);
        Assert.Equal([("x", 1)], extra);
    }

    [Theory]
    [InlineData("Kiri")]
    [InlineData("\u304d\u308a")]
    [InlineData("a\"b\\c")]
    [InlineData("<b>&'")]
    [InlineData("\U0001F600 x")]
    public async Task A_board_is_written_exactly_as_the_serialiser_writes_its_records(string name)
    {
        var stored = await InsertAsync(RankingClasses.Hard, name, 3, Alice);
        var id = stored.GetProperty("id").GetString()!;

        using var response = await PostAsync("/v1/classes/HiScore_Hard/find", Board);
        var text = await response.Content.ReadAsStringAsync();

        // The order of the properties matters, as the texts are compared character by character.
        // The default encoder escapes non-ASCII letters, quotes and characters such as < and &,
        // and the board has to do it in the same way.
        var expected = JsonSerializer.Serialize(new { results = new[] { new { id, Name = name, Score = 3 } } });
        Assert.Equal(expected, text);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
    }

    private static List<(string Name, int Score)> Scores(List<(string Id, string Name, int Score)> records) =>
        records.Select(r => (r.Name, r.Score)).ToList();
}
