using System.Diagnostics;

namespace Kestrano.Testing;

/// <summary>
/// Waits for what another thread does when there is no event to wait on. The patience is a bound that only a
/// fault runs into, not a timing: no test asserts how long it took.
/// </summary>
public static class Eventually
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public static Task True(Func<bool> condition, string because) => True(() => Task.FromResult(condition()), because);

    public static async Task True(Func<Task<bool>> condition, string because)
    {
        var waited = Stopwatch.StartNew();
        while (!await condition())
        {
            Assert.True(waited.Elapsed < Patience, because);
            await Task.Delay(10);
        }
    }
}
