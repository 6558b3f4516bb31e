using System.Runtime.CompilerServices;
namespace Kestrano.Reliability.Tests;

/// <summary>A fact skipped, with its reason, where this machine cannot make the fault it needs.</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (FolderFaults.ReadOnlyUnavailable is { } why) Skip = "A read-only folder " + why + ".";
    }
}

/// <summary>A fact that sends signals to processes (SIGKILL), which this suite does only on Linux.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!OperatingSystem.IsLinux()) Skip = "Needs Linux.";
    }
}
