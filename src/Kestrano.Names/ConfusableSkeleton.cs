using System.Collections.Frozen;
using System.Globalization;
using System.Text;

namespace Kestrano.Names;

/// <summary>
/// The confusable skeleton of a name (Unicode TR39): two names with one skeleton look alike to a reader, such as
/// "alice" in Latin and with a Cyrillic а, in full-width or in mathematical letters, or with another case. The
/// prototypes are Unicode's confusables.txt (see Data/README.md).
/// </summary>
public static class ConfusableSkeleton
{
    private static readonly Lazy<FrozenDictionary<int, string>> Prototypes = new(Load);

    /// <summary>
    /// The skeleton: case folded, compatibility forms folded (NFKC), each character replaced by its prototype,
    /// and folded once more, since some prototypes are capitals (0 becomes O). Only meant for comparing; it is
    /// not a name to show.
    /// </summary>
    public static string Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var text = Fold(name).Normalize(NormalizationForm.FormKC).Normalize(NormalizationForm.FormD);
        return Fold(Map(text)).Normalize(NormalizationForm.FormD);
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

    /// <summary>Case folding as far as .NET has it: up then down, so final and other sigmas meet (ς, Σ, σ).</summary>
    private static string Fold(string text) =>
        text.ToUpperInvariant().ToLowerInvariant();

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
