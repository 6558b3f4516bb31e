using Kestrano.Game.Menus;
using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>
/// One load of a board: a count of the whole class, then a find of that many records on the same query. It lives
/// until its last callback and is dropped when the board has started a newer load or has left the scene.
/// </summary>
internal sealed class BoardLoad
{
    private readonly TitleNcmbRankingScript _board;
    private readonly ICloudStore _cloud;
    private readonly CloudQuery _query;
    private Action<CloudError?, IReadOnlyList<CloudRecord>>? _findCompleted;

    public BoardLoad(TitleNcmbRankingScript board, ICloudStore cloud, string className)
    {
        _board = board;
        _cloud = cloud;
        _query = new CloudQuery(className).OrderByDescending(RankingSchema.ScoreField);
    }

    /// <summary>Set when a count or the find came back with an error; the load goes no further.</summary>
    public bool Failed { get; private set; }

    public void Begin() => _cloud.Count(_query, CountCompleted);

    private bool Abandoned => _board.SceneObject.IsGone || !_board.IsCurrentLoad(this);

    private void CountCompleted(CloudError? error, long count)
    {
        if (Abandoned) return;
        if (error != null)
        {
            Fail();
            return;
        }
        _board.Log.Info($"Ranking {_query.ClassName}: {count} records.");
        _query.Limit = (int)Math.Clamp(count, 0, int.MaxValue);
        _cloud.Find(_query, _findCompleted ??= FindCompleted);
    }

    private void FindCompleted(CloudError? error, IReadOnlyList<CloudRecord> records)
    {
        if (Abandoned) return;
        if (error != null)
        {
            Fail();
            return;
        }
        _board.Fill(records);
    }

    private void Fail()
    {
        Failed = true;
        _board.Engine.InfoScript?.InfoSet("Error");
    }
}
