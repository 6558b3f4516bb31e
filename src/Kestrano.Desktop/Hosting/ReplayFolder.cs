using Kestrano.Game.Replays;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Hosting;

/// <summary>
/// The replays of the data folder, in <c>replays/</c>: <c>best-L.krpl</c> for each level L's best challenge and
/// the last <see cref="LastKept"/> challenges as <c>last-…-L-SCORE.krpl</c>. Written one after another by a
/// background task, each through a temporary file, so play never waits and a kill leaves no half file.
/// </summary>
public sealed class ReplayFolder : IReplayStore
{
    public const int LastKept = 10;
    public const string FolderName = "replays";

    private readonly string _folder;
    private readonly ILog _log;
    private readonly TimeProvider _clock;
    private readonly object _gate = new();
    private Task _tail = Task.CompletedTask;
    // Touched only by the writing task: a folder that cannot be written is said once, not after every challenge.
    private bool _failureSaid;

    public ReplayFolder(string dataDir, ILog log, TimeProvider? clock = null)
    {
        _folder = Path.Combine(dataDir, FolderName);
        _log = log;
        _clock = clock ?? TimeProvider.System;
    }

    public string Folder => _folder;

    public static string BestName(int level) => $"best-{level}.krpl";

    public void Keep(byte[] replay, int level, int score, bool best)
    {
        var at = _clock.GetUtcNow().UtcDateTime;
        lock (_gate) _tail = _tail.ContinueWith(_ => Write(replay, level, score, best, at), TaskScheduler.Default);
    }

    /// <summary>Waits for the writes asked for so far (tests, and the end of a session).</summary>
    public void Flush()
    {
        Task tail;
        lock (_gate) tail = _tail;
        tail.Wait();
    }

    private void Write(byte[] replay, int level, int score, bool best, DateTime at)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            WriteAtomically($"last-{at:yyyyMMdd-HHmmss-fff}-{level}-{score}.krpl", replay);
            if (best) WriteAtomically(BestName(level), replay);
            var last = Directory.GetFiles(_folder, "last-*.krpl").OrderDescending(StringComparer.Ordinal).Skip(LastKept);
            foreach (var old in last) File.Delete(old);
            _failureSaid = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failureSaid) return;
            _failureSaid = true;
            _log.Error($"A replay could not be kept in {_folder}.", e);
        }
    }

    private void WriteAtomically(string name, byte[] bytes)
    {
        var path = Path.Combine(_folder, name);
        var temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A full disk leaves a cut temporary file behind; it would only take more of the room that is short.
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
