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
            // fontconfig often names a font by a link (Debian's alternatives): one file is one face whatever its name.
            var info = new FileInfo(path);
            if (info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) path = target.FullName;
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

    private static readonly string[] WindowsFallbackFaces =
        ["YuGothB.ttc", "meiryob.ttc", "msgothic.ttc", "msyh.ttc", "malgun.ttf", "seguisym.ttf", "Nirmala.ttf", "ebrima.ttf", "arialuni.ttf"];

    /// <summary>
    /// An installed face that has <paramref name="codepoint"/>, for a character none of the game's faces has:
    /// fontconfig's choice for it (bold if there is one) on Linux, else any face it lists with it; the usual
    /// wide-coverage files on Windows and macOS. Blocks: call it off the main thread.
    /// </summary>
    public static FontFace? FaceWith(int codepoint)
    {
        if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            return FirstWith(WindowsFallbackFaces.Select(f => Path.Combine(dir, f)), codepoint);
        }
        if (OperatingSystem.IsMacOS())
            return FirstWith(["/System/Library/Fonts/ヒラギノ角ゴシック W6.ttc", "/System/Library/Fonts/PingFang.ttc", "/System/Library/Fonts/AppleSDGothicNeo.ttc",
                "/System/Library/Fonts/Apple Symbols.ttf", "/System/Library/Fonts/Supplemental/Arial Unicode.ttf"], codepoint);
        // Every face that has the character, in the order fontconfig likes them for sans-serif bold text (so a
        // Gothic is taken before a Mincho), the user's own configuration included.
        var charset = string.Create(System.Globalization.CultureInfo.InvariantCulture, $":charset={codepoint:x}");
        var having = RunFc("fc-list", "-f", "%{file}\t%{index}\n", charset);
        if (string.IsNullOrEmpty(having)) return null;
        var holders = new HashSet<string>(having.Split('\n', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
        var sorted = RunFc("fc-match", "-s", "-f", "%{file}\t%{index}\n", "sans-serif" + charset + ":weight=bold") ?? "";
        foreach (var line in sorted.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(holders.Contains).Concat(holders))
        {
            var parts = line.Split('\t');
            int index = parts.Length > 1 && int.TryParse(parts[1], out var i) ? i : 0;
            if (Open(parts[0], index) is { } face && face.File.Has(codepoint)) return face;
        }
        return null;
    }

    private static FontFace? FirstWith(IEnumerable<string> files, int codepoint)
    {
        foreach (var f in files)
            if (Open(f) is { } face && face.File.Has(codepoint)) return face;
        return null;
    }

    private static (string Path, int Index, string Family)? FcMatch(string pattern)
    {
        var text = RunFc("fc-match", "-f", "%{file}\n%{index}\n%{family}\n", pattern);
        if (text == null) return null;
        var lines = text.Split('\n');
        if (lines.Length < 3 || lines[0].Length == 0) return null;
        return (lines[0], int.TryParse(lines[1], out var i) ? i : 0, lines[2]);
    }

    private static string? RunFc(string tool, params string[] arguments)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in arguments) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return text;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
