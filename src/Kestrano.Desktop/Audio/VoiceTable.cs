using Kestrano.Runtime;

namespace Kestrano.Desktop.Audio;

/// <summary>What the sound output keeps for one runtime player.</summary>
internal interface IOutputVoice : IDisposable
{
    /// <summary>The last output frame that found its player in the scene or standing by.</summary>
    long Seen { get; set; }

    /// <summary>Follows the player: what it plays, its volume, pitch and pause.</summary>
    void Sync();

    /// <summary>Falls silent where it is, to go on from there at the next <see cref="Sync"/>.</summary>
    void Hold();
}

/// <summary>
/// The voices of the players that sound. Those of the engine shown follow their players; while another engine
/// is shown in the game's place (a watched replay), the game's own voices hold where they are, so that its music
/// goes on from the same moment when the game comes back. A player that left its scene (a reload) loses its voice.
/// </summary>
internal sealed class VoiceTable<TVoice>(Func<AudioPlayer, TVoice> make) : IDisposable where TVoice : class, IOutputVoice
{
    private readonly Dictionary<AudioPlayer, TVoice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioPlayer> _gone = new();
    private long _frame;

    public int Count => _voices.Count;

    public TVoice? VoiceOf(AudioPlayer player) => _voices.GetValueOrDefault(player);

    public void Sync(Engine game, Engine shown)
    {
        _frame++;
        foreach (var p in shown.Audio.Players)
        {
            if (!_voices.TryGetValue(p, out var v)) _voices[p] = v = make(p);
            v.Seen = _frame;
            v.Sync();
        }
        if (!ReferenceEquals(game, shown))
        {
            foreach (var p in game.Audio.Players)
            {
                if (!_voices.TryGetValue(p, out var v)) continue;
                v.Seen = _frame;
                v.Hold();
            }
        }
        // A reload replaces every player: the old ones fall silent even when as many new ones take their place.
        _gone.Clear();
        foreach (var (p, v) in _voices)
            if (v.Seen != _frame) _gone.Add(p);
        foreach (var p in _gone)
        {
            _voices[p].Dispose();
            _voices.Remove(p);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) v.Dispose();
        _voices.Clear();
    }
}
