using System.Globalization;

namespace Kestrano.Game.Drills;

/// <summary>
/// What a finished drill scored: right answers, wrong tries and the seconds with a question open. A timed drill is
/// best with the most right answers (fewer wrong tries break a tie); an untimed one by the quickest mean time per
/// right answer, once it has at least <see cref="UntimedMinimum"/> of them, so that a lucky single answer is no best.
/// </summary>
public sealed record DrillScore(int Correct, int Wrong, int PlayedMs)
{
    public const int UntimedMinimum = 10;

    public double Accuracy => Correct + Wrong == 0 ? 0 : (double)Correct / (Correct + Wrong);

    public double MsPerAnswer => Correct == 0 ? double.PositiveInfinity : (double)PlayedMs / Correct;

    public bool Counts(bool timed) => timed ? Correct > 0 : Correct >= UntimedMinimum;

    /// <summary>Whether this score beats <paramref name="best"/> (none yet: any score that counts does).</summary>
    public bool Beats(DrillScore? best, bool timed)
    {
        if (!Counts(timed)) return false;
        if (best == null || !best.Counts(timed)) return true;
        if (timed) return Correct > best.Correct || (Correct == best.Correct && Wrong < best.Wrong);
        return MsPerAnswer < best.MsPerAnswer;
    }

    /// <summary>The stored form: "correct/wrong/ms".</summary>
    public string Stored => string.Create(CultureInfo.InvariantCulture, $"{Correct}/{Wrong}/{PlayedMs}");

    /// <summary>A stored score; null for anything malformed or out of bounds.</summary>
    public static DrillScore? Parse(string? stored)
    {
        if (string.IsNullOrEmpty(stored) || stored.Length > 40) return null;
        var parts = stored.Split('/');
        if (parts.Length != 3) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int c)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int ms)) return null;
        return new DrillScore(c, w, ms);
    }
}
