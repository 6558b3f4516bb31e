namespace Kestrano.Runtime;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>Two-letter language of the system's user interface ("ja", "en", …).</summary>
    string SystemLanguage { get; }
    bool IsJapanese { get; }
    string AppVersion { get; }
    bool InternetReachable { get; }

    /// <summary>The folder where the game keeps everything it persists.</summary>
    string PersistentDataPath { get; }

    /// <summary>Asks for a PNG of the next drawn frame; a bare file name lands in the data folder.</summary>
    void CaptureScreenshot(string fileName);

    bool FileExists(string path);
    void DeleteFile(string path);

    /// <summary>Opens a web address in the browser; only http and https addresses are opened.</summary>
    bool OpenUrl(string url);
}
