using System.Numerics;

namespace Kestrano.Desktop.Rendering;

/// <summary>
/// Where the 9:16 canvas sits in a window of any size: as large as fits, centred, whole pixels, with bars on the
/// other sides. Maps canvas-centred pixels (y up) to window pixels (y down) and window points back to the
/// runtime's screen points (canvas pixels from the bottom left, y up).
/// </summary>
public readonly record struct Letterbox(float Scale, int X, int Y, int Width, int Height, Vector2 Canvas)
{
    /// <summary>The box of a canvas of <paramref name="canvas"/> pixels in a window of the given size.</summary>
    public static Letterbox For(int windowWidth, int windowHeight, Vector2 canvas)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float scale = MathF.Min(windowWidth / canvas.X, windowHeight / canvas.Y);
        int w = Math.Max(1, (int)MathF.Round(canvas.X * scale));
        int h = Math.Max(1, (int)MathF.Round(canvas.Y * scale));
        return new Letterbox(scale, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h, canvas);
    }

    private float ScaleX => Width / Canvas.X;
    private float ScaleY => Height / Canvas.Y;

    /// <summary>Canvas-centred pixels, y up, to window pixels, y down (row vectors).</summary>
    public Matrix3x2 CanvasToWindow => new(ScaleX, 0, 0, -ScaleY, X + Width / 2f, Y + Height / 2f);

    /// <summary>A window point as the runtime's screen point: canvas pixels from the bottom left, y up.</summary>
    public Vector2 WindowToScreen(Vector2 window) =>
        new((window.X - X) / ScaleX, Canvas.Y - (window.Y - Y) / ScaleY);

    public bool Contains(Vector2 window) => window.X >= X && window.Y >= Y && window.X < X + Width && window.Y < Y + Height;
}
