using System.Net;
using System.Text.Json;
using Kestrano.Game.Replays;
using Kestrano.Testing;
using Kestrano.Verification;

namespace Kestrano.RankingServer.Tests;

/// <summary>
/// A replay is hostile input. Damaged copies of a real one (bits flipped, bytes set, cut, repeated, stitched) and
/// random bytes are read without a throw, played back (those that read) without a throw, and answered by the
/// server with a verified score or a 4xx refusal that stores nothing, never a 5xx.
/// </summary>
public sealed class ReplayFuzzTests : ApiTestBase
{
    private const string Easy = "HiScore_Easy";

    private static IEnumerable<byte[]> Mutants(byte[] replay, int seed, int count)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            var bytes = replay.ToArray();
            switch (random.Next(6))
            {
                case 0:
                    for (int flips = random.Next(1, 4); flips > 0; flips--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    break;
                case 2:
                    bytes = bytes[..random.Next(bytes.Length)];
                    break;
                case 3:
                    int from = random.Next(bytes.Length), length = random.Next(1, Math.Min(64, bytes.Length - from) + 1);
                    int at = random.Next(bytes.Length + 1);
                    bytes = [.. bytes[..at], .. bytes.AsSpan(from, length), .. bytes[at..]];
                    break;
                case 4:
                    // The header kept, the inputs random: shaped like a replay, meaning nothing.
                    for (int k = 48; k < bytes.Length; k++) bytes[k] = (byte)random.Next(256);
                    break;
                default:
                    bytes = new byte[random.Next(0, 300)];
                    random.NextBytes(bytes);
                    if (bytes.Length >= 5 && random.Next(2) == 0) { "KRPL"u8.CopyTo(bytes); bytes[4] = ReplayFormat.FormatVersion; }
                    break;
            }
            yield return bytes;
        }
    }

    [Fact]
    public async Task Damaged_replays_are_read_and_played_without_a_throw_and_only_the_undamaged_score_is_ever_proven()
    {
        var (replay, score) = ChallengePlayer.Play(level: 0, seed: 3);
        var readable = new List<byte[]>();
        foreach (var mutant in Mutants(replay, seed: 11, count: 20_000))
        {
            if (ReplayFormat.TryRead(mutant, out _, out var error)) readable.Add(mutant);
            else Assert.False(string.IsNullOrEmpty(error));
        }
        Assert.NotEmpty(readable);

        using var verifier = new ReplayVerifier(new VerificationOptions { Workers = 4, QueueLength = 64 });
        var played = readable.Where(m => !m.AsSpan().SequenceEqual(replay)).Take(48).ToList();
        var verdicts = new List<ReplayVerdict>();
        foreach (var batch in played.Chunk(32))
            verdicts.AddRange(await Task.WhenAll(batch.Select(m => verifier.VerifyAsync(m, Easy, score))));
        // Each comes back with a verdict; a refused one says why. (A change that leaves the course as it was, such
        // as a later frame for the end of a pause, may still prove the score.)
        Assert.Equal(played.Count, verdicts.Count);
        Assert.All(verdicts, v => Assert.True(v.Accepted || v.Reason.Length > 0));
        Assert.Contains(verdicts, v => !v.Accepted);
    }

    [Fact]
    public async Task The_server_answers_every_damaged_replay_with_a_refusal_or_a_proof_never_a_5xx()
    {
        var (replay, score) = ChallengePlayer.Play(level: 0, seed: 3);
        int n = 0;
        foreach (var mutant in Mutants(replay, seed: 12, count: 40))
        {
            string name = $"p{n++}";
            var body = JsonSerializer.Serialize(new Dictionary<string, object> { ["Name"] = name, ["Score"] = score, ["Replay"] = Convert.ToBase64String(mutant) });
            using var response = await PostAsync($"/v1/classes/{Easy}/best", body, Alice);
            Assert.True(response.StatusCode is HttpStatusCode.OK or HttpStatusCode.UnprocessableEntity, $"{(int)response.StatusCode} for mutant {n}");
            if (response.StatusCode != HttpStatusCode.OK) Assert.Equal(0, await CountAsync(Easy, name));
        }
    }
}
