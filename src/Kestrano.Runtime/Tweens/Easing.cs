/*
 * Maps a tween's linear progress to eased progress: each curve starts at 0 and ends at 1, but the
 * back curves leave that range on the way.
 */
namespace Kestrano.Runtime;

/// <summary>Easing as pure functions of t in [0, 1].</summary>
public static class Easing
{
    public const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.OutBack:
            {
                const float s = BackOvershoot;
                float u = t - 1f;
                // At t = 0.5, u is -0.5 and the result is 0.25 * 0.351 + 1, about 1.088, so past
                // the target.
                return u * u * ((s + 1f) * u + s) + 1f;
            }
            case Ease.InOutBack:
            {
                const float s = BackOvershoot * 1.525f;
                float u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            default: // out-quad
                return -t * (t - 2f);
        }
    }
}
