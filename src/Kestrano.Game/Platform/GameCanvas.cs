using System.Numerics;

namespace Kestrano.Game.Platform;

/// <summary>
/// The canvas the game is laid out on: portrait 9:16 at a 1080 × 1920 pixel reference. The host makes its engine
/// with this size; the runtime knows no size of its own.
/// </summary>
public static class GameCanvas
{
    public const float Width = 1080f;
    public const float Height = 1920f;

    public static Vector2 Size => new(Width, Height);
}
