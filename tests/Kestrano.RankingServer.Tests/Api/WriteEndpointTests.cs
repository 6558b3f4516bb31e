using System.Net;
using Kestrano.Ranking;

namespace Kestrano.RankingServer.Tests;

public sealed class WriteEndpointTests : ApiTestBase
{
    private const string Objects = "/v1/classes/HiScore_Hard/objects";

    [Fact]
    public async Task An_insert_answers_201_with_the_stored_record_and_its_location()
    {
        using var response = await PostAsync(Objects, "{\"Name\":\"Cafe\\u0301\",\"Score\":12}", Alice);

        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        var body = await ReadJsonAsync(response);
        var id = body.GetProperty("id").GetString()!;
        Assert.Equal("Caf\u00e9", body.GetProperty("Name").GetString());
        Assert.Equal(12, body.GetProperty("Score").GetInt32());
        Assert.Equal($"{Objects}/{id}", response.Headers.Location?.OriginalString);
        Assert.Equal([(id, "Caf\u00e9", 12)], await FindAsync(RankingClasses.Hard));
    }

    [Fact]
    public async Task The_owner_updates_the_score_and_only_the_score()
    {
        var id = (await InsertAsync(RankingClasses.Hard, "Kiri", 12, Alice)).GetProperty("id").GetString()!;

        using var response = await SendAsync(HttpMethod.Put, $"{Objects}/{id}", "{\"Score\":20}", Alice);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var body = await ReadJsonAsync(response);
        Assert.Equal((id, "Kiri", 20), (body.GetProperty("id").GetString()!, body.GetProperty("Name").GetString()!, body.GetProperty("Score").GetInt32()));
        Assert.Equal([(id, "Kiri", 20)], await FindAsync(RankingClasses.Hard));
    }

    [Fact]
    public async Task A_replayed_lower_score_changes_nothing_and_answers_the_stored_record()
    {
        var id = (await InsertAsync(RankingClasses.Hard, "Kiri", 12, Alice)).GetProperty("id").GetString()!;
        (await SendAsync(HttpMethod.Put, $"{Objects}/{id}", "{\"Score\":50}", Alice)).Dispose();

        using var replayed = await SendAsync(HttpMethod.Put, $"{Objects}/{id}", "{\"Score\":20}", Alice);

        Assert.Equal(HttpStatusCode.OK, replayed.StatusCode);
        Assert.Equal($"{{\"id\":\"{id}\",\"Name\":\"Kiri\",\"Score\":50}}", await replayed.Content.ReadAsStringAsync());
        Assert.Equal([(id, "Kiri", 50)], await FindAsync(RankingClasses.Hard));
    }

    [Fact]
    public async Task A_best_score_answers_the_record_and_whether_it_was_written()
    {
        const string best = "/v1/classes/HiScore_Hard/best";

        using var first = await PostAsync(best, "{\"Name\":\"Kiri\",\"Score\":12}", Alice);
        var id = (await ReadJsonAsync(first)).GetProperty("id").GetString()!;
        using var lower = await PostAsync(best, "{\"Name\":\"Kiri\",\"Score\":3}", Alice);
        using var higher = await PostAsync(best, "{\"Name\":\"Kiri\",\"Score\":30}", Alice);
        using var other = await PostAsync(best, "{\"Name\":\"KIRI\",\"Score\":40}", Bob);
        using var keyless = await PostAsync(best, "{\"Name\":\"Kiri\",\"Score\":40}");

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal($"{{\"id\":\"{id}\",\"Name\":\"Kiri\",\"Score\":12,\"written\":true}}", await first.Content.ReadAsStringAsync());
        Assert.Equal($"{{\"id\":\"{id}\",\"Name\":\"Kiri\",\"Score\":12,\"written\":false}}", await lower.Content.ReadAsStringAsync());
        Assert.Equal($"{{\"id\":\"{id}\",\"Name\":\"Kiri\",\"Score\":30,\"written\":true}}", await higher.Content.ReadAsStringAsync());
        await AssertRefusedAsync(other, HttpStatusCode.Conflict);
        await AssertRefusedAsync(keyless, HttpStatusCode.Unauthorized);
        Assert.Equal([(id, "Kiri", 30)], await FindAsync(RankingClasses.Hard));
    }

    [Fact]
    public async Task An_update_by_another_installation_is_refused_with_403_and_changes_nothing()
    {
        var id = (await InsertAsync(RankingClasses.Hard, "Kiri", 12, Alice)).GetProperty("id").GetString()!;

        using var response = await SendAsync(HttpMethod.Put, $"{Objects}/{id}", "{\"Score\":99}", Bob);

        await AssertRefusedAsync(response, HttpStatusCode.Forbidden);
        Assert.Equal([(id, "Kiri", 12)], await FindAsync(RankingClasses.Hard));
    }

    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef")]
    [InlineData("nonsense")]
    [InlineData("other-class")]
    public async Task An_update_of_an_unknown_record_is_refused_with_404(string id)
    {
        var easy = (await InsertAsync(RankingClasses.Easy, "Kiri", 12, Alice)).GetProperty("id").GetString()!;
        if (id == "other-class")
            id = easy;

        using var response = await SendAsync(HttpMethod.Put, $"{Objects}/{id}", "{\"Score\":20}", Alice);

        await AssertRefusedAsync(response, HttpStatusCode.NotFound);
        Assert.Equal(12, (await FindAsync(RankingClasses.Easy)).Single().Score);
    }

    [Fact]
    public async Task A_name_owned_by_another_installation_is_refused_with_409_and_nothing_is_written()
    {
        await InsertAsync(RankingClasses.Easy, "Kiri", 12, Alice);

        using var response = await PostAsync(Objects, "{\"Name\":\"Kiri\",\"Score\":30}", Bob);

        await AssertRefusedAsync(response, HttpStatusCode.Conflict);
        Assert.Equal(0, await CountAsync(RankingClasses.Hard));
        await InsertAsync(RankingClasses.Hard, "Kiri", 30, Alice);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Bearer")]
    [InlineData("Bearer ")]
    [InlineData("Bearer not-a-key")]
    [InlineData("Basic AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh8")]
    [InlineData("Bearer AAECAwQFBgcICQoLDA0ODxAREhMUFRYXGBkaGxwdHh8=")]
    public async Task Writes_without_a_valid_installation_key_are_refused_with_401(string? authorization)
    {
        var id = (await InsertAsync(RankingClasses.Hard, "Kiri", 12, Alice)).GetProperty("id").GetString()!;

        using var insert = await SendAsync(HttpMethod.Post, Objects, "{\"Name\":\"Sora\",\"Score\":1}", authorization);
        using var update = await SendAsync(HttpMethod.Put, $"{Objects}/{id}", "{\"Score\":99}", authorization);

        await AssertRefusedAsync(insert, HttpStatusCode.Unauthorized);
        await AssertRefusedAsync(update, HttpStatusCode.Unauthorized);
        Assert.Equal([(id, "Kiri", 12)], await FindAsync(RankingClasses.Hard));
    }

    [Theory]
    [InlineData("{\"Name\":\"Kiri\",\"Score\":1,\"Admin\":true}")]
    [InlineData("{\"Name\":\"Kiri\"}")]
    [InlineData("{\"Score\":1}")]
    [InlineData("{\"Name\":null,\"Score\":1}")]
    [InlineData("{\"Name\":\"Kiri\",\"Score\":null}")]
    [InlineData("{\"Name\":\"Kiri\",\"Score\":1.5}")]
    [InlineData("{\"Name\":\"Kiri\",\"Score\":1.0}")]
    [InlineData("{\"Name\":\"Kiri\",\"Score\":\"5\"}")]
    [InlineData("{\"Name\":\"Kiri\",\"Score\":3000000000}")]
    [InlineData("{\"Name\":\"Kiri\",\"Score\":-1}")]
    [InlineData("{\"Name\":\"Kiri\",\"Score\":1001}")]
    [InlineData("{\"Name\":7,\"Score\":1}")]
    [InlineData("{\"Name\":\"\",\"Score\":1}")]
    [InlineData("{\"Name\":\"abcdefghijklmnopq\",\"Score\":1}")]
    [InlineData("{\"Name\":\"Ki\\u0000ri\",\"Score\":1}")]
    [InlineData("{\"Name\":\"Ki\\nri\",\"Score\":1}")]
    [InlineData("{\"Name\":\"Ki\\u202Eri\",\"Score\":1}")]
    [InlineData("{\"Name\":\"Ki\\ud800ri\",\"Score\":1}")]
    [InlineData("{\"name\":\"Kiri\",\"score\":1}")]
    [InlineData("{\"Name\":\"Kiri\",\"Name\":\"Sora\",\"Score\":1}")]
    [InlineData("{\"Name\":\"Kiri\",\"Score\":1")]
    [InlineData("[{\"Name\":\"Kiri\",\"Score\":1}]")]
    [InlineData("null")]
    [InlineData("")]
    public async Task Malformed_inserts_are_refused_with_400_and_write_nothing(string body)
    {
        using var response = await PostAsync(Objects, body, Alice);

        await AssertRefusedAsync(response, HttpStatusCode.BadRequest);
        Assert.Equal(0, await CountAsync(RankingClasses.Hard));
        // Nor was any name claimed on the way.
        await InsertAsync(RankingClasses.Hard, "Kiri", 1, Bob);
    }

    [Theory]
    [InlineData("{\"Score\":20,\"Name\":\"Sora\"}")]
    [InlineData("{}")]
    [InlineData("{\"Score\":-1}")]
    [InlineData("{\"Score\":1001}")]
    [InlineData("{\"Score\":20.5}")]
    [InlineData("{\"Score\":\"20\"}")]
    [InlineData("{\"Score\":20,\"id\":\"x\"}")]
    [InlineData("Score=20")]
    public async Task Malformed_updates_are_refused_with_400_and_change_nothing(string body)
    {
        var id = (await InsertAsync(RankingClasses.Hard, "Kiri", 12, Alice)).GetProperty("id").GetString()!;

        using var response = await SendAsync(HttpMethod.Put, $"{Objects}/{id}", body, Alice);

        await AssertRefusedAsync(response, HttpStatusCode.BadRequest);
        Assert.Equal([(id, "Kiri", 12)], await FindAsync(RankingClasses.Hard));
    }

    [Fact]
    public async Task Writes_to_an_unknown_class_are_refused_with_400()
    {
        using var insert = await PostAsync("/v1/classes/Users/objects", "{\"Name\":\"Kiri\",\"Score\":1}", Alice);
        using var update = await SendAsync(HttpMethod.Put, "/v1/classes/Users/objects/0123456789abcdef0123456789abcdef", "{\"Score\":1}", Alice);

        await AssertRefusedAsync(insert, HttpStatusCode.BadRequest);
        await AssertRefusedAsync(update, HttpStatusCode.BadRequest);
    }
}
