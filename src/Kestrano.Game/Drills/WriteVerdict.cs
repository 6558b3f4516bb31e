namespace Kestrano.Game.Drills;

/// <summary>
/// The judging of a written value: right when every switch matches the asked value's pattern; otherwise the places
/// that do not (0 is the ones place), lowest first, for the screen to mark.
/// </summary>
public sealed record WriteVerdict(bool Correct, IReadOnlyList<int> WrongPlaces)
{
    public static WriteVerdict Judge(DrillValue asked, int switches)
    {
        if ((switches & ~TwosComplement.Mask(asked.Width)) != 0)
            throw new ArgumentOutOfRangeException(nameof(switches), switches, $"Only {asked.Width} switches are there.");
        int wrong = switches ^ asked.Bits;
        var places = new List<int>();
        for (int p = 0; p < asked.Width; p++)
            if (((wrong >> p) & 1) == 1) places.Add(p);
        return new WriteVerdict(wrong == 0, places);
    }
}
