using System.Numerics;

namespace Kestrano.Runtime;

/// <summary>
/// The real game loop without a window: a fixed clock of <see cref="FrameSeconds"/> per frame, input injected
/// through the same path the window uses, and the scene open for assertions.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameSeconds = 1f / 60f;

    public HeadlessHost(Engine engine, string sceneName = "main")
    {
        Engine = engine;
        if (sceneName.Length > 0) Engine.LoadScene(sceneName);
    }

    public Engine Engine { get; }
    /// <summary>The scene on show: the guest engine's while the engine has one (<see cref="Runtime.Engine.Guest"/>).</summary>
    public Scene Scene => Engine.Shown.Scene;
    public float FrameSeconds { get; set; } = DefaultFrameSeconds;

    /// <summary>Game time that has run in this host, in seconds.</summary>
    public double Time => Engine.Time.Time;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(FrameSeconds);
    }

    /// <summary>Advances real time in frames of <see cref="FrameSeconds"/>.</summary>
    public void Advance(double seconds)
    {
        int frames = (int)Math.Round(seconds / FrameSeconds);
        Step(Math.Max(0, frames));
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 30)
    {
        int max = (int)Math.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public SceneObject Require(string nameOrPath) =>
        (nameOrPath.Contains('/') ? Scene.FindPath(nameOrPath) : Scene.FindAny(nameOrPath))
        ?? throw new InvalidOperationException($"No object named '{nameOrPath}' in the scene.");

    /// <summary>The screen point (canvas pixels, bottom-left origin) at the centre of the object.</summary>
    public Vector2 ScreenPointOf(SceneObject o)
    {
        if (o.IsUi)
        {
            var p = o.Transform.Position;
            return new Vector2(p.X, p.Y) + Engine.Shown.CanvasSize / 2f;
        }
        return Engine.Shown.Camera.WorldToScreen(o.Transform.Position);
    }

    /// <summary>
    /// A screen point at which a press would reach <paramref name="o"/>: its centre if nothing covers it there,
    /// else another point inside it; null when it cannot be reached (hidden, covered or not pressable).
    /// </summary>
    public Vector2? ReachablePoint(SceneObject o)
    {
        var centre = ScreenPointOf(o);
        if (Reaches(centre, o)) return centre;
        float rx, ry;
        if (o.IsUi)
        {
            var s = o.Transform.LossyScale;
            rx = o.Size.X * MathF.Abs(s.X) / 2f;
            ry = o.Size.Y * MathF.Abs(s.Y) / 2f;
        }
        else
        {
            float r = o.GetComponent<CircleCollider2D>()?.WorldRadius ?? 0.3f;
            rx = ry = r * Camera.PixelsPerUnit;
        }
        for (int ring = 1; ring <= 4; ring++)
        {
            float f = ring / 5f;
            for (int k = 0; k < 12; k++)
            {
                float a = k * MathF.PI / 6f;
                var p = centre + new Vector2(MathF.Cos(a) * rx * f, MathF.Sin(a) * ry * f);
                if (Reaches(p, o)) return p;
            }
        }
        return null;
    }

    private bool Reaches(Vector2 p, SceneObject o)
    {
        var hit = Engine.Shown.Input.HitTest(p);
        for (var h = hit; h != null; h = h.Parent)
            if (h == o) return true;
        for (var a = o; a != null; a = a.Parent)
            if (a == hit) return true;
        return false;
    }

    /// <summary>The longest a tap waits for its panel to stand still, as a hand waits for a screen to come in.</summary>
    public const double SettleSeconds = 2;

    /// <summary>
    /// Presses and releases on the object within one frame, as a hand would: it waits for a panel on its way in (and
    /// out of a quick repeat's window) before it presses; on a panel on its way out it presses at once, and the press
    /// reaches nothing. False when no press can reach the object.
    /// </summary>
    public bool Tap(SceneObject o)
    {
        StepUntil(() => o.IsGone || !WouldTakeSoon(o), SettleSeconds);
        var p = ReachablePoint(o);
        if (p == null) return false;
        TapAt(p.Value);
        return true;
    }

    public bool Tap(string nameOrPath) => Tap(Require(nameOrPath));

    /// <summary>Whether a press on <paramref name="o"/>, refused now, would count after a short wait.</summary>
    public bool WouldTakeSoon(SceneObject o)
    {
        var p = ReachablePoint(o);
        if (p == null) return false;
        var hit = Engine.Shown.Input.HitTest(p.Value);
        return hit != null && Engine.Shown.Input.TakesSoon(hit, p.Value);
    }

    /// <summary>Whether a press on <paramref name="o"/> now would count (false too when none can reach it).</summary>
    public bool WouldTake(SceneObject o)
    {
        var p = ReachablePoint(o);
        if (p == null) return false;
        var hit = Engine.Shown.Input.HitTest(p.Value);
        return hit != null && Engine.Shown.Input.Takes(hit, p.Value);
    }

    public void TapAt(Vector2 screen)
    {
        Engine.Shown.Input.PushPointerMove(screen);
        Engine.Shown.Input.PushPointerDown(screen);
        Engine.Shown.Input.PushPointerUp(screen);
        Step();
    }

    public void PressAt(Vector2 screen)
    {
        Engine.Shown.Input.PushPointerMove(screen);
        Engine.Shown.Input.PushPointerDown(screen);
        Step();
    }

    public void DragTo(Vector2 screen)
    {
        Engine.Shown.Input.PushPointerMove(screen);
        Step();
    }

    public void ReleaseAt(Vector2 screen)
    {
        Engine.Shown.Input.PushPointerMove(screen);
        Engine.Shown.Input.PushPointerUp(screen);
        Step();
    }

    public void PressKey(Key key)
    {
        Engine.Shown.Input.PushKeyDown(key);
        Engine.Shown.Input.PushKeyUp(key);
        Step();
    }

    public void Type(string text)
    {
        Engine.Shown.Input.PushText(text);
        Step();
    }
}
