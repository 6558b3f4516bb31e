using System.Collections.Concurrent;

namespace Kestrano.Desktop.Fonts;

/// <summary>
/// Faces beyond the game's own roles, for characters none of them has (a name in full-width letters, a rare
/// kanji, a symbol). Asking the system is slow (fontconfig runs as a process and a face's character map is read
/// whole), so a character is looked up once, off the main thread: <see cref="Find"/> answers from what is known
/// and queues the rest; <see cref="Collect"/>, once a frame, takes in what was found, and the text that waited is
/// laid out again. A character no installed face has is remembered as such and never asked again.
/// </summary>
public sealed class FallbackFaces
{
    private readonly Func<int, FontFace?> _search;
    private readonly Dictionary<int, FontFace?> _known = new();
    private readonly HashSet<int> _asked = new();
    private readonly ConcurrentQueue<int> _queue = new();
    private readonly ConcurrentQueue<(int Codepoint, FontFace? Face)> _answers = new();
    // Faces found so far, tried before the system is asked again (worker only).
    private readonly List<FontFace> _found = new();
    private int _running, _outstanding;

    /// <param name="search">Finds an installed face that has the code point, or null; may block.</param>
    public FallbackFaces(Func<int, FontFace?> search) => _search = search;

    /// <summary>Lookups asked for and not yet taken in by <see cref="Collect"/>.</summary>
    public bool Pending => Volatile.Read(ref _outstanding) > 0 || !_answers.IsEmpty;

    /// <summary>The face known to draw <paramref name="codepoint"/>; null when none is known yet (it is then looked up) or none has it.</summary>
    public FontFace? Find(int codepoint)
    {
        if (_known.TryGetValue(codepoint, out var face)) return face;
        if (_asked.Add(codepoint))
        {
            Interlocked.Increment(ref _outstanding);
            _queue.Enqueue(codepoint);
            if (Interlocked.CompareExchange(ref _running, 1, 0) == 0) _ = Task.Run(Work);
        }
        return null;
    }

    /// <summary>Takes in the answers that came; true when one of them is a face (text that waited can now be drawn).</summary>
    public bool Collect()
    {
        bool any = false;
        while (_answers.TryDequeue(out var a))
        {
            _known[a.Codepoint] = a.Face;
            _asked.Remove(a.Codepoint);
            any |= a.Face != null;
        }
        return any;
    }

    /// <summary>Waits at most <paramref name="limit"/> for the lookups asked for, then takes them in (for a frame about to be captured).</summary>
    public bool WaitAndCollect(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (Volatile.Read(ref _outstanding) > 0 && DateTime.UtcNow < until) Thread.Sleep(2);
        return Collect();
    }

    private void Work()
    {
        while (true)
        {
            while (_queue.TryDequeue(out int cp))
            {
                FontFace? face = null;
                foreach (var f in _found)
                    if (f.File.Has(cp)) { face = f; break; }
                if (face == null)
                {
                    try { face = _search(cp); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { face = null; }
                    if (face != null && !face.File.Has(cp)) face = null;
                    if (face != null) _found.Add(face);
                }
                _answers.Enqueue((cp, face));
                Interlocked.Decrement(ref _outstanding);
            }
            Volatile.Write(ref _running, 0);
            // A character queued after the loop saw the queue empty, before the flag went down, must not wait.
            if (_queue.IsEmpty || Interlocked.CompareExchange(ref _running, 1, 0) != 0) return;
        }
    }
}
