using System.Collections.Concurrent;
using Microsoft.Extensions.Time.Testing;

namespace Kestrano.Testing;

/// <summary>A clock that moves only when told and notes every wait asked of it.</summary>
public sealed class WatchedClock : FakeTimeProvider
{
    public ConcurrentBag<TimeSpan> Waits { get; } = [];

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        // Noted once the timer is set, so a test that advances the clock on seeing the wait always fires it.
        var timer = base.CreateTimer(callback, state, dueTime, period);
        Waits.Add(dueTime);
        return timer;
    }
}
