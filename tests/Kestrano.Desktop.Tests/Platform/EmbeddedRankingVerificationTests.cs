using Kestrano.Desktop.Platform;
using Kestrano.Desktop.Tests.Scripting;
using Kestrano.Runtime;
using Kestrano.Testing;

namespace Kestrano.Desktop.Tests.Platform;

/// <summary>
/// The game's embedded ranking proves scores by their replays as a ranking server does: the replay plays back as a
/// fresh game on an engine of its own, so the game playing in this process is not touched.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class EmbeddedRankingVerificationTests
{
    [Fact]
    public void A_best_score_with_its_replay_is_verified_and_one_its_replay_does_not_prove_is_refused_and_not_stored()
    {
        var (replay, score) = ChallengePlayer.Play(level: 1, seed: 5);
        using var folder = new StoreFolder();
        using var cloud = RankingStores.Create(null, folder.DataDir, folder.Log, folder.Engine.MainThread);

        var raised = SaveBest(folder, cloud, "other", score + 1, replay);
        Assert.Equal(CloudErrorKind.Unverified, raised.Error?.Kind);
        Assert.Equal((null, 0L), folder.Count(cloud, new CloudQuery("HiScore_Normal")));

        var proven = SaveBest(folder, cloud, "me", score, replay);
        Assert.Null(proven.Error);
        Assert.True(proven.Written);
        Assert.True(proven.Stored!.ReadBoolean(ICloudReplayStore.VerifiedField));
        var found = Assert.Single(folder.Find(cloud, new CloudQuery("HiScore_Normal")).Records);
        Assert.True(found.ReadBoolean(ICloudReplayStore.VerifiedField));
        var loaded = folder.Await<(CloudError? Error, byte[]? Replay)>(cloud, k => cloud.LoadReplay("HiScore_Normal", found.ObjectId!, (e, b) => k((e, b))));
        Assert.Null(loaded.Error);
        Assert.Equal(replay, loaded.Replay);

        // A score without a replay is kept unmarked, and has none to load.
        var plain = SaveBest(folder, cloud, "you", 3, null);
        Assert.False(plain.Stored!.ReadBoolean(ICloudReplayStore.VerifiedField));
        var none = folder.Await<(CloudError? Error, byte[]? Replay)>(cloud, k => cloud.LoadReplay("HiScore_Normal", plain.Stored.ObjectId!, (e, b) => k((e, b))));
        Assert.Equal((CloudErrorKind.NotFound, null), (none.Error?.Kind, none.Replay));
    }

    private static (CloudError? Error, CloudRecord? Stored, bool Written) SaveBest(StoreFolder folder, RankingCloudStore cloud, string name, int score, byte[]? replay)
    {
        var record = StoreFolder.NewRecord("HiScore_Normal", name, score);
        if (replay != null) record[ICloudReplayStore.ReplayField] = replay;
        return folder.Await<(CloudError?, CloudRecord?, bool)>(cloud, k => cloud.SaveBest(record, (e, r, w) => k((e, r, w))));
    }
}
