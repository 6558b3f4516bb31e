using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests;

/// <summary>Where objects are drawn on the canvas, to test that a layout keeps things apart.</summary>
internal static class CanvasRects
{
    /// <summary>An object's rectangle in canvas pixels, world objects mapped through the camera.</summary>
    public static (Vector2 Min, Vector2 Max) Rect(GameTestHost game, SceneObject o, bool world = false)
    {
        var scale = o.Transform.LossyScale;
        var half = new Vector2(o.Size.X * MathF.Abs(scale.X), o.Size.Y * MathF.Abs(scale.Y)) / 2f;
        var centre = new Vector2(o.Transform.Position.X, o.Transform.Position.Y);
        if (world)
        {
            centre = game.Engine.Camera.WorldToCanvas(o.Transform.Position);
            half *= Camera.PixelsPerUnit;
        }
        return (centre - half, centre + half);
    }

    /// <summary>The clear space between two rectangles; 0 when they touch or overlap.</summary>
    public static float Gap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b)
    {
        float dx = MathF.Max(0f, MathF.Max(a.Min.X - b.Max.X, b.Min.X - a.Max.X));
        float dy = MathF.Max(0f, MathF.Max(a.Min.Y - b.Max.Y, b.Min.Y - a.Max.Y));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    public static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>Drawn now: active, not scaled away, and for a label with something to say.</summary>
    public static bool Drawn(SceneObject o)
    {
        if (!o.ActiveInScene) return false;
        var s = o.Transform.LossyScale;
        if (s.X == 0f || s.Y == 0f) return false;
        return o.GetComponent<Label>() is not { } l || (l.Text.Length > 0 && l.Color.A > 0f);
    }
}
