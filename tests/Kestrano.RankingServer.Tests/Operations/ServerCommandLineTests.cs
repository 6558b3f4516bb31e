/*
 * Runs the server's program with given arguments and with its home and data folders moved into a
 * temporary one. RunAsync serves the cases in which the program must end by itself, and returns
 * its exit code and both streams. The data folder test uses ServerProcess instead, because there
 * the server has to stay up and answer. Environment gives both ways of starting the same folders,
 * so that what they create can be checked on disk.
 */
using System.Diagnostics;
using Kestrano.Ranking;
using Kestrano.Testing;

namespace Kestrano.RankingServer.Tests;

/// <summary>The server's command line, as an operator's shell meets it.</summary>
public sealed class ServerCommandLineTests : IDisposable
{
    private readonly TempFolder _home = new();

    public void Dispose() => _home.Dispose();

    /// <summary>
    /// The test does not create this folder itself, so finding it after a run means that the
    /// program did.
    /// </summary>
    private string DataHome => Path.Combine(_home.Path, "data");

    [Theory]
    [InlineData(new[] { "--help" }, 0, "Usage:", "")]
    [InlineData(new[] { "--help", "--urls", "http://127.0.0.1:1" }, 0, "--trusted-proxies", "")]
    [InlineData(new[] { "--version" }, 0, "Kestrano.RankingServer 1.0.0", "")]
    [InlineData(new[] { "admin", "--help" }, 0, "delete-installation", "")]
    [InlineData(new[] { "--max-find-lmit", "5" }, 2, "", "Kestrano.RankingServer: Unrecognized command or argument '--max-find-lmit'. (see --help)")]
    [InlineData(new[] { "--score-cap" }, 2, "", "Kestrano.RankingServer: Required argument missing for option: '--score-cap'. (see --help)")]
    [InlineData(new[] { "--log-format", "xml" }, 2, "", "Kestrano.RankingServer: Ranking:LogFormat (--log-format) must be text or json.")]
    [InlineData(new[] { "--trusted-proxies", "10.0.0.0/99" }, 2, "", "Kestrano.RankingServer: Ranking:TrustedProxies (--trusted-proxies) must be addresses or CIDRs separated by commas, such as 10.0.0.1,192.168.0.0/16; \"10.0.0.0/99\" is neither.")]
    public async Task Help_and_version_print_and_exit_0_and_a_bad_argument_is_one_line_and_exit_2_without_opening_anything(
        string[] args, int status, string printed, string refused)
    {
        var (exit, output, error) = await RunAsync(args);

        Assert.Equal(status, exit);
        Assert.Contains(printed, output);
        // The whole error stream is compared, less its closing newlines, so an extra line or a
        // stack trace fails the case.
        Assert.Equal(refused, error.TrimEnd('\n'));
        Assert.DoesNotContain("Now listening", output);
        Assert.False(Directory.Exists(DataHome), "Nothing is made in the data folder.");
    }

    [Fact]
    public async Task The_default_ranking_is_in_the_games_data_folder_and_one_at_the_old_place_is_used_where_it_is()
    {
        // The old and new folders differ only in the case of their first letter, so the check that
        // the new one is absent needs a file system that tells case apart.
        var old = Path.Combine(DataHome, "Kestrano", "ranking-server.db");
        using (var store = new SqliteRankingStore(old))
            await store.InsertAsync(RankingClasses.Easy, "Kiri", 7, InstallationKey.Create());

        using (var server = await ServerProcess.StartAsync(Environment(), []))
        using (var client = new HttpRankingStore(server.Address))
            Assert.Equal("Kiri", Assert.Single(await client.FindAsync(RankingClasses.Easy, null, true, null)).Name);
        Assert.False(File.Exists(Path.Combine(DataHome, "kestrano", "ranking-server.db")));

        // Disposing a SQLite store can leave its connection open in this process's pool. The pools
        // are emptied so that nothing here still holds the file about to be deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(Path.Combine(DataHome, "Kestrano"), recursive: true);
        // With the old folder gone, the same start has to create the database at the new place.
        using (var server = await ServerProcess.StartAsync(Environment(), []))
        using (var client = new HttpRankingStore(server.Address))
            await client.InsertAsync(RankingClasses.Easy, "Mori", 3, InstallationKey.Create());
        Assert.True(File.Exists(Path.Combine(DataHome, "kestrano", "ranking-server.db")));
    }

    /// <summary>
    /// Both variables are set, so that a fallback from XDG_DATA_HOME to HOME also stays inside the
    /// temporary folder. The name hides System.Environment, which is why RunAsync writes that out
    /// in full.
    /// </summary>
    private Dictionary<string, string> Environment() => new() { ["XDG_DATA_HOME"] = DataHome, ["HOME"] = _home.Path };

    private async Task<(int Exit, string Output, string Error)> RunAsync(string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to the host it runs on; without it, dotnet
        // is looked up on the path.
        var start = new ProcessStartInfo(System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in Environment())
            start.Environment[name] = value;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kestrano.RankingServer.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Reading starts before the wait, so that a full pipe cannot keep the program from ending.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        try
        {
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        }
        catch (TimeoutException)
        {
            // A program still running after 30 seconds has most likely begun to serve. It is
            // killed with its children so that it does not outlive the test, and the arguments are
            // named in the failure.
            process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException("The server kept running: " + string.Join(' ', args));
        }
        return (process.ExitCode, await output, await error);
    }
}
