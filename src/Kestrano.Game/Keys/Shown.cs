using Kestrano.Runtime;

namespace Kestrano.Game.Keys;

/// <summary>
/// Whether an object can be seen, as a tap would find it: active, and neither it nor any parent squashed to
/// zero on x or y. Panels and buttons are hidden by scale, not by activation.
/// </summary>
public static class Shown
{
    public static bool IsShown(SceneObject? o)
    {
        if (o == null || o.IsGone || o.IsDestroyed || !o.ActiveInScene) return false;
        for (var a = o; a != null; a = a.Parent)
        {
            var s = a.Transform.LocalScale;
            if (s.X == 0f || s.Y == 0f) return false;
        }
        return true;
    }

    /// <summary>How much of its full size the object shows (the product of its scales on x and y).</summary>
    public static float Extent(SceneObject o)
    {
        var s = o.Transform.LossyScale;
        return MathF.Abs(s.X * s.Y);
    }
}
