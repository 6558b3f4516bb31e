/*
 * Records each copied text and opened folder in call order and reports success, so the sheet's
 * tests can check them without touching the desktop.
 */
using Kestrano.Game.Platform;

namespace Kestrano.Game.Tests.Outreach;

public sealed class TestClipboard : IClipboard
{
    public List<string> Texts { get; } = new();
    public bool SetText(string text) { Texts.Add(text); return true; }
}

public sealed class TestFolderOpener : IFolderOpener
{
    public List<string> Opened { get; } = new();
    public bool OpenFolder(string folderPath) { Opened.Add(folderPath); return true; }
}
