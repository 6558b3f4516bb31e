namespace Kestrano.Runtime;

/// <summary>
/// Marks the root of the user interface: it and its descendants are placed in canvas pixels (1080 × 1920, origin
/// at the centre, y up) and are drawn above the world and hit first.
/// </summary>
public sealed class Canvas : Component
{
    public const float Width = 1080f;
    public const float Height = 1920f;
}
