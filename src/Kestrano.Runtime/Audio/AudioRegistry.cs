namespace Kestrano.Runtime;

/// <summary>The audio players alive in the scene, for the host's sound output.</summary>
public sealed class AudioRegistry
{
    private readonly List<AudioPlayer> _players = new();

    public IReadOnlyList<AudioPlayer> Players => _players;

    internal void Register(AudioPlayer p) { if (!_players.Contains(p)) _players.Add(p); }
    internal void Unregister(AudioPlayer p) => _players.Remove(p);
    internal void Clear() => _players.Clear();
}
