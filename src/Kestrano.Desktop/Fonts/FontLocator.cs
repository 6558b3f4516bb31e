using System.Diagnostics;

namespace Kestrano.Desktop.Fonts;

/// <summary>
/// Finds the fonts of the three roles on this machine: fontconfig on Linux (asking by family, and checking the
/// answer really is that family, since fontconfig falls back silently), the usual font files on Windows and macOS.
/// </summary>
internal static class FontLocator
{
    private const int KanaA = 0x3042, Kanji = 0x6570; // あ 数

    public static IEnumerable<FontCandidate> JapaneseCandidates()
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            foreach (var f in new[] { "YuGothB.ttc", "meiryob.ttc", "YuGothM.ttc", "meiryo.ttc", "msgothic.ttc" }) yield return FontCandidate.File(Path.Combine(dir, f));
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            foreach (var f in new[] { "/System/Library/Fonts/ヒラギノ角ゴシック W6.ttc", "/System/Library/Fonts/ヒラギノ角ゴシック W5.ttc",
                         "/System/Library/Fonts/Hiragino Sans GB.ttc", "/Library/Fonts/Arial Unicode.ttf" })
                yield return FontCandidate.File(f);
            yield break;
        }
        yield return FontCandidate.Fc("M PLUS 2");
        yield return FontCandidate.Fc("M PLUS 1");
        yield return FontCandidate.Fc("Noto Sans CJK JP");
        yield return FontCandidate.Fc("Noto Sans JP");
        yield return FontCandidate.FcAny(":lang=ja:weight=bold");
        yield return FontCandidate.FcAny(":lang=ja");
    }

    public static IEnumerable<FontCandidate> LatinCandidates()
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return FontCandidate.File(Path.Combine(dir, "segoeuib.ttf"));
            yield return FontCandidate.File(Path.Combine(dir, "arialbd.ttf"));
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return FontCandidate.File("/System/Library/Fonts/Helvetica.ttc", 1);
            yield return FontCandidate.File("/Library/Fonts/Arial Bold.ttf");
            yield break;
        }
        yield return FontCandidate.Fc("M PLUS 2");
        yield return FontCandidate.Fc("Noto Sans");
        yield return FontCandidate.Fc("DejaVu Sans");
        yield return FontCandidate.Fc("Liberation Sans");
    }

    public static IEnumerable<FontCandidate> SymbolCandidates()
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return FontCandidate.File(Path.Combine(dir, "seguisym.ttf"));
            yield return FontCandidate.File(Path.Combine(dir, "arial.ttf"));
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return FontCandidate.File("/System/Library/Fonts/Supplemental/Arial Unicode.ttf");
            yield break;
        }
        yield return FontCandidate.Fc("DejaVu Sans");
        yield return FontCandidate.Fc("Noto Sans Symbols");
        yield return FontCandidate.Fc("Liberation Sans");
    }

    public static IEnumerable<FontCandidate> DigitCandidates()
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return FontCandidate.File(Path.Combine(dir, "consolab.ttf"));
            yield return FontCandidate.File(Path.Combine(dir, "courbd.ttf"));
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return FontCandidate.File("/System/Library/Fonts/Menlo.ttc", 1);
            yield return FontCandidate.File("/System/Library/Fonts/Monaco.ttf");
            yield break;
        }
        yield return FontCandidate.Fc("M PLUS 1 Code");
        yield return FontCandidate.Fc("DejaVu Sans Mono");
        yield return FontCandidate.Fc("Noto Sans Mono");
        yield return FontCandidate.Fc("Liberation Mono");
    }

    /// <summary>The first candidate that exists, parses and has every code point in <paramref name="required"/>.</summary>
    public static FontFace? First(IEnumerable<FontCandidate> candidates, params int[] required)
    {
        foreach (var c in candidates)
        {
            var face = Resolve(c);
            if (face != null && required.All(face.File.Has)) return face;
        }
        return null;
    }

    public static bool IsJapanese(FontFace face) => face.File.Has(KanaA) && face.File.Has(Kanji);

    public static int[] JapaneseProbe => [KanaA, Kanji];

    public static FontFace? Resolve(FontCandidate c)
    {
        string? path = c.FilePath, family = null;
        int index = c.Index;
        if (c.Pattern != null)
        {
            var answer = FcMatch(c.Pattern);
            if (answer == null) return null;
            (path, index, family) = answer.Value;
            if (c.Family != null && !FamilyMatches(family, c.Family)) return null;
        }
        return path == null ? null : Open(path, index, family);
    }

    // Several roles often resolve to the same file (M PLUS 2 draws both Japanese and Latin): it is read once and
    // is one face, so its glyphs share atlases.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Path, int Index), FontFace> Opened = new();

    public static FontFace? Open(string path, int index = 0, string? family = null)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var key = (Path.GetFullPath(path), index);
            if (Opened.TryGetValue(key, out var known)) return known;
            var file = FontFile.Load(path, index);
            return Opened.GetOrAdd(key, new FontFace(path, index, family ?? Path.GetFileNameWithoutExtension(path), file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>fontconfig lists a family with its localised names separated by commas.</summary>
    public static bool FamilyMatches(string fcFamilies, string wanted) =>
        fcFamilies.Split(',').Any(f => string.Equals(f.Trim(), wanted, StringComparison.OrdinalIgnoreCase));

    private static (string Path, int Index, string Family)? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}\n%{index}\n%{family}\n");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            var lines = text.Split('\n');
            if (lines.Length < 3 || lines[0].Length == 0) return null;
            return (lines[0], int.TryParse(lines[1], out var i) ? i : 0, lines[2]);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
