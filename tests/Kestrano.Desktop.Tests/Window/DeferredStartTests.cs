/*
 * Drives a DeferredStart through Begin and Poll, first with a painter the test holds back and then
 * with one that throws, and checks what reaches the setter and the log.
 */
using Kestrano.Desktop.Window;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Window;

public sealed class DeferredStartTests
{
    [Fact]
    public async Task The_icon_is_set_once_on_the_main_thread_when_painted_and_a_failed_painting_is_logged_not_thrown()
    {
        var log = new MemoryLog();
        using var painted = new ManualResetEventSlim();
        var set = new List<byte[]>();
        byte[] icon = [1, 2, 3, 4];
        var start = new DeferredStart(log, () => { painted.Wait(); return icon; }, set.Add);

        start.Poll();
        start.Begin();
        start.Begin();
        start.Poll();
        // The painter still waits on the event, so neither Poll nor the second Begin can have
        // delivered an icon.
        Assert.Empty(set);

        painted.Set();
        await Eventually(() => { start.Poll(); return set.Count > 0; });
        start.Poll();
        Assert.Same(icon, Assert.Single(set));

        var failing = new DeferredStart(log, () => throw new InvalidOperationException("no pixels"), set.Add);
        failing.Begin();
        await Eventually(() => { failing.Poll(); return log.Entries.Count > 0; });
        Assert.Single(set);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("icon", StringComparison.Ordinal));
    }

    private static async Task Eventually(Func<bool> done)
    {
        // Up to 500 tries 10 ms apart, at least 5 s in all. The assertion calls done again, so a
        // condition must stay true once met.
        for (int i = 0; i < 500 && !done(); i++) await Task.Delay(10, TestContext.Current.CancellationToken);
        Assert.True(done());
    }
}
