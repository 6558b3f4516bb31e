namespace Kestrano.Runtime;

/// <summary>
/// Frame time. Game time stops while <see cref="TimeScale"/> is 0; unscaled time never does. The host injects the
/// real elapsed time of each frame, so tests can step time exactly.
/// </summary>
public sealed class GameTime
{
    /// <summary>A frame that took longer than this (a stall, a debugger) counts only this much.</summary>
    public const float MaxFrameSeconds = 1f / 3f;

    public const float FixedDeltaTime = 0.02f;

    private float _timeScale = 1f;
    private int _targetFrameRate = 60;

    /// <summary>Game-time seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since the engine started.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since the engine started.</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Frames per second the host aims for (60 or 30).</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value > 0 ? value : 60;
    }

    internal void Restore(double time, double unscaledTime)
    {
        if (!double.IsFinite(time) || !double.IsFinite(unscaledTime) || time < 0 || unscaledTime < 0)
            throw new ArgumentOutOfRangeException(nameof(time), "A clock is finite and not negative.");
        Time = time;
        UnscaledTime = unscaledTime;
    }

    internal void Advance(double realElapsed)
    {
        if (!double.IsFinite(realElapsed) || realElapsed < 0) realElapsed = 0;
        float unscaled = (float)Math.Min(realElapsed, MaxFrameSeconds);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * _timeScale;
        UnscaledTime += unscaled;
        Time += DeltaTime;
        FrameCount++;
    }
}
