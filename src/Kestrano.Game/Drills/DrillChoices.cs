using Kestrano.Runtime;

namespace Kestrano.Game.Drills;

/// <summary>
/// The six tiles of a read question, chosen as the levels choose theirs: the answer first, then five near misses
/// from within ten below and nine above it. The window is cut to what the question's width holds, so a near miss is
/// always a value the question could have asked.
/// </summary>
public static class DrillChoices
{
    public const int Count = 6;
    public const int Below = 10;
    public const int Above = 9;

    public static int[] For(DrillValue answer, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        int a = answer.Value;
        int low = Math.Max(a - Below, TwosComplement.Min(answer.Width, answer.Signed));
        int high = Math.Min(a + Above, TwosComplement.Max(answer.Width, answer.Signed));
        var window = new List<int>(high - low);
        for (int v = low; v <= high; v++)
            if (v != a) window.Add(v);
        // Fisher–Yates: the five misses are an even pick of the window.
        for (int k = window.Count - 1; k > 0; k--)
        {
            int j = random.Range(0, k + 1);
            (window[k], window[j]) = (window[j], window[k]);
        }
        var choices = new int[Count];
        choices[0] = a;
        for (int k = 1; k < Count; k++) choices[k] = window[k - 1];
        return choices;
    }
}
