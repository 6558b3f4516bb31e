using System.Diagnostics;
using System.Text;

namespace Kestrano.Testing;

/// <summary>
/// The real <c>kestrano --headless</c> as a process of its own, playing a script on a data folder. Tests kill it
/// the way a crash or a power cut would: SIGKILL, no shutdown code runs.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();
    private readonly TaskCompletionSource _outDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _errDone = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private GameProcess(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => Append(_out, e.Data, _outDone);
        process.ErrorDataReceived += (_, e) => Append(_err, e.Data, _errDone);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "kestrano.dll");

    /// <summary>Writes <paramref name="script"/> next to the data folder and starts the game on it.</summary>
    public static GameProcess Start(string script, string dataDir, int seed, params string[] extra)
    {
        var scriptPath = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(dataDir))!, $"play-{Guid.NewGuid():N}.kscript");
        File.WriteAllText(scriptPath, script);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        foreach (var a in new[] { GameDll, "--headless", "--script", scriptPath, "--data-dir", dataDir, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--lang", "ja" }.Concat(extra))
            start.ArgumentList.Add(a);
        // Tiered compilation's quick start matters more here than peak speed.
        start.Environment["DOTNET_TieredPGO"] = "0";
        var process = Process.Start(start) ?? throw new InvalidOperationException("kestrano did not start.");
        return new GameProcess(process);
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public DateTime StartTime { get; } = DateTime.UtcNow;

    /// <summary>SIGKILL at once; returns when the process is gone.</summary>
    public void Kill()
    {
        try { _process.Kill(entireProcessTree: false); }
        catch (InvalidOperationException) { /* already gone */ }
        _process.WaitForExit();
    }

    /// <summary>Waits for the end of the run; a run that overstays is killed and reported with what it printed.</summary>
    public async Task<GameRun> FinishAsync(TimeSpan limit)
    {
        using var cts = new CancellationTokenSource(limit);
        try { await _process.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            Kill();
            await Task.WhenAll(_outDone.Task, _errDone.Task).WaitAsync(TimeSpan.FromSeconds(5));
            throw new TimeoutException($"kestrano ran over {limit.TotalSeconds:0} s.\nstdout:\n{Tail(Stdout)}\nstderr:\n{Stderr}");
        }
        await Task.WhenAll(_outDone.Task, _errDone.Task).WaitAsync(TimeSpan.FromSeconds(10));
        return new GameRun(_process.ExitCode, Stdout, Stderr);
    }

    public string Stdout { get { lock (_out) return _out.ToString(); } }

    public string Stderr { get { lock (_err) return _err.ToString(); } }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }

    private static void Append(StringBuilder sb, string? line, TaskCompletionSource done)
    {
        if (line == null)
        {
            done.TrySetResult();
            return;
        }
        lock (sb) sb.AppendLine(line);
    }

    private static string Tail(string s) => s.Length <= 4000 ? s : "…" + s[^4000..];
}

/// <summary>What a finished run left: its exit status and what it printed.</summary>
public sealed record GameRun(int ExitCode, string Stdout, string Stderr)
{
    public override string ToString() => $"exit {ExitCode}\nstdout:\n{(Stdout.Length > 3000 ? "…" + Stdout[^3000..] : Stdout)}\nstderr:\n{Stderr}";
}
