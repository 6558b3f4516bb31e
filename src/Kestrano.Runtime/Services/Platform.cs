namespace Kestrano.Runtime;

/// <summary>
/// The portable platform: language, version, data folder and file operations are plain values and calls; the
/// host plugs in how the screen is captured and how a web address is opened.
/// </summary>
public sealed class Platform : IPlatform
{
    private static readonly System.Buffers.SearchValues<char> LocaleSeparators = System.Buffers.SearchValues.Create("-_.");
    private static readonly System.Buffers.SearchValues<char> PathSeparators = System.Buffers.SearchValues.Create("/\\");

    private readonly ILog _log;
    private readonly List<string> _pendingCaptures = new();

    public Platform(string dataPath, ILog log, string systemLanguage = "ja", string appVersion = "1.0.0")
    {
        _log = log;
        PersistentDataPath = Path.GetFullPath(dataPath);
        SystemLanguage = NormalizeLanguage(systemLanguage);
        AppVersion = appVersion;
    }

    public string SystemLanguage { get; set; }
    public bool IsJapanese => SystemLanguage == "ja";
    public string AppVersion { get; set; }
    public string PersistentDataPath { get; }

    /// <summary>Answers whether a network is up; the default says yes.</summary>
    public Func<bool> Reachability { get; set; } = () => true;

    public bool InternetReachable
    {
        get
        {
            try { return Reachability(); }
            catch (Exception e) { _log.Warn($"Reachability check failed: {e.Message}"); return false; }
        }
    }

    /// <summary>Opens a checked address; without one the request is only logged.</summary>
    public Action<Uri>? UrlOpener { get; set; }

    /// <summary>Set by a host that can draw: it writes the pending captures after the next frame.</summary>
    public bool CanCapture { get; set; }

    public IReadOnlyList<string> PendingCaptures => _pendingCaptures;

    public static string NormalizeLanguage(string language)
    {
        if (string.IsNullOrWhiteSpace(language)) return "en";
        var l = language.Trim().ToLowerInvariant();
        int cut = l.AsSpan().IndexOfAny(LocaleSeparators);
        return cut > 0 ? l[..cut] : l;
    }

    public void CaptureScreenshot(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName.AsSpan().IndexOfAny(PathSeparators) >= 0 || fileName.Contains("..", StringComparison.Ordinal)
            || Path.GetFileName(fileName) != fileName)
        {
            _log.Error($"A screen capture to '{fileName}' was refused: only a file name in the data folder is allowed.");
            return;
        }
        var path = Path.Combine(PersistentDataPath, fileName);
        if (!CanCapture)
        {
            _log.Warn("The screen cannot be captured without a window.");
            return;
        }
        _pendingCaptures.Add(path);
    }

    /// <summary>Hands the pending capture paths to the host, which writes them after drawing.</summary>
    public string[] TakePendingCaptures()
    {
        var list = _pendingCaptures.ToArray();
        _pendingCaptures.Clear();
        return list;
    }

    public bool FileExists(string path) => File.Exists(path);

    public void DeleteFile(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Warn($"Could not delete {path}: {e.Message}"); }
    }

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Error($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        if (UrlOpener == null)
        {
            _log.Info($"Would open {uri.AbsoluteUri}");
            return true;
        }
        try { UrlOpener(uri); return true; }
        catch (Exception e) { _log.Error($"Could not open {uri.AbsoluteUri}.", e); return false; }
    }

    /// <summary>Every address handed out, in order (tests and the share sheet read it).</summary>
    public List<string> OpenedUrls { get; } = new();
}
