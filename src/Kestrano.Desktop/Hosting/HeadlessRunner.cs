using Kestrano.Desktop.Cli;
using Kestrano.Desktop.Scripting;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Hosting;

/// <summary>Plays a script without a window: the real game loop on a fixed clock of 1/60 s per frame.</summary>
internal static class HeadlessRunner
{
    public static int Run(LaunchOptions options, IReadOnlyList<ScriptCommand> script, TextWriter output, TextWriter error)
    {
        using var signals = ExitSignals.Listen();
        using var session = GameSession.Create(options, new ConsoleLog(), window: false);
        session.Engine.LoadScene(GameSession.FirstScene(options));
        var runner = new ScriptRunner(script, session.Engine, session.Store, output, error, canCapture: false, Environment.CurrentDirectory);
        using var steps = runner.Steps().GetEnumerator();
        bool quit = false;
        while (steps.MoveNext())
        {
            var step = steps.Current;
            if (signals.Requested) break;
            // Quit from the game ends the run as it ends the window; lines after it did not play.
            if (session.Quit.Requested) { quit = true; break; }
            if (step.IsCapture) continue;
            // The window is paced by its frame rate; headless, only a wait for something outside the game is.
            if (step.Paced) Thread.Sleep(TimeSpan.FromSeconds(HeadlessHost.DefaultFrameSeconds));
            session.Engine.Frame(HeadlessHost.DefaultFrameSeconds);
        }
        output.Flush();
        if (signals.Requested)
        {
            error.WriteLine("kestrano: asked to end before the script ended.");
            return runner.ExitCode == ScriptRunner.Passed ? ScriptRunner.Failed : runner.ExitCode;
        }
        if (quit && runner.ExitCode == ScriptRunner.Passed)
        {
            error.WriteLine("kestrano: the game was quit before the script ended.");
            return ScriptRunner.Failed;
        }
        return runner.ExitCode;
    }
}
