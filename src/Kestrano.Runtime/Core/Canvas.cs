namespace Kestrano.Runtime;

/// <summary>
/// Marks the root of the user interface: it and its descendants are placed in canvas pixels (the engine's
/// <see cref="Engine.CanvasSize"/>, origin at the centre, y up) and are drawn above the world and hit first.
/// </summary>
public sealed class Canvas : Component;
