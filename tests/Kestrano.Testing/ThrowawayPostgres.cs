using System.Diagnostics;

namespace Kestrano.Testing;

/// <summary>
/// A PostgreSQL server of one test's own, in a temporary folder, that the test may stop and start again; the
/// shared server other tests use is never touched. Run as the "postgres" user when the tests run as root (the
/// server refuses root). A machine without PostgreSQL's programs skips the calling test with the reason.
/// </summary>
public sealed class ThrowawayPostgres : IDisposable
{
    private readonly string _bin;
    private readonly TempFolder _folder = new("kestrano-pg-");
    private readonly bool _asPostgresUser = Environment.UserName == "root";

    private ThrowawayPostgres(string bin, int port)
    {
        _bin = bin;
        Port = port;
    }

    public int Port { get; }

    private string Data => Path.Combine(_folder.Path, "data");

    /// <summary>Trust on loopback only, user "kestrano", database "postgres".</summary>
    public string ConnectionString => $"Host=127.0.0.1;Port={Port};Username=kestrano;Database=postgres;Timeout=3;Command Timeout=5";

    public static async Task<ThrowawayPostgres> StartAsync()
    {
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.EnumerateDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb"))).OrderDescending().FirstOrDefault()
            : null;
        if (bin is null)
            Assert.Skip("PostgreSQL's programs (initdb, pg_ctl) are not installed, so the tests that stop a database are skipped.");
        var server = new ThrowawayPostgres(bin, ServerProcess.FreePort());
        try
        {
            if (server._asPostgresUser)
                await RunAsync("chown", "-R", "postgres", server._folder.Path);
            await server.AsServerUserAsync("initdb", "-D", server.Data, "-U", "kestrano", "-A", "trust", "--no-sync", "-E", "UTF8");
            await server.StartAgainAsync();
            return server;
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    public Task StartAgainAsync() =>
        AsServerUserAsync("pg_ctl", "-D", Data, "-w", "-l", Path.Combine(_folder.Path, "log"), "-o",
            $"-p {Port} -c listen_addresses=127.0.0.1 -k {_folder.Path} -c fsync=off", "start");

    /// <summary>Stops the server at once: clients are cut off, as when a database goes away.</summary>
    public Task StopAsync() => AsServerUserAsync("pg_ctl", "-D", Data, "-w", "-m", "immediate", "stop");

    public void Dispose()
    {
        try
        {
            StopAsync().Wait(TimeSpan.FromSeconds(30));
        }
        catch (Exception e) when (e is AggregateException or InvalidOperationException)
        {
            // Stopped already, or never started.
        }
        _folder.Dispose();
    }

    private Task AsServerUserAsync(string program, params string[] args) =>
        _asPostgresUser
            ? RunAsync("runuser", ["-u", "postgres", "--", Path.Combine(_bin, program), .. args])
            : RunAsync(Path.Combine(_bin, program), args);

    private static async Task RunAsync(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {await output}{await error}");
    }
}
