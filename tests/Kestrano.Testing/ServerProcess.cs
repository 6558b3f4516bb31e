/*
 * Starts the server's dll under dotnet and waits for the console line that tells its address.
 * StartAsync is the only way to get an instance, so Address is known from the start. Crash kills
 * the process, and Dispose does so only if it still runs.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Kestrano.Testing;

/// <summary>The real server as a process of its own on a free loopback port, for tests that kill it.</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ServerProcess> StartAsync(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Kestrano.RankingServer.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, so the real one is known only from the output.
        foreach (var arg in new[] { dll, "--urls", "http://127.0.0.1:0" }.Concat(args))
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");

        // Without this option the waiting code could run inside the output handler and hold up
        // reading.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is null)
                return;
            output.Enqueue(line.Data);
            if (ListeningLine().Match(line.Data) is { Success: true } match)
                listening.TrySetResult(new Uri(match.Groups[1].Value));
        };
        // Error output must be read too, or a full pipe could block the server.
        process.ErrorDataReceived += (_, line) => { if (line.Data is not null) output.Enqueue(line.Data); };
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("The server exited: " + string.Join('\n', output)));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        try
        {
            return new ServerProcess(process, await listening.Task.WaitAsync(TimeSpan.FromSeconds(60)));
        }
        catch
        {
            // No caller holds the process yet, so a timeout or early exit must clean up here.
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw;
        }
    }

    /// <summary>Ends the process at once, as a crash would: no shutdown code of the server runs.</summary>
    public void Crash()
    {
        _process.Kill(entireProcessTree: true);
        // Waiting ensures the process is gone before a test starts another on the same data.
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            Crash();
        _process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();
}
