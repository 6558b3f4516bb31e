namespace Kestrano.Ranking;

/// <summary>
/// A deadline on a <see cref="TimeProvider"/>'s clock for a thread that waits on a monitor. When it passes it
/// pulses the monitor, so a wait written as <c>while (!done &amp;&amp; !deadline.Passed) Monitor.Wait(gate);</c> ends
/// then at the latest; a test's fake clock, not the wall clock, says when that is.
/// </summary>
internal sealed class ClockDeadline : IDisposable
{
    private readonly object _gate;
    private readonly ITimer _timer;
    private bool _passed;

    /// <summary>Made, and <see cref="Passed"/> read, with <paramref name="gate"/> held.</summary>
    public ClockDeadline(object gate, TimeSpan timeout, TimeProvider time)
    {
        _gate = gate;
        _timer = time.CreateTimer(static state => ((ClockDeadline)state!).Pass(), this, timeout, Timeout.InfiniteTimeSpan);
    }

    public bool Passed => _passed;

    public void Dispose() => _timer.Dispose();

    /// <summary>
    /// Waits for <paramref name="task"/> (such as a thread's end) until <paramref name="timeout"/> has passed on the
    /// clock; false when it had not completed by then.
    /// </summary>
    public static bool Wait(Task task, TimeSpan timeout, TimeProvider time)
    {
        try
        {
            task.WaitAsync(timeout, time).GetAwaiter().GetResult();
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    private void Pass()
    {
        lock (_gate)
        {
            _passed = true;
            Monitor.PulseAll(_gate);
        }
    }
}
