using Kestrano.Runtime;

namespace Kestrano.Game.Keys;

/// <summary>
/// Orders the coins of a pile as a page is read: rows from the top down, left to right within a row. The tray's
/// floor is curved, so a row rises towards its ends, while a coin resting on two others stands some 1.7 radii
/// above them: going down the heights, a row ends where the next coin lies more than <see cref="RowGapRadii"/>
/// radii below the one before it.
/// </summary>
public static class ReadingOrder
{
    /// <summary>Used where a coin has no collider to measure (a radius of a coin at scale 1).</summary>
    public const float DefaultRadius = 0.5f;

    /// <summary>The fall in height, in coin radii, that starts a new row.</summary>
    public const float RowGapRadii = 0.75f;

    public static void Sort(List<SceneObject> coins)
    {
        if (coins.Count < 2) return;
        float gap = RowGapRadii * (coins[0].GetComponent<CircleCollider2D>()?.WorldRadius ?? DefaultRadius);
        coins.Sort(static (a, b) => b.Transform.Position.Y.CompareTo(a.Transform.Position.Y));
        int rowStart = 0;
        for (int i = 1; i <= coins.Count; i++)
        {
            if (i < coins.Count && coins[i - 1].Transform.Position.Y - coins[i].Transform.Position.Y <= gap) continue;
            coins.Sort(rowStart, i - rowStart, ByX.Instance);
            rowStart = i;
        }
    }

    private sealed class ByX : IComparer<SceneObject>
    {
        public static readonly ByX Instance = new();
        public int Compare(SceneObject? a, SceneObject? b) => a!.Transform.Position.X.CompareTo(b!.Transform.Position.X);
    }
}
