namespace Kestrano.Runtime;

/// <summary>
/// A cloud store that can keep a best score in one request: the record of the saved record's class and "Name"
/// field that belongs to this installation is inserted, or raised to its "Score", or left when that is lower.
/// Many saves at once then still leave one record with the best score, which a find followed by a save cannot
/// promise. The completion carries the stored record afterwards and whether this save wrote it.
/// </summary>
public interface ICloudBestScoreStore : ICloudStore
{
    void SaveBest(CloudRecord record, Action<CloudError?, CloudRecord?, bool> completed);
}
