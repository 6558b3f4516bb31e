/*
 * Checks the body limit from both sides: 4096 bytes are read, and a longer body gets 413 and
 * stores nothing. Both tests stretch the same small JSON object with spaces before its closing
 * brace, so that size and not syntax decides.
 */
using System.Net;
using System.Text;
using Kestrano.Ranking;

namespace Kestrano.RankingServer.Tests;

public sealed class BodyLimitTests : ApiTestBase
{
    [Theory]
    [InlineData("/v1/classes/HiScore_Easy/objects", true)]
    [InlineData("/v1/classes/HiScore_Easy/objects", false)]
    [InlineData("/v1/classes/HiScore_Easy/count", true)]
    [InlineData("/v1/classes/HiScore_Easy/find", false)]
    public async Task A_body_over_4_KiB_is_refused_with_413_and_writes_nothing(string path, bool withLength)
    {
        // Valid JSON that is too long only because of its padding.
        var body = "{\"Name\":\"Kiri\",\"Score\":1" + new string(' ', 4096) + "}";
        // The body is 24 characters of JSON, 4096 spaces and a brace, 4121 bytes in all and so 25
        // over the limit.
        using var request = new HttpRequestMessage(HttpMethod.Post, path);
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + Alice.ToBearerToken());
        request.Content = withLength
            ? new StringContent(body, Encoding.UTF8, "application/json")
            : new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(body))) { Headers = { { "Content-Type", "application/json" } } };

        using var response = await Client.SendAsync(request);

        await AssertRefusedAsync(response, HttpStatusCode.RequestEntityTooLarge);
        // The count request has a tiny body of its own, so it passes the limit and can show that
        // no record was written.
        Assert.Equal(0, await CountAsync(RankingClasses.Easy));
    }

    [Fact]
    public async Task A_body_of_exactly_4_KiB_is_read()
    {
        var head = "{\"Name\":\"Kiri\",\"Score\":1";
        // The head has 24 characters and the brace one, which leaves 4096 - 24 - 1 = 4071 spaces.
        var body = head + new string(' ', 4096 - head.Length - 1) + "}";
        Assert.Equal(4096, Encoding.UTF8.GetByteCount(body));

        using var response = await PostAsync("/v1/classes/HiScore_Easy/objects", body, Alice);

        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
    }
}
