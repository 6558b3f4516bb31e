/*
 * Turns the command line into one run of the program and its exit code. Main hands the arguments
 * and the console writers to Run, where CommandLine parses them and calls Launch with the
 * resulting options. Launch tries the modes in a fixed order: icon files, statistics export,
 * replay, then a game with an optional script, in a window or headless. Results travel back as
 * return values, and messages go to the writers passed in.
 */
using System.Text;
using Kestrano.Desktop.Cli;
using Kestrano.Desktop.Hosting;
using Kestrano.Desktop.Scripting;
using Kestrano.Desktop.Window;

namespace Kestrano.Desktop;

public static class Program
{
    private const int MaxScriptBytes = 4 * 1024 * 1024;

    public static int Main(string[] args)
    {
        // Set before Console.Out is read below, so that non-ASCII text such as a path is written
        // as UTF-8.
        Console.OutputEncoding = Encoding.UTF8;
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>The whole command: 0 played (or passed), 1 a script check failed, 2 a bad argument or script line.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error) =>
        CommandLine.Invoke(args, options => Launch(options, output, error), output, error);

    /// <summary>
    /// The first matching option wins: with both an icon folder and a replay path set, only the
    /// icons are written.
    /// </summary>
    private static int Launch(LaunchOptions options, TextWriter output, TextWriter error)
    {
        if (options.WriteIconsDir != null)
        {
            // Only file and access errors become exit code 1; any other exception passes through
            // to the caller.
            try { Icon.IconFiles.WriteAll(options.WriteIconsDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"kestrano: the icons cannot be written to {options.WriteIconsDir}: {e.Message}");
                return 1;
            }
            return 0;
        }
        if (options.ExportStatsPath != null)
            return Stats.StatsExport.Run(options.DataDir ?? DataFolder.Default(), options.ExportStatsPath, output, error);
        if (options.ReplayPath != null) return Replay(options, output, error);
        List<ScriptCommand>? script = null;
        if (options.ScriptPath != null)
        {
            // The size limit is checked by the read itself, so a script is either held whole in
            // memory or refused with a reason.
            if (BoundedFile.Read(options.ScriptPath, MaxScriptBytes, out var reason) is not { } bytes)
            {
                error.WriteLine($"kestrano: the script {options.ScriptPath} cannot be read: {reason}");
                return CommandLine.UsageError;
            }
            try
            {
                // StreamReader drops a leading byte order mark, which would otherwise reach the
                // parser as part of the first line.
                using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8);
                script = ScriptParser.Parse(reader.ReadToEnd());
            }
            catch (ScriptSyntaxException e)
            {
                error.WriteLine($"kestrano: {options.ScriptPath}: {e.Message}");
                return CommandLine.UsageError;
            }
        }
        if (options.Headless) return HeadlessRunner.Run(options, script!, output, error);
        return WindowHost.Run(options, script, output, error);
    }

    /// <summary>
    /// Plays a recorded challenge back. The window's game runs in a data folder of its own, so a watched game
    /// touches neither the player's records nor statistics.
    /// </summary>
    private static int Replay(LaunchOptions options, TextWriter output, TextWriter error)
    {
        if (options.Headless) return HeadlessReplay.Run(options, output, error);
        var replay = HeadlessReplay.Load(options.ReplayPath!, error);
        if (replay == null) return 1;
        // Made only after the replay has loaded, so a failed load leaves no folder behind.
        var folder = Directory.CreateTempSubdirectory("kestrano-replay-");
        try
        {
            // A null RankingUrl makes RankingStores choose the local SQLite ranking, whose file
            // lies in the data folder, here the temporary one.
            return WindowHost.Run(options with { DataDir = folder.FullName, RankingUrl = null, AdsEnabled = false }, null, output, error, replay);
        }
        finally
        {
            // A failed delete is swallowed so that it can't replace the game's exit code or an
            // exception already on its way out; the folder then stays on disk.
            try { folder.Delete(recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
