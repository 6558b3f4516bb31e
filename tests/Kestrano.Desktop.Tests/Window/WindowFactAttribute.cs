using System.Runtime.CompilerServices;
namespace Kestrano.Desktop.Tests.Window;

/// <summary>A test that opens the real window; skipped with the reason where there is neither a display nor Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!DisplayServer.Available) Skip = "No display and no Xvfb on this machine (install xvfb).";
    }

    /// <summary>A folder the test needs (such as a font directory); the test is skipped without it.</summary>
    public string? NeedsDirectory
    {
        get => _needsDirectory;
        set
        {
            _needsDirectory = value;
            if (Skip is null && value != null && !Directory.Exists(value)) Skip = $"{value} is not on this machine.";
        }
    }

    /// <summary>A program the test runs (such as xdotool), looked up on PATH; the test is skipped without it.</summary>
    public string? NeedsProgram
    {
        get => _needsProgram;
        set
        {
            _needsProgram = value;
            if (Skip is null && value != null && !OnPath(value)) Skip = $"{value} is not installed.";
        }
    }

    private string? _needsDirectory, _needsProgram;

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
