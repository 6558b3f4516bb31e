using System.Numerics;

namespace Kestrano.Runtime;

/// <summary>
/// The main camera of the world. It shows the same area as the canvas (<see cref="CanvasSize"/> screen pixels), 100 pixels to
/// a world unit, centred on <see cref="Center"/>. Screen coordinates are canvas pixels with the origin at the
/// bottom left, y up. The camera sits <see cref="Distance"/> units in front of the world plane.
/// </summary>
public sealed class Camera
{
    public const float PixelsPerUnit = 100f;

    public Camera(Vector2 canvasSize) => CanvasSize = canvasSize;

    /// <summary>The canvas in pixels, as the host gave it to the engine.</summary>
    public Vector2 CanvasSize { get; }

    public Vector2 Center { get; set; }
    public float Distance { get; set; } = 10f;

    public float WorldWidth => CanvasSize.X / PixelsPerUnit;
    public float WorldHeight => CanvasSize.Y / PixelsPerUnit;

    /// <summary>Maps (screen x, screen y, depth in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorld(Vector3 screen) => new(
        Center.X + (screen.X - CanvasSize.X / 2f) / PixelsPerUnit,
        Center.Y + (screen.Y - CanvasSize.Y / 2f) / PixelsPerUnit,
        -Distance + screen.Z);

    public Vector2 WorldToScreen(Vector3 world) => new(
        (world.X - Center.X) * PixelsPerUnit + CanvasSize.X / 2f,
        (world.Y - Center.Y) * PixelsPerUnit + CanvasSize.Y / 2f);

    /// <summary>Canvas-centred pixel coordinates (the UI's space) of a world point.</summary>
    public Vector2 WorldToCanvas(Vector3 world) => new((world.X - Center.X) * PixelsPerUnit, (world.Y - Center.Y) * PixelsPerUnit);

    /// <summary>The matrix from world units to canvas-centred pixels.</summary>
    public Matrix4x4 WorldToCanvasMatrix =>
        Matrix4x4.CreateTranslation(-Center.X, -Center.Y, 0) * Matrix4x4.CreateScale(PixelsPerUnit, PixelsPerUnit, 1);
}
