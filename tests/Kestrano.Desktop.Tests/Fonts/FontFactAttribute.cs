using System.Runtime.CompilerServices;
using Kestrano.Desktop.Fonts;

namespace Kestrano.Desktop.Tests.Fonts;

/// <summary>A test that needs a Japanese font on this machine (Debian: fonts-mplus); skipped with the reason otherwise.</summary>
public sealed class JapaneseFontFactAttribute : FactAttribute
{
    public JapaneseFontFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (TestFonts.Japanese == null) Skip = "No Japanese font on this machine (install fonts-mplus).";
    }
}

internal static class TestFonts
{
    private static readonly Lazy<FontSet> Set = new(() => FontSet.Discover(null, TextWriter.Null));

    public static FontSet Fonts => Set.Value;
    public static FontFace? Japanese => Set.Value.Japanese;
}

/// <summary>
/// A test that needs a character the game's own faces lack (full-width Ａ) and another installed face that has
/// it (Debian: fonts-ipafont-gothic beside fonts-mplus); skipped with the reason otherwise.
/// </summary>
public sealed class FallbackFontFactAttribute : FactAttribute
{
    public FallbackFontFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (TestFonts.Japanese == null) Skip = "No Japanese font on this machine (install fonts-mplus).";
        else if (FontSet.FaceFor(TestFonts.Fonts.Role(Kestrano.Runtime.FontAsset.Japanese), 'Ａ') != null)
            Skip = "The game's own faces already have full-width letters here.";
        else if (FontLocator.FaceWith('Ａ') == null) Skip = "No installed font has full-width letters (install fonts-ipafont-gothic).";
    }
}

/// <summary>A table of cases that needs a Japanese font on this machine; skipped with the reason otherwise.</summary>
public sealed class JapaneseFontTheoryAttribute : TheoryAttribute
{
    public JapaneseFontTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (TestFonts.Japanese == null) Skip = "No Japanese font on this machine (install fonts-mplus).";
    }
}
