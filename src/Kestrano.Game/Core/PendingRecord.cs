using Kestrano.Runtime;

namespace Kestrano.Game.Core;

/// <summary>
/// A finished challenge's score between the moment its clock runs out and the result screen's record check. The
/// screen stores a beaten record at its own step, about ten seconds later; a game closed in between would lose it,
/// so the host asks for it on the way out.
/// </summary>
public sealed class PendingRecord(MasterData master)
{
    private readonly MasterData _master = master ?? throw new ArgumentNullException(nameof(master));
    private int _level;
    private int _score;
    private bool _held;

    /// <summary>Whether a score waits for its record check.</summary>
    public bool IsHeld => _held;

    public void Hold(int level, int score)
    {
        _level = level;
        _score = score;
        _held = true;
    }

    /// <summary>The result screen made its check: nothing waits any more.</summary>
    public void Settle() => _held = false;

    /// <summary>
    /// Writes the waiting score when it beats its level's record, as the result screen's check would have; true
    /// when it wrote. Called only as the game closes, so the screen's own timeline is never hurried.
    /// </summary>
    public bool WriteNow(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!_held) return false;
        _held = false;
        if (HighScores.Of(_master, _level) is not { } record || HighScores.KeyOf(_level) is not { } key || _score <= record) return false;
        HighScores.Set(_master, _level, _score);
        store.SetInt(key, _score);
        return true;
    }
}
