namespace Kestrano.Runtime;

/// <summary>
/// One animated property of one object. Start values are read at the first update; a zero-duration tween
/// completes at its first update. Configure with the fluent setters right after creating it.
/// </summary>
public abstract class Tween
{
    private float _elapsed;
    private int _cycle;
    private Action? _onComplete;

    protected Tween(SceneObject target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
    }

    public SceneObject Target { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.Default;
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;
    public bool Unscaled { get; private set; }
    public bool IsStarted { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsAlive => !IsComplete && !IsKilled;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Number of cycles, -1 for endless.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    /// <summary>Runs on real time, so it goes on while the game is paused.</summary>
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }

    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    public void Kill() => IsKilled = true;

    protected abstract void Capture();

    /// <summary>Applies the eased progress (may overshoot 0..1 for back eases); raw is the linear progress.</summary>
    protected abstract void Apply(float eased, float raw);

    internal void Advance(float dt)
    {
        if (!IsAlive) return;
        if (!IsStarted)
        {
            IsStarted = true;
            Capture();
        }

        if (Duration <= 0f)
        {
            Apply(Easing.Evaluate(Ease, 1f), 1f);
            if (Loops < 0) return;
            Finish();
            return;
        }

        _elapsed += dt;
        while (_elapsed >= Duration)
        {
            _cycle++;
            if (Loops >= 0 && _cycle >= Loops)
            {
                ApplyCycle(_cycle - 1, 1f);
                Finish();
                return;
            }
            _elapsed -= Duration;
        }
        ApplyCycle(_cycle, _elapsed / Duration);
    }

    private void ApplyCycle(int cycleIndex, float raw)
    {
        // A yoyo plays every second cycle backwards.
        bool backwards = LoopType == LoopType.Yoyo && cycleIndex % 2 == 1;
        float t = backwards ? 1f - raw : raw;
        Apply(Easing.Evaluate(Ease, t), t);
    }

    private void Finish()
    {
        IsComplete = true;
        _onComplete?.Invoke();
    }
}
