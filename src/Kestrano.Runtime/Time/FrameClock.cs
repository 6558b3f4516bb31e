namespace Kestrano.Runtime;

/// <summary>
/// What the engine's clock holds between frames: game and real time since it started, and the part of a fixed
/// physics step carried over to the next frame. Two engines with the same clock and the same frame lengths reach
/// every wait and every physics step in the same frame.
/// </summary>
public readonly record struct FrameClock(double Time, double UnscaledTime, double FixedAccumulator);
