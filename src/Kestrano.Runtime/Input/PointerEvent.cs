using System.Numerics;

namespace Kestrano.Runtime;

/// <summary>A pointer event in screen coordinates (canvas pixels, origin bottom left, y up).</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 PressPosition, bool PressedThisFrame);
