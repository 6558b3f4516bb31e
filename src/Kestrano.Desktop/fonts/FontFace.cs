namespace Kestrano.Desktop.Fonts;

/// <summary>A font found on this machine, parsed, with where it came from.</summary>
public sealed record FontFace(string Path, int Index, string Family, FontFile File)
{
    public override string ToString() => Index == 0 ? $"{Family} ({Path})" : $"{Family} ({Path}#{Index})";
}
