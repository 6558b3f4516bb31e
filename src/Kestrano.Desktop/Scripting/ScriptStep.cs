namespace Kestrano.Desktop.Scripting;

/// <summary>
/// What the driver asks of its host: run one frame of 1/60 s (paced: not before 1/60 s of real time has passed
/// since the last one), or draw the current frame into a PNG.
/// </summary>
internal readonly record struct ScriptStep(bool IsCapture, string? CapturePath, bool Paced = false)
{
    public static readonly ScriptStep Frame = new(false, null);
    public static readonly ScriptStep PacedFrame = new(false, null, true);
    public static ScriptStep Capture(string path) => new(true, path);
}
