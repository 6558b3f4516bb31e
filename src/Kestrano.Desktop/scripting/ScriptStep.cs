namespace Kestrano.Desktop.Scripting;

/// <summary>What the driver asks of its host: run one frame of 1/60 s, or draw the current frame into a PNG.</summary>
internal readonly record struct ScriptStep(bool IsCapture, string? CapturePath)
{
    public static readonly ScriptStep Frame = new(false, null);
    public static ScriptStep Capture(string path) => new(true, path);
}
