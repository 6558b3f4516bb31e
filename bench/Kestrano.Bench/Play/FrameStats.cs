namespace Kestrano.Bench.Play;

/// <summary>Frame cost in microseconds and managed bytes allocated per frame.</summary>
public readonly record struct FrameStats(int Frames, double MeanMicros, double P50Micros, double P99Micros, double MaxMicros, double BytesPerFrame)
{
    public static readonly FrameStats Empty = new(0, 0, 0, 0, 0, 0);
}
