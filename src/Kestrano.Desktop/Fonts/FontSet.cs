using Kestrano.Runtime;

namespace Kestrano.Desktop.Fonts;

/// <summary>
/// The faces behind the game's three font roles. Each role is a list: a glyph comes from the first face that has
/// it, so a Japanese word inside a Latin label still reads as Japanese; a character none of them has comes from
/// any installed face that has it (<see cref="Fallback"/>).
/// </summary>
public sealed class FontSet
{
    private const int LeftArrow = 0x2190;

    private readonly Dictionary<string, FontFace[]> _roles;

    /// <param name="chosen">The face asked for with --font, if any.</param>
    /// <param name="japanese">A Japanese system face (used after <paramref name="chosen"/>).</param>
    /// <param name="symbols">A face with arrows and other symbols the text faces may lack, tried last in every role.</param>
    /// <param name="fallback">Finds an installed face for a character none of these has (blocking; run off the main thread).</param>
    public FontSet(FontFace? chosen, FontFace? japanese, FontFace? latin, FontFace? digits, FontFace? symbols = null, Func<int, FontFace?>? fallback = null)
    {
        Fallback = new FallbackFaces(fallback ?? (_ => null));
        Japanese = Chain(chosen, japanese).FirstOrDefault(FontLocator.IsJapanese);
        Faces = Chain(chosen, japanese, latin, digits, symbols);
        _roles = new Dictionary<string, FontFace[]>(StringComparer.Ordinal)
        {
            [FontAsset.Japanese.Name] = Chain(chosen, japanese, latin, digits, symbols),
            [FontAsset.Latin.Name] = Chain(latin, chosen, japanese, digits, symbols),
            [FontAsset.Digits.Name] = Chain(digits, latin, chosen, japanese, symbols),
        };
    }

    /// <summary>The face that draws Japanese, or null when this machine has none.</summary>
    public FontFace? Japanese { get; }

    public IReadOnlyList<FontFace> Faces { get; }

    /// <summary>Installed faces found for characters the roles lack.</summary>
    public FallbackFaces Fallback { get; }

    /// <summary>Kerning and offsets, shared by every layout of these faces.</summary>
    public TextShaper Shaper { get; } = new();

    public IReadOnlyList<FontFace> Role(FontAsset? role) =>
        _roles.TryGetValue(role?.Name ?? FontAsset.Japanese.Name, out var faces) ? faces : _roles[FontAsset.Japanese.Name];

    /// <summary>The face that draws <paramref name="codepoint"/> in this role, or null when none has it.</summary>
    public static FontFace? FaceFor(IReadOnlyList<FontFace> role, int codepoint)
    {
        for (int i = 0; i < role.Count; i++)
            if (role[i].File.Has(codepoint)) return role[i];
        return null;
    }

    /// <summary>
    /// The face that draws <paramref name="codepoint"/>: the first of the role that has it, else an installed face
    /// found for it; null while that is being looked up or when nothing has it.
    /// </summary>
    public FontFace? Draws(IReadOnlyList<FontFace> role, int codepoint) => FaceFor(role, codepoint) ?? Fallback.Find(codepoint);

    private static FontFace[] Chain(params FontFace?[] faces) => faces.Where(f => f != null).Select(f => f!).Distinct().ToArray();

    /// <summary>
    /// Finds the faces on this machine; <paramref name="overridePath"/> (--font) comes first for Japanese text.
    /// Says on <paramref name="error"/>, once, when no Japanese face exists and what to install.
    /// </summary>
    public static FontSet Discover(string? overridePath, TextWriter error)
    {
        FontFace? chosen = null;
        if (overridePath != null)
        {
            chosen = FontLocator.Open(overridePath);
            if (chosen == null) error.WriteLine($"kestrano: warning: the font {overridePath} cannot be read; using the system fonts.");
        }
        var japanese = chosen != null && FontLocator.IsJapanese(chosen) ? null : FontLocator.First(FontLocator.JapaneseCandidates(), FontLocator.JapaneseProbe);
        var latin = FontLocator.First(FontLocator.LatinCandidates(), 'A', 'a', '0');
        var digits = FontLocator.First(FontLocator.DigitCandidates(), '0', '1');
        // The back buttons' arrow (and the like) is missing from the Japanese and Latin faces we prefer.
        var symbols = FontLocator.First(FontLocator.SymbolCandidates(), LeftArrow);
        var set = new FontSet(chosen, japanese, latin, digits, symbols, FontLocator.FaceWith);
        if (set.Japanese == null)
            error.WriteLine(OperatingSystem.IsLinux()
                ? "kestrano: warning: no Japanese font found, so Japanese texts cannot be drawn; install one: sudo apt-get install fonts-mplus"
                : "kestrano: warning: no Japanese font found, so Japanese texts cannot be drawn; install a Japanese font or pass --font PATH");
        if (set.Faces.Count == 0) error.WriteLine("kestrano: warning: no usable font found, so no text can be drawn.");
        return set;
    }
}
