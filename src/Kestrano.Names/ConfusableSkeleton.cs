using System.Collections.Frozen;
using System.Globalization;
using System.Text;

namespace Kestrano.Names;

/// <summary>
/// The confusable skeleton of a name (Unicode TR39): two names with one skeleton look alike to a reader, such as
/// "alice" in Latin and with a Cyrillic а, in full-width or in mathematical letters, in small capitals, with a
/// capital I for the l, or in another case. Each character's skeleton comes from Unicode's confusables.txt
/// prototypes, joined by case only where case cannot hide a look-alike (see Data/README.md).
/// </summary>
public static class ConfusableSkeleton
{
    private static readonly Lazy<FrozenDictionary<int, string>> Prototypes = new(Load);

    /// <summary>
    /// Which rule and table made the skeletons: a store that kept skeletons of an earlier rule draws its names'
    /// skeletons again when it opens. 1 folded case before mapping (Unicode 13.0 table); 2 maps first (Unicode 15.0).
    /// </summary>
    public const int Rule = 2;

    /// <summary>
    /// The skeleton: compatibility forms folded (NFKC), then as TR39 has it, decomposed (NFD), each character
    /// replaced by its skeleton, and decomposed again. Only meant for comparing; it is not a name to show.
    /// </summary>
    public static string Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var text = name.Normalize(NormalizationForm.FormKC).Normalize(NormalizationForm.FormD);
        return Map(text).Normalize(NormalizationForm.FormD);
    }

    private static string Map(string text)
    {
        var prototypes = Prototypes.Value;
        var mapped = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            if (prototypes.TryGetValue(rune.Value, out var prototype)) mapped.Append(prototype);
            else mapped.Append(rune.ToString());
        }
        return mapped.ToString();
    }

    private static FrozenDictionary<int, string> Load()
    {
        using var stream = typeof(ConfusableSkeleton).Assembly.GetManifestResourceStream("Kestrano.Names.confusables.tsv")
            ?? throw new InvalidOperationException("The confusables table is missing from the assembly.");
        using var reader = new StreamReader(stream, Encoding.ASCII);
        var map = new Dictionary<int, string>(7000);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0 || line[0] == '#') continue;
            var tab = line.IndexOf('\t');
            var source = int.Parse(line.AsSpan(0, tab), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var prototype = new StringBuilder();
            foreach (var part in line.AsSpan(tab + 1).Split(' '))
                prototype.Append(char.ConvertFromUtf32(int.Parse(line.AsSpan(tab + 1)[part], NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
            map[source] = prototype.ToString();
        }
        return map.ToFrozenDictionary();
    }
}
