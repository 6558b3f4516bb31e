using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.Platform;
using Kestrano.Game.Presentation;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>
/// The share sheet panel. Every opening shows the picture anew, so the snap-down of the fresh screenshot plays
/// each time. The folder button opens only the game's own data folder, whatever path it was handed.
/// </summary>
public sealed class ShareSheet : Component
{
    public const string PictureName = "SharePicture";

    /// <summary>The scale the picture snaps down to; its rectangle is sized so that it then fills the frame.</summary>
    public const float PictureScale = 0.6f;

    public Label? MessageText;
    public Label? LinkText;
    public Label? StatusText;

    /// <summary>The status colour of what worked and of what failed: a failure must not read as a success.</summary>
    public Color DoneColor = Color.White;
    public Color FailedColor = Color.White;
    public SceneObject? PictureFrame;

    /// <summary>
    /// Kept from the last Open, since the buttons are clicked after it has returned; Open expects
    /// no nulls, which ShareService turns into empty strings.
    /// </summary>
    private string _text = string.Empty;
    private string _url = string.Empty;
    private string _imagePath = string.Empty;

    public bool IsOpen => SceneObject.GetComponent<PanelScript>()?.IsShown ?? false;

    /// <summary>What the copy button puts on the clipboard: the message, then the link.</summary>
    public string ClipboardText => _text.Length == 0 ? _url : _text.TrimEnd() + " " + _url;

    public void Open(string text, string url, string imagePath)
    {
        _text = text;
        _url = url;
        _imagePath = imagePath;
        if (MessageText != null) MessageText.Text = text;
        if (LinkText != null) LinkText.Text = url;
        SetStatus("", "", done: true);
        ShowPicture();
        SceneObject.GetComponent<PanelScript>()?.PanelOn();
    }

    public void CopyClick()
    {
        var clipboard = Services.TryGet<IClipboard>();
        bool copied = clipboard != null && clipboard.SetText(ClipboardText);
        if (copied) SetStatus("コピーしました", "Copied to the clipboard", done: true);
        else SetStatus("コピーできませんでした", "Could not copy", done: false);
    }

    public void OpenFolderClick()
    {
        var platform = Services.Get<IPlatform>();
        string? folder = FolderOf(_imagePath);
        if (folder == null || !SamePath(folder, platform.PersistentDataPath))
        {
            Log.Warn($"Refused to open the folder of '{_imagePath}': only the game's data folder is opened.");
            SetStatus("フォルダをひらけませんでした", "Could not open the folder", done: false);
            return;
        }
        var opener = Services.TryGet<IFolderOpener>();
        bool opened = opener != null && opener.OpenFolder(folder);
        if (opened) SetStatus("フォルダをひらきました", "Opened the folder", done: true);
        else SetStatus("フォルダをひらけませんでした", "Could not open the folder", done: false);
    }

    public void CloseClick() => SceneObject.GetComponent<PanelScript>()?.PanelOff();

    private void ShowPicture()
    {
        if (PictureFrame == null) return;
        // The previous opening's picture is destroyed here, so pictures do not pile up in the
        // frame.
        foreach (var child in PictureFrame.Children)
            if (child.Name == PictureName) Destroy(child);
        var o = Scene.CreateObject(PictureName, PictureFrame);
        // The 16 leaves a rim of 8 on each side, and the division makes up for the later shrink: a
        // 421 × 736 frame gives 675 × 1200, which at 0.6 is 405 × 720.
        o.Size = (PictureFrame.Size - new Vector2(16f, 16f)) / PictureScale;
        var picture = o.AddComponent<PictureWidget>();
        picture.Color = Color.Black;
        picture.RaycastTarget = false;
        if (_imagePath.Length > 0) picture.ShowPicture(_imagePath);
        o.AddComponent<SizeDown>();
    }

    private void SetStatus(string japanese, string english, bool done)
    {
        if (StatusText == null) return;
        StatusText.Color = done ? DoneColor : FailedColor;
        bool ja = Services.Get<IPlatform>().IsJapanese;
        StatusText.Text = ja ? japanese : english;
        StatusText.Font = ja ? FontAsset.Japanese : FontAsset.Latin;
    }

    private static string? FolderOf(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        // A root folder has no parent, so this yields null for it too and the caller refuses.
        try { return Path.GetDirectoryName(Path.GetFullPath(path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    /// <summary>
    /// Full paths without a trailing separator are compared, so /data/ and /data match; letter case
    /// counts except on Windows.
    /// </summary>
    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
