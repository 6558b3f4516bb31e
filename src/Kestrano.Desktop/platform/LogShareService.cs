using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Platform;

/// <summary>Stand-in until the game's own share sheet lands: says what would be shared.</summary>
internal sealed class LogShareService : IShareService
{
    private readonly ILog _log;
    public LogShareService(ILog log) => _log = log;

    public void Share(string text, string url, string imagePath) => _log.Warn($"Sharing is not available yet: {url} with {imagePath}");
}
