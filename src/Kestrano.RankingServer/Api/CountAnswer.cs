namespace Kestrano.RankingServer;

/// <summary>A class count being read or read, and the class version from before the read.</summary>
internal sealed class CountAnswer(string version, TaskCompletionSource<long> source)
{
    public string Version { get; } = version;

    public TaskCompletionSource<long> Source { get; } = source;

    public Task<long> Count => Source.Task;
}
