using System.Numerics;
using Kestrano.Runtime;
using Raylib_cs;

namespace Kestrano.Desktop.Rendering;

/// <summary>
/// The textures of the picture widgets on screen (the shared screenshot). A picture is read again whenever its
/// widget's revision changes, because the game rewrites the same file for every share; a file that cannot be read
/// is not tried again until then.
/// </summary>
internal sealed class PictureTextures : IDisposable
{
    private sealed class Entry
    {
        public int Revision;
        public Texture2D Texture;
        public bool Loaded;
    }

    private readonly Dictionary<PictureWidget, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<PictureWidget> _gone = new();

    public bool TryGet(PictureWidget picture, out Texture2D texture)
    {
        if (!_entries.TryGetValue(picture, out var entry))
        {
            DropGone();
            entry = new Entry { Revision = picture.PictureRevision - 1 };
            _entries[picture] = entry;
        }
        if (entry.Revision != picture.PictureRevision)
        {
            Unload(entry);
            entry.Revision = picture.PictureRevision;
            if (picture.PicturePath is { } path && File.Exists(path))
            {
                var t = Raylib.LoadTexture(path);
                if (t.Id != 0)
                {
                    Raylib.GenTextureMipmaps(ref t);
                    Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                    entry.Texture = t;
                    entry.Loaded = true;
                }
            }
        }
        texture = entry.Texture;
        return entry.Loaded;
    }

    /// <summary>The picture's corners (top-left, bottom-left, bottom-right, top-right) fitted inside the rectangle with its aspect kept.</summary>
    public static (Vector2 Tl, Vector2 Bl, Vector2 Br, Vector2 Tr) Fit(Vector2 rect, int width, int height)
    {
        float aspect = width / (float)Math.Max(1, height);
        float w = rect.X, h = rect.Y;
        if (aspect > w / h) h = w / aspect;
        else w = h * aspect;
        return (new(-w / 2f, h / 2f), new(-w / 2f, -h / 2f), new(w / 2f, -h / 2f), new(w / 2f, h / 2f));
    }

    private void DropGone()
    {
        _gone.Clear();
        foreach (var (widget, entry) in _entries)
        {
            if (!widget.SceneObject.IsGone) continue;
            Unload(entry);
            _gone.Add(widget);
        }
        foreach (var w in _gone) _entries.Remove(w);
    }

    private static void Unload(Entry entry)
    {
        if (!entry.Loaded) return;
        Raylib.UnloadTexture(entry.Texture);
        entry.Loaded = false;
        entry.Texture = default;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Unload(entry);
        _entries.Clear();
    }
}
