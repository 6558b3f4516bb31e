using System.Numerics;

namespace Kestrano.Game.SceneBuilding.Ui;

/// <summary>
/// The title's column of buttons under the bits: start, then ranking, share and statistics of one size one step
/// apart, then the two quiet links and the version along the bottom. Four builders place these buttons, so the
/// column is kept here as a whole; it holds together at the window's opening size in both languages.
/// </summary>
public static class TitleRows
{
    public static readonly Vector2 StartSize = new(640f, 160f);
    public static readonly Vector2 Start = new(0f, -30f);

    public static readonly Vector2 RowSize = new(640f, 130f);

    /// <summary>Clear space between two buttons of the column.</summary>
    public const float Gap = 36f;

    public static readonly Vector2 Ranking = Below(Start, StartSize.Y);
    public static readonly Vector2 Share = Below(Ranking, RowSize.Y);
    public static readonly Vector2 Statistics = Below(Share, RowSize.Y);

    public static readonly Vector2 LinkSize = new(420f, 96f);
    public const float LinkX = 230f;

    /// <summary>The links keep twice the column's gap, so they read as a row of their own.</summary>
    public static readonly float LinkY = Statistics.Y - RowSize.Y / 2f - 2f * Gap - LinkSize.Y / 2f;

    public static readonly Vector2 Version = new(0f, LinkY - LinkSize.Y / 2f - 62f);

    private static Vector2 Below(Vector2 above, float aboveHeight) => new(0f, above.Y - aboveHeight / 2f - Gap - RowSize.Y / 2f);
}
