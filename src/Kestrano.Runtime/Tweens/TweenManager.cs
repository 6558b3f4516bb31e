namespace Kestrano.Runtime;

/// <summary>Advances all tweens at step 7 of the frame; scaled ones by game time, unscaled ones by real time.</summary>
public sealed class TweenManager
{
    private readonly Engine _engine;
    private readonly List<Tween> _tweens = new();

    internal TweenManager(Engine engine) => _engine = engine;

    public int Count => _tweens.Count;

    internal T Add<T>(T tween) where T : Tween
    {
        if (tween.Target.IsGone || tween.Target.IsDestroyed)
        {
            _engine.Log.Error($"A tween was started on destroyed object '{tween.Target.Name}'; it does nothing.");
            tween.Kill();
            return tween;
        }
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every live tween of the object (of its own transform and elements).</summary>
    public int KillAll(SceneObject target)
    {
        int n = 0;
        foreach (var t in _tweens)
            if (t.Target == target && t.IsAlive) { t.Kill(); n++; }
        return n;
    }

    /// <summary>Whether a live tween drives the object's scale (one created this frame included).</summary>
    public bool IsScaling(SceneObject target)
    {
        foreach (var t in _tweens)
            if (t.Target == target && t.IsAlive && t is VectorTween { Property: VectorProperty.LocalScale }) return true;
        return false;
    }

    /// <summary>Where the live scale tween started last on the object takes it (the one that wins), or null when none runs.</summary>
    public System.Numerics.Vector3? LastScaleTarget(SceneObject target)
    {
        for (int i = _tweens.Count - 1; i >= 0; i--)
            if (_tweens[i] is VectorTween { Property: VectorProperty.LocalScale, IsAlive: true } v && v.Target == target) return v.To;
        return null;
    }

    internal void Update(float dt, float unscaledDt)
    {
        int n = _tweens.Count;
        bool anyDead = false;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsAlive) { anyDead = true; continue; }
            if (t.Target.IsGone) { t.Kill(); anyDead = true; continue; }
            t.Advance(t.Unscaled ? unscaledDt : dt);
            if (!t.IsAlive) anyDead = true;
        }
        if (anyDead) _tweens.RemoveAll(static t => !t.IsAlive);
    }

    internal void Clear() => _tweens.Clear();
}
