using System.Text;
using Kestrano.Game.Replays;
using Kestrano.Testing;
using Kestrano.Verification;

namespace Kestrano.RankingServer.Tests;

/// <summary>A server given the build of an older game version verifies that version's replays with that build's own code.</summary>
public sealed class OlderGameTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A build of other rules: this build's files, its rules' hash written over in the game's version. Its code is
    /// this one's, so a replay labelled with its version plays back to the same score.
    /// </summary>
    private string OlderBuild(string rules)
    {
        var folder = Path.Combine(_folder.Path, "older");
        Directory.CreateDirectory(folder);
        foreach (var name in new[] { "Kestrano.Game.dll", "Kestrano.Runtime.dll", "Kestrano.Names.dll", "Aether.Physics2D.dll" })
            File.Copy(Path.Combine(AppContext.BaseDirectory, name), Path.Combine(folder, name));
        var current = Encoding.UTF8.GetBytes(GameVersion.Current.Split('-')[^1]);
        var game = File.ReadAllBytes(Path.Combine(folder, "Kestrano.Game.dll"));
        int at = game.AsSpan().IndexOf(current);
        Assert.True(at > 0, "the rules' hash is not in the game's file");
        Encoding.UTF8.GetBytes(rules).CopyTo(game, at);
        File.WriteAllBytes(Path.Combine(folder, "Kestrano.Game.dll"), game);
        return folder;
    }

    private static byte[] As(byte[] replay, string version)
    {
        Assert.True(ReplayFormat.TryRead(replay, out var read, out var error), error);
        return ReplayFormat.Write(read! with { GameVersion = version });
    }

    [Fact]
    public async Task A_replay_of_an_older_version_is_played_by_its_build_and_one_of_an_unknown_version_is_refused()
    {
        var (replay, score) = ChallengePlayer.Play(level: 0, seed: 3);
        var product = GameVersion.Current[..GameVersion.Current.LastIndexOf('-')];
        var older = product + "-0123456789ab";
        using var verifier = new ReplayVerifier(new VerificationOptions { Workers = 1, OlderGames = OlderBuild("0123456789ab") });
        using var current = new ReplayVerifier(new VerificationOptions { Workers = 1 });

        Assert.Equal(ReplayVerdict.Verified, await verifier.VerifyAsync(As(replay, older), "HiScore_Easy", score));
        Assert.Equal(ReplayVerdict.Verified, await verifier.VerifyAsync(replay, "HiScore_Easy", score));
        Assert.Contains("ends with", (await verifier.VerifyAsync(As(replay, older), "HiScore_Easy", score + 1)).Reason);
        Assert.Contains($"made by game version {product}-ffffffffffff", (await verifier.VerifyAsync(As(replay, product + "-ffffffffffff"), "HiScore_Easy", score)).Reason);
        // Without the older build, its replays are of another version.
        Assert.Contains($"made by game version {older}", (await current.VerifyAsync(As(replay, older), "HiScore_Easy", score)).Reason);
    }

    [Fact]
    public void A_folder_without_a_game_build_is_a_setting_that_cannot_work()
    {
        var problem = new VerificationOptions { OlderGames = _folder.Path }.Problem();
        Assert.StartsWith("Ranking:Verification:OlderGames (--older-games) must name folders of game builds", problem);
        Assert.Throws<ArgumentException>(() => new ReplayVerifier(new VerificationOptions { OlderGames = _folder.Path }));
    }
}
