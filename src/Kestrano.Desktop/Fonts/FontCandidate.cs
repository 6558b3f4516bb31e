namespace Kestrano.Desktop.Fonts;

/// <summary>A font to try: a fontconfig pattern with the family it must really resolve to, or a file.</summary>
internal sealed record FontCandidate(string? Pattern, string? Family, string? FilePath, int Index = 0)
{
    public static FontCandidate Fc(string family, string style = "bold") => new($"{family}:{style}", family, null);
    public static FontCandidate FcAny(string pattern) => new(pattern, null, null);
    public static FontCandidate File(string path, int index = 0) => new(null, null, path, index);
}
