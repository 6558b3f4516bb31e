using System.Text;
using Kestrano.Desktop.Cli;
using Kestrano.Desktop.Hosting;
using Kestrano.Desktop.Scripting;
using Kestrano.Desktop.Window;

namespace Kestrano.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.OutputEncoding = Encoding.UTF8;
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>The whole command: 0 played (or passed), 1 a script check failed, 2 a bad argument or script line.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error) =>
        CommandLine.Invoke(args, options => Launch(options, output, error), output, error);

    private static int Launch(LaunchOptions options, TextWriter output, TextWriter error)
    {
        if (options.WriteIconsDir != null)
        {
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
        List<ScriptCommand>? script = null;
        if (options.ScriptPath != null)
        {
            try { script = ScriptParser.Parse(File.ReadAllText(options.ScriptPath)); }
            catch (ScriptSyntaxException e)
            {
                error.WriteLine($"kestrano: {options.ScriptPath}: {e.Message}");
                return CommandLine.UsageError;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"kestrano: the script {options.ScriptPath} cannot be read: {e.Message}");
                return CommandLine.UsageError;
            }
        }
        if (options.Headless) return HeadlessRunner.Run(options, script!, output, error);
        return WindowHost.Run(options, script, output, error);
    }
}
