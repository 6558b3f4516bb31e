using System.Net;
using Kestrano.Ranking;

namespace Kestrano.RankingServer.Tests;

public sealed class ReadEndpointTests : ApiTestBase
{
    protected override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?> { ["Ranking:MaxFindLimit"] = "4" };

    [Fact]
    public async Task Health_answers_ok()
    {
        using var response = await Client.GetAsync("/healthz");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("ok", (await ReadJsonAsync(response)).GetProperty("status").GetString());
    }

    [Fact]
    public async Task Count_counts_a_class_or_the_records_of_one_name()
    {
        await InsertAsync(RankingClasses.Normal, "Kiri", 3, Alice);
        await InsertAsync(RankingClasses.Normal, "Kiri", 4, Alice);
        await InsertAsync(RankingClasses.Normal, "Sora", 5, Bob);

        Assert.Equal(3, await CountAsync(RankingClasses.Normal));
        Assert.Equal(2, await CountAsync(RankingClasses.Normal, "Kiri"));
        Assert.Equal(0, await CountAsync(RankingClasses.Normal, "kiri"));
        Assert.Equal(0, await CountAsync(RankingClasses.Hard));
        using var filterless = await PostAsync($"/v1/classes/{RankingClasses.Normal}/count", "{\"where\":{}}");
        Assert.Equal(3, (await ReadJsonAsync(filterless)).GetProperty("count").GetInt64());
    }

    [Fact]
    public async Task Find_orders_by_score_with_ties_in_insertion_order_and_returns_ids_names_and_scores()
    {
        var first = await InsertAsync(RankingClasses.Easy, "a", 28, Alice);
        await InsertAsync(RankingClasses.Easy, "b", 30, Bob);
        await InsertAsync(RankingClasses.Easy, "c", 28, InstallationKey.Create());

        var byScore = await FindAsync(RankingClasses.Easy);
        var inserted = await FindAsync(RankingClasses.Easy, "{}");
        var named = await FindAsync(RankingClasses.Easy, "{\"where\":{\"Name\":\"a\"},\"order\":\"-Score\",\"limit\":10}");

        Assert.Equal(["b:30", "a:28", "c:28"], byScore.Select(r => $"{r.Name}:{r.Score}"));
        Assert.Equal(["a", "b", "c"], inserted.Select(r => r.Name));
        Assert.Equal((first.GetProperty("id").GetString()!, "a", 28), Assert.Single(named));
    }

    [Theory]
    [InlineData("{\"order\":\"-Score\",\"limit\":2}", 2)]
    [InlineData("{\"order\":\"-Score\",\"limit\":0}", 0)]
    [InlineData("{\"order\":\"-Score\",\"limit\":100}", 4)]
    [InlineData("{\"order\":\"-Score\"}", 4)]
    public async Task Find_honours_the_limit_up_to_the_server_cap(string body, int expected)
    {
        for (var i = 0; i < 6; i++)
            await InsertAsync(RankingClasses.Extra, $"p{i}", i, Alice);

        var found = await FindAsync(RankingClasses.Extra, body);

        Assert.Equal(Enumerable.Range(0, 6).Reverse().Take(expected), found.Select(r => r.Score));
    }

    [Theory]
    [InlineData("count", "{\"where\":{\"Score\":3}}")]
    [InlineData("count", "{\"where\":{\"Name\":1}}")]
    [InlineData("count", "{\"where\":\"Kiri\"}")]
    [InlineData("count", "{\"where\":{\"name\":\"Kiri\"}}")]
    [InlineData("count", "{\"where\":{\"Name\":\"Ki\\u0001ri\"}}")]
    [InlineData("count", "{\"where\":{\"Name\":\"abcdefghijklmnopq\"}}")]
    [InlineData("count", "{\"where\":{\"Name\":\"\"}}")]
    [InlineData("count", "{\"order\":\"-Score\"}")]
    [InlineData("count", "")]
    [InlineData("count", "{")]
    [InlineData("count", "[]")]
    [InlineData("count", "null")]
    [InlineData("find", "{\"order\":\"Score\"}")]
    [InlineData("find", "{\"order\":\"-Name\"}")]
    [InlineData("find", "{\"order\":[\"-Score\"]}")]
    [InlineData("find", "{\"limit\":-1}")]
    [InlineData("find", "{\"limit\":1.5}")]
    [InlineData("find", "{\"limit\":\"3\"}")]
    [InlineData("find", "{\"limit\":99999999999}")]
    [InlineData("find", "{\"skip\":1}")]
    [InlineData("find", "{\"limit\":1,\"limit\":2}")]
    [InlineData("find", "{\"limit\":1,}")]
    [InlineData("find", "{/* c */}")]
    [InlineData("find", "{\"where\":{\"Name\":\"Kiri\",\"Score\":1}}")]
    public async Task Malformed_reads_are_refused_with_400(string endpoint, string body)
    {
        using var response = await PostAsync($"/v1/classes/{RankingClasses.Easy}/{endpoint}", body);

        await AssertRefusedAsync(response, HttpStatusCode.BadRequest);
    }

    [Theory]
    [InlineData("Users")]
    [InlineData("hiscore_easy")]
    [InlineData("HiScore_Easy%20")]
    public async Task Reads_of_an_unknown_class_are_refused_with_400(string className)
    {
        using var count = await PostAsync($"/v1/classes/{className}/count", "{}");
        using var find = await PostAsync($"/v1/classes/{className}/find", "{}");

        await AssertRefusedAsync(count, HttpStatusCode.BadRequest);
        await AssertRefusedAsync(find, HttpStatusCode.BadRequest);
    }

    [Fact]
    public async Task A_body_that_is_not_declared_JSON_is_refused_with_415()
    {
        using var response = await SendAsync(HttpMethod.Post, $"/v1/classes/{RankingClasses.Easy}/count", "{}", key: null, contentType: "text/plain");

        await AssertRefusedAsync(response, HttpStatusCode.UnsupportedMediaType);
    }

    [Theory]
    [InlineData("GET", "/v1/classes/HiScore_Easy/count", HttpStatusCode.MethodNotAllowed)]
    [InlineData("DELETE", "/v1/classes/HiScore_Easy/objects/0123456789abcdef0123456789abcdef", HttpStatusCode.MethodNotAllowed)]
    [InlineData("POST", "/v1/classes/HiScore_Easy/delete", HttpStatusCode.NotFound)]
    [InlineData("GET", "/", HttpStatusCode.NotFound)]
    public async Task Routes_outside_the_API_get_JSON_refusals(string method, string path, HttpStatusCode status)
    {
        using var response = await SendAsync(new HttpMethod(method), path, method == "GET" ? null : "{}");

        await AssertRefusedAsync(response, status);
    }
}
