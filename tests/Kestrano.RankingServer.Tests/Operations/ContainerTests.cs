/*
 * Replays the steps of the server's Dockerfile on the host and checks that the result runs.
 * Dockerfile.Read parses the instructions, CopyInto repeats the build stage's COPY lines into a
 * temporary source folder, and RunAsync publishes from there. Start then launches the entry
 * command in the background, with the image's paths, port and database swapped for local ones.
 * Once /readyz succeeds, RunAsync also runs the image's health check, which must exit with 0. The
 * publish must finish before the entry command can start, and the server must be gone before its
 * schema is dropped.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kestrano.Testing;

namespace Kestrano.RankingServer.Tests;

/// <summary>
/// The container image cannot be built here (no container engine), so this runs what its Dockerfile runs: the
/// build stage's copies and publish, then the image's entry command with the image's environment over that output,
/// against a fresh PostgreSQL database, until it answers /readyz; and the image's health check against it.
/// </summary>
public sealed partial class ContainerTests : IDisposable
{
    private readonly TempFolder _folder = new("kestrano-image-");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task The_images_entry_command_starts_the_published_server_against_a_fresh_PostgreSQL_and_answers_readyz()
    {
        if (PostgresTestServer.SkipReason is { } reason)
            Assert.Skip(reason);
        // The publish first: it is heavy, and the database's connection should not wait on it.
        var image = Dockerfile.Read(Path.Combine(Repository(), "deploy", "ranking-server", "Dockerfile"));
        // These three folders stand for the image's file system: src is where the build stage
        // works, app takes the place of /app and data that of /data.
        var source = _folder.Sub("src");
        var app = _folder.Sub("app");
        var data = _folder.Sub("data");
        foreach (var (sources, destination) in image.Copies)
        {
            // A source ending in a slash is copied as a folder, contents only, and any other as a
            // single file. The leading slash is trimmed from the destination because Path.Combine
            // drops everything before a rooted path, which would put the copies outside the
            // temporary folder.
            foreach (var item in sources)
                CopyInto(Path.Combine(Repository(), item), Path.Combine(source, destination.TrimStart('/')), item.EndsWith('/'));
        }
        // Only an argument that is exactly /app is swapped here. The entry command and the health
        // check below replace it inside longer arguments too, so /app/x becomes a path under the
        // local folder.
        var publish = image.Publish.Select(a => a == "/app" ? app : a).ToArray();
        Assert.True(await RunAsync(source, publish[0], publish[1..], new Dictionary<string, string>()) == 0, "the publish failed");

        var connection = await PostgresTestServer.CreateSchemaAsync();
        // The server and client are declared inside the try block, so both are disposed before the
        // finally block runs and no server process still uses the schema when it is dropped.
        try
        {
            var port = ServerProcess.FreePort();
            var environment = image.Environment.ToDictionary(e => e.Key, e => e.Value.Replace("/data", data, StringComparison.Ordinal));
            // These two are set after the image's own variables are copied, so they win over any
            // values of the same name in the Dockerfile.
            environment["ASPNETCORE_URLS"] = $"http://127.0.0.1:{port}";
            environment["Ranking__Database"] = connection;
            var entry = image.Entry.Select(a => a.Replace("/app", app, StringComparison.Ordinal)).ToArray();
            using var server = Start(app, entry, environment);
            using var client = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}") };

            await Eventually.True(async () =>
            {
                // A refused connection only means that the server is not listening yet, so it
                // counts as not ready and is tried again, as does an unsuccessful status. Other
                // exceptions are not caught here.
                try
                {
                    using var ready = await client.GetAsync("/readyz");
                    return ready.IsSuccessStatusCode;
                }
                catch (HttpRequestException)
                {
                    return false;
                }
            }, "the published server answers /readyz");
            // The image's check asks port 8080, while this server listens on a free port, so
            // ":8080" is rewritten to the port chosen above.
            var check = image.HealthCheck.Select(a => a.Replace("/app", app, StringComparison.Ordinal).Replace(":8080", $":{port}", StringComparison.Ordinal)).ToArray();
            Assert.Equal(0, await RunAsync(app, check[0], check[1..], environment));
            // The process here runs as the account running the tests, so the user is checked only
            // as text from the Dockerfile. Without a USER line it is null and the assert fails.
            Assert.True(image.User is { Length: > 0 } user && user != "root" && user != "0", "the image runs as a user of its own");
        }
        finally
        {
            await PostgresTestServer.DropSchemaAsync(connection);
        }
    }

    /// <summary>
    /// Starts a process and returns without waiting for its end; the caller must dispose the result
    /// to stop it. The variables are laid over those inherited from the test process.
    /// </summary>
    private static Running Start(string folder, string[] command, Dictionary<string, string> environment)
    {
        var start = new ProcessStartInfo(command[0]) { WorkingDirectory = folder, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in command[1..])
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        var process = Process.Start(start)!;
        // No handler is attached, so the output is thrown away, but it has to be read: a process
        // blocks once a redirected pipe is full.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new Running(process);
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code. Its output is reported only when that
    /// code is not 0.
    /// </summary>
    private static async Task<int> RunAsync(string folder, string program, string[] args, Dictionary<string, string> environment)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        using var process = Process.Start(start)!;
        // Both reads start before the wait, since a program filling either pipe would otherwise
        // never exit. A run longer than five minutes ends in a TimeoutException.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(5));
        if (process.ExitCode != 0)
            TestContext.Current.SendDiagnosticMessage(await output + await error);
        return process.ExitCode;
    }

    private static void CopyInto(string from, string to, bool folder)
    {
        if (!folder)
        {
            Directory.CreateDirectory(to);
            File.Copy(from, Path.Combine(to, Path.GetFileName(from)));
            return;
        }
        // Keeps the layout below the source folder. A path with a bin or obj part at any depth is
        // passed over, so obj/a.json is not copied. File.Copy does not overwrite, so two COPY
        // lines must not bring the same file to the same place.
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            // What the image's ignore file leaves out.
            if (relative.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
                continue;
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static string Repository()
    {
        // Climbs from the folder of the test binaries until one holds the solution file. Parent is
        // null above the root, which ends the loop and leads to the exception.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Kestrano.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException("The repository holding the tests was not found.");
    }

    /// <summary>What the test needs of the Dockerfile, read from it as it is.</summary>
    private sealed partial record Dockerfile(
        List<(string[] Sources, string Destination)> Copies, string[] Publish, Dictionary<string, string> Environment, string[] Entry, string[] HealthCheck, string? User)
    {
        public static Dockerfile Read(string path)
        {
            // Continued lines are one instruction.
            var instructions = File.ReadAllText(path).Replace("\\\n", " ", StringComparison.Ordinal).Split('\n')
                .Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
            // Divides the instructions at the stage named runtime: those before it count as the
            // build, the rest as the image that runs. Without such a stage the index is -1 and the
            // slicing throws.
            var stages = instructions.FindIndex(l => l.StartsWith("FROM ", StringComparison.Ordinal) && l.Contains(" AS runtime", StringComparison.OrdinalIgnoreCase));
            var build = instructions[..stages];
            var runtime = instructions[stages..];
            // The last word is the destination and all words before it are sources: "COPY a b
            // /src/" gives a and b for /src/.
            var copies = build.Where(l => l.StartsWith("COPY ", StringComparison.Ordinal))
                .Select(l => l[5..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                .Select(parts => (parts[..^1], parts[^1])).ToList();
            // Single makes the test fail unless there is exactly one publish line. Cutting the
            // first four characters drops "RUN ", so the first word left is the program, dotnet.
            var publish = build.Single(l => l.StartsWith("RUN dotnet publish", StringComparison.Ordinal))[4..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var environment = new Dictionary<string, string>();
            foreach (var line in runtime.Where(l => l.StartsWith("ENV ", StringComparison.Ordinal)))
            {
                // One ENV line may set several variables: "A=1 B=2" gives two pairs. A value ends
                // at the first white space, and a later pair replaces an earlier one of the same
                // name.
                foreach (Match pair in EnvPair().Matches(line[4..]))
                    environment[pair.Groups[1].Value] = pair.Groups[2].Value;
            }
            // The entry and the health check must be written as JSON arrays, because a plain shell
            // command would not deserialize.
            var entry = JsonSerializer.Deserialize<string[]>(runtime.Single(l => l.StartsWith("ENTRYPOINT ", StringComparison.Ordinal))[11..])!;
            var health = runtime.Single(l => l.StartsWith("HEALTHCHECK ", StringComparison.Ordinal));
            // Options may stand between HEALTHCHECK and CMD, so the array is taken from just after
            // "CMD " rather than from a fixed position.
            var check = JsonSerializer.Deserialize<string[]>(health[(health.IndexOf("CMD ", StringComparison.Ordinal) + 4)..])!;
            var user = runtime.LastOrDefault(l => l.StartsWith("USER ", StringComparison.Ordinal))?[5..].Trim();
            return new Dockerfile(copies, publish, environment, entry, check, user);
        }

        [GeneratedRegex(@"([A-Za-z_][A-Za-z0-9_]*)=(\S*)")]
        private static partial Regex EnvPair();
    }

    /// <summary>A started process, ended with its children when the test is done.</summary>
    private sealed class Running(Process process) : IDisposable
    {
        /// <summary>
        /// Kill only asks for the end, so WaitForExit follows it: the caller goes on to drop the
        /// schema and delete the folder the process was using.
        /// </summary>
        public void Dispose()
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
        }
    }
}
