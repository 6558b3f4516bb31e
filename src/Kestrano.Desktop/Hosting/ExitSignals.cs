using System.Runtime.InteropServices;

namespace Kestrano.Desktop.Hosting;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game the way closing its window does: the loop stops at its next turn and
/// the session closes its files, writing what is still pending. The game's code runs on the main thread only, so
/// the signal just raises a flag. A second signal ends the process at once, for a loop that never looks.
/// </summary>
public sealed class ExitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _requested;

    private ExitSignals()
    {
        _registrations = OperatingSystem.IsWindows()
            ? [PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal)]
            : [PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
               PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal)];
    }

    public static ExitSignals Listen() => new();

    /// <summary>Whether the game was asked to end.</summary>
    public bool Requested => _requested;

    private void OnSignal(PosixSignalContext context)
    {
        if (_requested) return;
        _requested = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
