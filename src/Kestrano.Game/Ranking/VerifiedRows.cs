using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Ranking;

/// <summary>A verified record on a board row: what a press on the row asks to watch.</summary>
public readonly record struct VerifiedRow(string ClassName, string ObjectId, string Name, int Score);

/// <summary>
/// The verified marks of one board: after each fill, the rows whose record was proven by its replay show a small
/// seal and can be pressed to watch that replay; the other rows stay as they are and take no press.
/// </summary>
public sealed class VerifiedRows : Component
{
    public const int TopRows = 5;
    public const int WindowRows = 9;

    public string ClassName = RankingSchema.Easy;
    public ReplayWatch? Watch;
    /// <summary>Seal and press area of each top-five row, then of each row of the player window.</summary>
    public SceneObject?[] Seals = new SceneObject?[TopRows + WindowRows];
    public SceneObject?[] Presses = new SceneObject?[TopRows + WindowRows];
    public SceneObject? Legend;

    private readonly VerifiedRow?[] _rows = new VerifiedRow?[TopRows + WindowRows];

    /// <summary>The verified record of row <paramref name="slot"/> (0–4 the top five, 5–13 the player window), or null.</summary>
    public VerifiedRow? Row(int slot) => slot >= 0 && slot < _rows.Length ? _rows[slot] : null;

    /// <summary>
    /// Marks the rows of a fill: the top five are positions 0 to 4; row r of the window shows position
    /// <paramref name="player"/> + r − 5, when the window shows the player at all.
    /// </summary>
    internal void Fill(IReadOnlyList<CloudRecord> records, int? player)
    {
        int n = records.Count;
        bool any = false;
        for (int slot = 0; slot < _rows.Length; slot++)
        {
            int position = slot < TopRows ? slot : player is { } c ? c + (slot - TopRows) - 4 : -1;
            var row = position >= 0 && position < n ? RowOf(records[position]) : null;
            _rows[slot] = row;
            any |= row != null;
            if (Seals[slot] is { } seal) seal.Transform.LocalScale = row != null ? Vector3.One : new Vector3(0, 1, 1);
            Presses[slot]?.SetActive(row != null);
        }
        if (Legend != null) Legend.Transform.LocalScale = any ? Vector3.One : new Vector3(0, 1, 1);
    }

    private VerifiedRow? RowOf(CloudRecord record)
    {
        if (!record.ReadBoolean(ICloudReplayStore.VerifiedField) || string.IsNullOrEmpty(record.ObjectId)) return null;
        return new VerifiedRow(ClassName, record.ObjectId, record.ReadString(RankingSchema.NameField), record.ReadInt32(RankingSchema.ScoreField));
    }

    public void Press(int slot)
    {
        if (Row(slot) is { } row) Watch?.Watch(row);
    }
}
