namespace Kestrano.RankingServer;

/// <summary>A find answer being read or read, and the class version from before the read.</summary>
internal sealed class FindAnswer(string version, TaskCompletionSource<byte[]> source)
{
    public string Version { get; } = version;

    public TaskCompletionSource<byte[]> Source { get; } = source;

    public Task<byte[]> Json => Source.Task;
}
