/*
 * Starts the system's own handler for a web address: the shell on Windows, open on macOS and
 * xdg-open elsewhere.
 */
using System.Diagnostics;

namespace Kestrano.Desktop.Platform;

/// <summary>Opens a checked http or https address in the user's browser.</summary>
internal static class BrowserLauncher
{
    public static void Open(Uri uri)
    {
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) throw new ArgumentException("Only http and https addresses are opened.", nameof(uri));
        var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        // On Windows the address is already the file name to start; elsewhere it goes in as one
        // argument, needing no quoting.
        if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(uri.AbsoluteUri);
        using var p = Process.Start(psi);
    }
}
