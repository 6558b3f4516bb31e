/*
 * Checks the backup code in two ways: by calling the copy directly while a server process is
 * taking writes, and by running the backup and check commands as processes of their own. The first
 * test compares the copy with the writes acknowledged before it began. The second covers a good
 * copy, a target that already exists and a damaged file. RunAsync starts the commands and collects
 * their exit code and output.
 */
using System.Diagnostics;
using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.RankingServer.Tests;

/// <summary>Backups of a live SQLite ranking through the server's own commands.</summary>
public sealed class BackupTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_backup_taken_under_writes_holds_every_write_acknowledged_before_it_began_and_checks_sound()
    {
        var live = Path.Combine(_folder.Path, "live.db");
        var copy = Path.Combine(_folder.Path, "copy.db");
        // The rate limit is off because four writers send without pause, and a refused insert
        // would end a writer with an exception.
        using var server = await ServerProcess.StartAsync("--sqlite-path", live, "--rate-limit-enabled", "false");
        using var client = new HttpRankingStore(server.Address);
        // Maps record id to score. An entry is added only after the insert has returned, so
        // everything in it has been acknowledged by the server.
        var acknowledged = new System.Collections.Concurrent.ConcurrentDictionary<string, int>();
        using var stop = new CancellationTokenSource();
        var writers = Enumerable.Range(0, 4).Select(w => Task.Run(async () =>
        {
            var key = InstallationKey.Create();
            for (var i = 0; !stop.IsCancellationRequested; i++)
            {
                var record = await client.InsertAsync(RankingClasses.Normal, $"w{w}-{i}", i % 1000, key);
                acknowledged[record.Id] = record.Score;
            }
        })).ToArray();
        // Waits for a body of writes first, so that the list compared with the copy is not empty
        // or trivial.
        await Eventually.True(() => acknowledged.Count >= 200, "the writers are under way");

        // The copy's own code, run here, so that what was acknowledged is read the moment before it begins.
        var before = acknowledged.ToArray();
        SqliteRankingBackup.Copy(live, copy);
        var afterCopy = acknowledged.Count;
        // A small file is copied faster than a write goes round, so no write need land within the copy itself;
        // what shows that the writers were at work around it is that they still are once it is done.
        await Eventually.True(() => acknowledged.Count > afterCopy, "the writers kept on writing past the copy");
        await stop.CancelAsync();
        // Ends the writers before the client is disposed, and lets an insert that failed in one of
        // them fail the test.
        await Task.WhenAll(writers);
        using var restored = new SqliteRankingStore(copy);
        var found = (await restored.FindAsync(RankingClasses.Normal, null, false, null)).ToDictionary(r => r.Id, r => r.Score);
        // Scores here run from 0 to 999, so -1 can only mean that the record is missing. Later
        // writes may be in the copy as well, so only those from before it are required.
        Assert.All(before, write => Assert.Equal(write.Value, found.GetValueOrDefault(write.Key, -1)));
        // Rows found and rows counted are obtained by separate calls, and the copy must give the
        // same number for both.
        Assert.Equal(found.Count, await restored.CountAsync(RankingClasses.Normal, null));
        Assert.Equal(0, (await RunAsync("check-backup", copy)).Exit);
    }

    [Fact]
    public async Task The_backup_command_makes_a_checked_copy_never_writes_over_a_file_and_a_damaged_copy_fails_its_check_in_one_line()
    {
        var live = Path.Combine(_folder.Path, "live.db");
        // The braces of this using matter: the store is closed before the file is read as raw
        // bytes below.
        using (var store = new SqliteRankingStore(live))
            await store.InsertAsync(RankingClasses.Easy, "Kiri", 5, InstallationKey.Create());
        var existing = Path.Combine(_folder.Path, "kept.txt");
        await File.WriteAllTextAsync(existing, "keep me");
        var damaged = Path.Combine(_folder.Path, "damaged.db");
        var bytes = await File.ReadAllBytesAsync(live);
        // Overwrites bytes 4096 to 6143 and leaves the start of the file as it was. The file must
        // be at least 6144 bytes long, or taking the span throws.
        bytes.AsSpan(4096, 2048).Fill(0x5A);
        await File.WriteAllBytesAsync(damaged, bytes);

        var made = await RunAsync("backup", "--sqlite-path", live, Path.Combine(_folder.Path, "copy.db"));
        var overwrite = await RunAsync("backup", "--sqlite-path", live, existing);
        var check = await RunAsync("check-backup", damaged);

        // The error output is the assertion's message, so a failed backup shows its reason in the
        // test result.
        Assert.True(made.Exit == 0, made.Error);
        Assert.Contains("1 records shown", made.Output);
        Assert.Equal(1, overwrite.Exit);
        Assert.Equal("keep me", await File.ReadAllTextAsync(existing));
        Assert.Equal(1, check.Exit);
        Assert.Single(check.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Neither the finished backup nor the refused one may leave a partial file behind.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.partial-*"));
    }

    /// <summary>
    /// Runs the server's assembly with the given command in a new process, so exit codes and error
    /// lines are those an operator would see.
    /// </summary>
    private static async Task<(int Exit, string Output, string Error)> RunAsync(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Kestrano.RankingServer.dll") }.Concat(args))
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Reading starts before the wait so that a full pipe cannot keep the child from exiting.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        return (process.ExitCode, await output, await error);
    }
}
