namespace Kestrano.Runtime;

/// <summary>
/// A cloud store whose records can carry the replay of the challenge that made their score. A record found in it
/// has <see cref="VerifiedField"/> (a bool): true when its score was proven by that replay. A record given to
/// <see cref="ICloudBestScoreStore.SaveBest"/> with a <see cref="ReplayField"/> (the replay file's bytes) sends the
/// proof with the score; a replay the store does not accept fails the save with <see cref="CloudErrorKind.Unverified"/>.
/// </summary>
public interface ICloudReplayStore : ICloudStore
{
    const string VerifiedField = "Verified";
    const string ReplayField = "Replay";

    /// <summary>
    /// The replay a stored record keeps; completes on the main thread. A record without one, or one not in the
    /// store, gives an error of kind <see cref="CloudErrorKind.NotFound"/>.
    /// </summary>
    void LoadReplay(string className, string objectId, Action<CloudError?, byte[]?> completed);
}
