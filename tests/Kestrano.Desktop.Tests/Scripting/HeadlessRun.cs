/*
 * Writes the script to a new temporary folder, runs the program on it with a fixed seed and
 * language, and returns the exit status with both output texts. The data folder lies inside the
 * temporary one and goes with it, so no run sees the records of another.
 */
using Kestrano.Game;

namespace Kestrano.Desktop.Tests.Scripting;

/// <summary>Runs <c>kestrano --headless --script</c> in this process from a fresh game state.</summary>
internal sealed record HeadlessRun(int Status, string Output, string Error)
{
    public static HeadlessRun Of(string script, params string[] extra)
    {
        var dir = Directory.CreateTempSubdirectory("kestrano-script-").FullName;
        try
        {
            var file = Path.Combine(dir, "play.ks");
            File.WriteAllText(file, script);
            var output = new StringWriter();
            var error = new StringWriter();
            // Extra arguments go after the fixed ones.
            var args = new[] { "--headless", "--script", file, "--data-dir", Path.Combine(dir, "data"), "--seed", "7", "--lang", "ja" }.Concat(extra).ToArray();
            int status = Program.Run(args, output, error);
            return new HeadlessRun(status, output.ToString(), error.ToString());
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
