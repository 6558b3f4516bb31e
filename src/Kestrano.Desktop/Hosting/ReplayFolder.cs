using Kestrano.Game.Replays;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Hosting;

/// <summary>
/// The replays of the data folder, in <c>replays/</c>: <c>best-L.krpl</c> for each level L's best challenge and
/// the last <see cref="LastKept"/> challenges as <c>last-N-DATE-L-SCORE.krpl</c>. Written one after another by a
/// background task, each through a temporary file, so play never waits and a kill leaves no half file. The
/// number N counts the challenges kept, and the oldest by it go first: a date the clock wrote says nothing of the
/// order once the clock was set wrong.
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
            var kept = Directory.GetFiles(_folder, "last-*.krpl");
            long next = kept.Select(SequenceOf).DefaultIfEmpty(0).Max() is var top && top < long.MaxValue ? top + 1 : top;
            WriteAtomically($"last-{next:D10}-{at:yyyyMMdd-HHmmss-fff}-{level}-{score}.krpl", replay);
            if (best) WriteAtomically(BestName(level), replay);
            // Files of before the count (without N) are the oldest, among themselves by when they were written.
            var last = Directory.GetFiles(_folder, "last-*.krpl")
                .OrderByDescending(SequenceOf).ThenByDescending(File.GetLastWriteTimeUtc).Skip(LastKept);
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

    /// <summary>The count N of "last-N-DATE-L-SCORE.krpl"; 0 for a name without one.</summary>
    public static long SequenceOf(string path)
    {
        var parts = Path.GetFileNameWithoutExtension(path).Split('-');
        return parts.Length == 7 && long.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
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
