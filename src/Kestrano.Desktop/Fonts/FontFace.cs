namespace Kestrano.Desktop.Fonts;

/// <summary>A font found on this machine, parsed, with where it came from. Compared by identity: it keys the glyph atlases.</summary>
public sealed class FontFace
{
    public FontFace(string path, int index, string family, FontFile file)
    {
        Path = path;
        Index = index;
        Family = family;
        File = file;
    }

    public string Path { get; }
    public int Index { get; }
    public string Family { get; }
    public FontFile File { get; }

    public override string ToString() => Index == 0 ? $"{Family} ({Path})" : $"{Family} ({Path}#{Index})";
}
