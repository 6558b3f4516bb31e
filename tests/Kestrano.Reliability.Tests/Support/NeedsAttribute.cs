namespace Kestrano.Reliability.Tests;

/// <summary>A fact skipped, with its reason, where this machine cannot make the fault it needs.</summary>
public sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        if (FolderFaults.ReadOnlyUnavailable is { } why) Skip = "A read-only folder " + why + ".";
    }
}

/// <summary>A fact that sends signals to processes (SIGKILL), which this suite does only on Linux.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Needs Linux.";
    }
}
