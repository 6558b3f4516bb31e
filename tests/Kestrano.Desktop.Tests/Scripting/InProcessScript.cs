/*
 * Creates a headless GameSession on a temporary data folder, loads its first scene and plays
 * scripts against it frame by frame. Start plays the opening script, after which a test may use
 * Engine directly and call Play again; the session and its state carry over between scripts.
 * Dispose ends the session and removes the folder.
 */
using Kestrano.Desktop.Cli;
using Kestrano.Desktop.Hosting;
using Kestrano.Desktop.Scripting;
using Kestrano.Game;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Tests.Scripting;

/// <summary>
/// The headless driver in this process, paused between scripts so that a test can reach the engine itself, for
/// what no script line does (a window losing its focus).
/// </summary>
internal sealed class InProcessScript : IDisposable
{
    private readonly string _dir;
    private readonly GameSession _session;
    private readonly StringWriter _error = new();

    private InProcessScript(string dir, GameSession session)
    {
        _dir = dir;
        _session = session;
    }

    public Engine Engine => _session.Engine;
    public int Status { get; private set; }
    /// <summary>
    /// Collects the errors of all scripts played on this instance.
    /// </summary>
    public string Error => _error.ToString();

    public static InProcessScript Start(string script)
    {
        var dir = Directory.CreateTempSubdirectory("kestrano-keys-").FullName;
        var options = new LaunchOptions { Headless = true, DataDir = Path.Combine(dir, "data"), Seed = 7, Language = "ja" };
        var session = GameSession.Create(options, new MemoryLog(), window: false);
        session.Engine.LoadScene(GameSession.FirstScene(options));
        var s = new InProcessScript(dir, session);
        s.Play(script);
        return s;
    }

    public void Play(string script)
    {
        // Once a script has failed, later ones are skipped, so Status and Error still tell of the
        // first failure.
        if (Status != ScriptRunner.Passed) return;
        var runner = new ScriptRunner(ScriptParser.Parse(script), _session.Engine, _session.Store, TextWriter.Null, _error, canCapture: false, _dir);
        // The engine advances one frame of fixed length after each step that is not a capture, so
        // game time depends on the steps and not on the machine. The exit code is read only after
        // the last step.
        foreach (var step in runner.Steps())
            if (!step.IsCapture) _session.Engine.Frame(HeadlessHost.DefaultFrameSeconds);
        Status = runner.ExitCode;
    }

    public void Dispose()
    {
        // The session goes first, because its data lies in the folder deleted next.
        _session.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
