/*
 * Launches the server DLL from the test output directory as a child process and hands back an
 * instance only once a log line has revealed its address. Handlers on the redirected streams fill
 * a shared queue, and the standard output one also completes the task that startup awaits. From
 * then on a caller can read the address and output, kill the process abruptly, or dispose it.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Kestrano.Testing;

/// <summary>The real server as a process of its own on a free loopback port, for tests that kill it.</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;

    /// <summary>
    /// Concurrent because the handlers of both streams add lines while a test may be reading them.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _output;

    private ServerProcess(Process process, Uri address, System.Collections.Concurrent.ConcurrentQueue<string> output)
    {
        _process = process;
        Address = address;
        _output = output;
    }

    public Uri Address { get; }

    /// <summary>The lines the server has written so far, standard output and error together.</summary>
    public IReadOnlyList<string> Output => [.. _output];

    public static Task<ServerProcess> StartAsync(params string[] args) => StartAsync(null, args);

    /// <summary>A loopback port free at the moment, for a listener that needs a port of its own.</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose; the listener is closed on return, so nothing reserves the
        // port afterwards.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    public static async Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Kestrano.RankingServer.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        // With port 0 the server binds a port of the system's choosing, so the real one is known
        // only from its log.
        foreach (var arg in new[] { dll, "--urls", "http://127.0.0.1:0" }.Concat(args))
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The server did not start.");

        // Without asynchronous continuations, the code awaiting the address could run inside the
        // output handler and hold up further reading.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, line) =>
        {
            // Null marks the end of the stream, not an empty line.
            if (line.Data is null)
                return;
            output.Enqueue(line.Data);
            if (ListeningLine().Match(line.Data) is { Success: true } match)
                listening.TrySetResult(new Uri(match.Groups[1].Value));
        };
        process.ErrorDataReceived += (_, line) => { if (line.Data is not null) output.Enqueue(line.Data); };
        // Makes an early exit fail startup at once with the collected output; after the address is
        // set, this changes nothing.
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("The server exited: " + string.Join('\n', output)));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        try
        {
            return new ServerProcess(process, await listening.Task.WaitAsync(TimeSpan.FromSeconds(60)), output);
        }
        catch
        {
            // On a timeout or early exit the caller gets no instance to dispose, so the child is
            // cleaned up here.
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw;
        }
    }

    /// <summary>Ends the process at once, as a crash would: no shutdown code of the server runs.</summary>
    public void Crash()
    {
        _process.Kill(entireProcessTree: true);
        // Without a timeout, this also waits for the redirected streams to end, so the last lines
        // reach the queue.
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
