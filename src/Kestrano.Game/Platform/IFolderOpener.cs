namespace Kestrano.Game.Platform;

/// <summary>
/// Shows a local folder in the system's file manager. The game only ever asks for its own data folder; an
/// implementation opens nothing but an existing directory and never runs what it is given.
/// </summary>
public interface IFolderOpener
{
    bool OpenFolder(string folderPath);
}
