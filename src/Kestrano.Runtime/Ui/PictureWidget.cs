namespace Kestrano.Runtime;

/// <summary>
/// An image element that also shows a picture file (a PNG), fitted inside its rectangle with its aspect kept. The
/// shape of the <see cref="ImageWidget"/> is drawn behind it, so a host that cannot load the file still shows a frame.
/// </summary>
public sealed class PictureWidget : ImageWidget
{
    /// <summary>Full path of the picture file; null shows no picture.</summary>
    public string? PicturePath { get; private set; }

    /// <summary>
    /// Bumped on every <see cref="ShowPicture"/>, so a host that keeps the picture loaded knows to read the file
    /// again even when it was rewritten under the same name.
    /// </summary>
    public int PictureRevision { get; private set; }

    public void ShowPicture(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        PicturePath = Path.GetFullPath(path);
        PictureRevision++;
    }

    public void ClearPicture()
    {
        PicturePath = null;
        PictureRevision++;
    }
}
