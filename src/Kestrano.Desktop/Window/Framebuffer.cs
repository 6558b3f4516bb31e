using System.Numerics;

namespace Kestrano.Desktop.Window;

/// <summary>
/// The window's real pixels where the system scales windows (Windows display scaling, a Retina screen, a
/// scaled X desktop): the window is asked for in the system's units, so it opens at the size the system
/// intends, and the canvas is drawn into every pixel of its framebuffer, so it stays sharp. The window library
/// reports sizes differently per system: elsewhere the render size already is the framebuffer, on macOS it is
/// in points like the window and the framebuffer is that times the backing scale. The pointer always comes in
/// window units.
/// </summary>
public readonly record struct Framebuffer(int Width, int Height, float PixelsPerUnitX, float PixelsPerUnitY)
{
    /// <param name="pointsRender">Whether the render size is in points (macOS) rather than pixels.</param>
    /// <param name="screenWidth">The window's size in the system's units (raylib's screen size).</param>
    /// <param name="renderWidth">raylib's render size.</param>
    /// <param name="scaleX">The window's content scale (raylib's GetWindowScaleDPI).</param>
    public static Framebuffer From(bool pointsRender, int screenWidth, int screenHeight, int renderWidth, int renderHeight, float scaleX, float scaleY)
    {
        if (!(scaleX > 0f) || float.IsInfinity(scaleX)) scaleX = 1f;
        if (!(scaleY > 0f) || float.IsInfinity(scaleY)) scaleY = 1f;
        int width = Math.Max(1, pointsRender ? (int)MathF.Round(renderWidth * scaleX) : renderWidth);
        int height = Math.Max(1, pointsRender ? (int)MathF.Round(renderHeight * scaleY) : renderHeight);
        // A minimised window reports a zero size: one unit a pixel until it comes back.
        float ppuX = screenWidth > 0 ? width / (float)screenWidth : 1f;
        float ppuY = screenHeight > 0 ? height / (float)screenHeight : 1f;
        return new Framebuffer(width, height, ppuX, ppuY);
    }

    /// <summary>A point in window units (the pointer) in framebuffer pixels.</summary>
    public Vector2 ToPixels(Vector2 windowPoint) => new(windowPoint.X * PixelsPerUnitX, windowPoint.Y * PixelsPerUnitY);
}
