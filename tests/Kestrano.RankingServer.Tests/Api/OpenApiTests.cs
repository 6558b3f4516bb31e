using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Kestrano.RankingServer.Tests;

/// <summary>The server's API description against the endpoints the server really maps.</summary>
public sealed class OpenApiTests : ApiTestBase
{
    // The admin API and the metrics are mapped too, so that they are described.
    protected override IReadOnlyDictionary<string, string?> Settings => new Dictionary<string, string?>
    {
        ["Ranking:Admin:Token"] = "test-admin-token-0123456789abcdef",
        ["Ranking:Admin:Url"] = "http://127.0.0.1:1",
        ["Ranking:Admin:AuditLog"] = Path.Combine(FolderPath, "audit.log"),
    };

    [Fact]
    public async Task Every_endpoint_is_described_with_its_body_its_answers_and_its_refusals()
    {
        using var response = await Client.GetAsync("/openapi/v1.json");
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var paths = document.RootElement.GetProperty("paths");
        var endpoints = Server.Services.GetRequiredService<EndpointDataSource>().Endpoints.OfType<RouteEndpoint>()
            .Where(e => e.RoutePattern.RawText != "/openapi/v1.json")
            .SelectMany(e => e.Metadata.GetMetadata<IHttpMethodMetadata>()!.HttpMethods.Select(method => (Path: "/" + e.RoutePattern.RawText!.TrimStart('/'), Method: method)))
            .ToList();

        Assert.True(endpoints.Count >= 15, $"only {endpoints.Count} endpoints were found");
        foreach (var (path, method) in endpoints)
        {
            Assert.True(paths.TryGetProperty(path, out var item), $"{method} {path} is missing from the description");
            Assert.True(item.TryGetProperty(method.ToLowerInvariant(), out var operation), $"{method} {path} is missing from the description");
            var answers = operation.GetProperty("responses").EnumerateObject().Select(r => r.Name).ToList();
            Assert.True(answers.Any(status => status.StartsWith('2')), $"{method} {path} has no answer described");
            if (path.StartsWith("/v1/", StringComparison.Ordinal) || path.StartsWith("/admin/", StringComparison.Ordinal))
                Assert.True(answers.Any(status => status.StartsWith('4')), $"{method} {path} has no refusal described");
            if (method == "POST" && path.StartsWith("/v1/", StringComparison.Ordinal) || path.EndsWith("/rename", StringComparison.Ordinal))
                Assert.True(operation.TryGetProperty("requestBody", out _), $"{method} {path} has no request body described");
        }
    }

    [Fact]
    public async Task The_refusal_shape_describes_the_code_that_tells_a_ban_apart()
    {
        using var response = await Client.GetAsync("/openapi/v1.json");
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var refusal = document.RootElement.GetProperty("components").GetProperty("schemas").GetProperty("ErrorResponse");

        Assert.Equal(["error"], refusal.GetProperty("required").EnumerateArray().Select(r => r.GetString()));
        Assert.Contains("banned", refusal.GetProperty("properties").GetProperty("code").GetProperty("description").GetString());
    }
}
