using System.Diagnostics;

namespace Kestrano.Desktop.Tests.Window;

/// <summary>Runs the built game as its own process, as a player or a script would start it.</summary>
internal static class GameProcess
{
    public static (int Status, string Output, string Error) Run(IDictionary<string, string?> environment, TimeSpan timeout, params string[] args)
    {
        using var p = Start(environment, args);
        return Finish(p, timeout);
    }

    /// <summary>The game started and left running, for a test that acts on its window meanwhile; <see cref="Finish"/> waits for it.</summary>
    public static Process Start(IDictionary<string, string?> environment, params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "kestrano.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    public static (int Status, string Output, string Error) Finish(Process p, TimeSpan timeout)
    {
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"kestrano did not finish within {timeout.TotalSeconds} s: {error.Result}");
        }
        p.WaitForExit();
        return (p.ExitCode, output.Result, error.Result);
    }
}
