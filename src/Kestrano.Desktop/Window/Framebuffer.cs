using System.Numerics;

namespace Kestrano.Desktop.Window;

/// <summary>
/// The window's real pixels where the system scales windows (Windows display scaling, a Retina screen, a scaled
/// X desktop): the window is asked for in the system's units, so it opens at the size the system intends, and the
/// canvas is drawn into every pixel of its framebuffer, so it stays sharp. raylib reports sizes differently per
/// system: on Windows and X11 the render size is the framebuffer and the window's own coordinates are pixels (its
/// "screen" size is in units only until the first resize); on macOS render and screen size are both in points and
/// the framebuffer is that times the backing scale. The pointer is read unscaled (SetMouseScale(1, 1)): pixels on
/// Windows and X11, points on macOS.
/// </summary>
/// <param name="Width">Framebuffer pixels across.</param>
/// <param name="PointerScaleX">Framebuffer pixels per unit of the pointer's position.</param>
/// <param name="WindowWidth">The window in the system's own window coordinates (what monitors and window sizes are given in).</param>
/// <param name="UnitsWidth">The window in the units the window is asked for at start (what the settings file keeps).</param>
public readonly record struct Framebuffer(int Width, int Height, float PointerScaleX, float PointerScaleY,
    int WindowWidth, int WindowHeight, int UnitsWidth, int UnitsHeight)
{
    /// <param name="pointsRender">Whether the render size is in points (macOS) rather than pixels.</param>
    /// <param name="screenWidth">raylib's screen size.</param>
    /// <param name="renderWidth">raylib's render size.</param>
    /// <param name="scaleX">The window's content scale (raylib's GetWindowScaleDPI).</param>
    public static Framebuffer From(bool pointsRender, int screenWidth, int screenHeight, int renderWidth, int renderHeight, float scaleX, float scaleY)
    {
        if (!(scaleX > 0f) || float.IsInfinity(scaleX)) scaleX = 1f;
        if (!(scaleY > 0f) || float.IsInfinity(scaleY)) scaleY = 1f;
        if (pointsRender)
        {
            int width = Math.Max(1, (int)MathF.Round(renderWidth * scaleX)), height = Math.Max(1, (int)MathF.Round(renderHeight * scaleY));
            // A minimised window reports a zero size: one point a pixel until it comes back.
            float px = screenWidth > 0 ? width / (float)screenWidth : 1f, py = screenHeight > 0 ? height / (float)screenHeight : 1f;
            return new Framebuffer(width, height, px, py, screenWidth, screenHeight, screenWidth, screenHeight);
        }
        return new Framebuffer(Math.Max(1, renderWidth), Math.Max(1, renderHeight), 1f, 1f, renderWidth, renderHeight,
            (int)MathF.Round(renderWidth / scaleX), (int)MathF.Round(renderHeight / scaleY));
    }

    /// <summary>The pointer's position (unscaled, as the window reports it) in framebuffer pixels.</summary>
    public Vector2 ToPixels(Vector2 pointer) => new(pointer.X * PointerScaleX, pointer.Y * PointerScaleY);
}
