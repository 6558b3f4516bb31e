namespace Kestrano.Desktop.Tests.Window;

/// <summary>A test that opens the real window; skipped with the reason where there is neither a display nor Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayServer.Available) base.Skip = "No display and no Xvfb on this machine (install xvfb).";
    }

    /// <summary>A folder the test needs (such as a font directory); the test is skipped without it.</summary>
    public string? NeedsDirectory { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? (NeedsDirectory != null && !Directory.Exists(NeedsDirectory) ? $"{NeedsDirectory} is not on this machine." : null);
        set => base.Skip = value;
    }
}
