using System.Reflection;
using System.Text.RegularExpressions;
using SQLitePCL;

namespace Kestrano.Ranking.Tests;

/// <summary>
/// Every statement a request runs finds its rows through an index, so its cost does not grow with the board:
/// the plans come from the SQLite the store ships with, on a file as the store makes it (no statistics).
/// </summary>
public sealed partial class SqliteQueryPlanTests() : SqliteFolderTest("kestrano-plans-")
{
    public static TheoryData<string> ReaderStatements() =>
        new(typeof(SqliteStatements).GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => f.Name));

    [Theory]
    [MemberData(nameof(ReaderStatements))]
    public async Task A_read_finds_its_rows_through_an_index(string statement)
    {
        var sql = (string)typeof(SqliteStatements).GetField(statement, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)!.GetValue(null)!;
        await using var connection = await OpenStoreFileAsync();
        AssertIndexed(sql, Plan(connection.Handle!, sql));
    }

    [Fact]
    public async Task Every_statement_of_the_writer_finds_its_rows_through_an_index()
    {
        await using var connection = await OpenStoreFileAsync();
        using var statements = new SqliteWriteStatements(connection);
        Assert.NotEmpty(statements.Texts);
        foreach (var sql in statements.Texts)
            AssertIndexed(sql, Plan(connection.Handle!, sql));
    }

    private async Task<Microsoft.Data.Sqlite.SqliteConnection> OpenStoreFileAsync()
    {
        using (var store = SqliteRankingStore.ForDataFolder(Folder))
            await store.InitializeAsync();
        return await OpenDatabaseAsync();
    }

    /// <summary>
    /// No table or index is walked whole. A search by the class alone is a board read in the board's order,
    /// which stops at its limit, so it may not sort; a statement that narrows by more than the class (a name,
    /// an id) must search by that, and only such a search's few rows may be sorted.
    /// </summary>
    private static void AssertIndexed(string sql, IReadOnlyList<string> plan)
    {
        var shown = $"{sql}\n  {string.Join("\n  ", plan)}";
        var narrows = EqualityColumns().Matches(sql).Select(m => m.Groups[1].Value).Any(c => c != "class_name");
        foreach (var line in plan)
        {
            Assert.False(line.StartsWith("SCAN ", StringComparison.Ordinal) && line != "SCAN CONSTANT ROW", shown);
            Assert.DoesNotContain("AUTOMATIC", line, StringComparison.Ordinal);
            if (line.StartsWith("SEARCH ", StringComparison.Ordinal) && narrows)
                Assert.False(line.EndsWith("(class_name=?)", StringComparison.Ordinal), shown);
        }
        if (!narrows)
            Assert.DoesNotContain(plan, line => line.Contains("TEMP B-TREE", StringComparison.Ordinal));
    }

    private static List<string> Plan(sqlite3 db, string sql)
    {
        Assert.Equal(raw.SQLITE_OK, raw.sqlite3_prepare_v2(db, "EXPLAIN QUERY PLAN " + sql, out var statement));
        using (statement)
        {
            var lines = new List<string>();
            int rc;
            while ((rc = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
                lines.Add(raw.sqlite3_column_text(statement, 3).utf8_to_string());
            Assert.Equal(raw.SQLITE_DONE, rc);
            return lines;
        }
    }

    [GeneratedRegex(@"(\w+) = [@?]")]
    private static partial Regex EqualityColumns();
}
