namespace Kestrano.Verification;

/// <summary>
/// When a proven score is held pending for the operator's look instead of sealed at once: when it lies far above
/// the best proven score of its board, or far above its installation's own best proven score there. What the best
/// program found against the human model reaches with the seal (see the README) is well above what people reach,
/// so a program's score that passes the model still does not take the board's top unseen.
/// </summary>
public static class PendingRule
{
    /// <summary>Above the board's best by this share of it (and at least <see cref="BoardMargin"/>) is far above.</summary>
    public const double BoardShare = 0.3;

    public const int BoardMargin = 10;

    /// <summary>Above the installation's own best by at least as much again (and at least <see cref="OwnMargin"/>) is far above.</summary>
    public const int OwnMargin = 20;

    /// <summary>Why a proven score is held pending, or null when it is sealed at once.</summary>
    public static string? Why(int score, int? boardBest, int? ownBest)
    {
        if (boardBest is int board && score > board + Math.Max(BoardMargin, board * BoardShare))
            return $"far above the board's best proven score of {board}";
        if (ownBest is int own && score > own + Math.Max(OwnMargin, own))
            return $"far above this installation's own best proven score of {own}";
        return null;
    }
}
