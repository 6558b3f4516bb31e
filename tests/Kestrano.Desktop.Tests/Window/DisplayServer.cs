using System.Diagnostics;

namespace Kestrano.Desktop.Tests.Window;

/// <summary>
/// An X display for tests that open the real window: the one in DISPLAY, or a private Xvfb that picks a free
/// display number itself and is stopped when the tests are done.
/// </summary>
public sealed class DisplayServer : IDisposable
{
    private Process? _xvfb;

    public DisplayServer() : this(null) { }

    private DisplayServer(string? resources)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (resources == null && !string.IsNullOrEmpty(existing)) { Display = existing; return; }
        if (XvfbPath() is not { } xvfb) return;
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -noreset keeps the resources given below when the last client leaves.
        var size = resources == null ? "1080x1920x24" : "2400x4000x24";
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", size, "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        _xvfb = Process.Start(psi);
        if (_xvfb == null) return;
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var line = _xvfb.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out var number)) Display = $":{number}";
        else { Dispose(); return; }
        if (resources != null && !LoadResources(resources)) { Dispose(); Display = null; }
    }

    /// <summary>A private display that scales windows as a desktop set to <paramref name="dpi"/> does (Xft.dpi); no display when that cannot be set.</summary>
    public static DisplayServer Scaled(int dpi) => new($"Xft.dpi:\t{dpi}\n");

    public static bool CanScale => XvfbPath() != null && ToolPath("xrdb") != null;

    private bool LoadResources(string resources)
    {
        if (ToolPath("xrdb") is not { } xrdb) return false;
        var psi = new ProcessStartInfo(xrdb) { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-display", Display!, "-nocpp", "-merge" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        if (p == null) return false;
        p.StandardInput.Write(resources);
        p.StandardInput.Close();
        return p.WaitForExit(10000) && p.ExitCode == 0;
    }

    /// <summary>The display to open windows on, or null when this machine has none.</summary>
    public string? Display { get; private set; }

    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || XvfbPath() != null;

    private static string? XvfbPath() => ToolPath("Xvfb");

    private static string? ToolPath(string name)
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try { if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
        _xvfb = null;
    }
}
