using System.Numerics;
using Kestrano.Game.Core;
using Kestrano.Game.Drills;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Scripting;

/// <summary>
/// Plays a parsed script against the running game through the same input path a player uses. The host pulls
/// <see cref="Steps"/> and runs each frame it asks for, so the window and the headless loop play a script the
/// same way. A failed check prints its line, key, wanted and actual value and ends the script with status 1.
/// </summary>
internal sealed class ScriptRunner
{
    public const int Passed = 0;
    public const int Failed = 1;
    private const double FramesPerSecond = 60;

    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly Engine _main;

    /// <summary>The engine on show: a watched replay's while one plays, so a script drives what a player would see.</summary>
    private Engine Shown => _main.Shown;
    private readonly HeadlessHost _input;
    private readonly StateReader _reader;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly bool _canCapture;
    private readonly string _baseDir;
    private readonly List<(SceneObject Tile, int Value)> _tiles = new();
    private readonly TileFinder _tileFinder = new();

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, Engine engine, IKeyValueStore store, TextWriter output, TextWriter error,
        bool canCapture, string baseDir)
    {
        _commands = commands;
        _main = engine;
        _input = new HeadlessHost(engine, "");
        _reader = new StateReader(engine, store);
        _output = output;
        _error = error;
        _canCapture = canCapture;
        _baseDir = baseDir;
    }

    public int ExitCode { get; private set; } = Passed;

    public IEnumerable<ScriptStep> Steps()
    {
        foreach (var c in _commands)
        {
            switch (c.Verb)
            {
                case ScriptVerb.Tap:
                {
                    var o = _reader.ObjectNamed(c.Text);
                    if (o == null) { Fail(c, $"no object named '{c.Text}'"); yield break; }
                    // A panel still coming in takes no press: wait for it, as a hand would.
                    for (int i = 0; i < HeadlessHost.SettleSeconds * FramesPerSecond && !o.IsGone && _input.WouldTakeSoon(o); i++)
                        yield return ScriptStep.Frame;
                    if (!TapObject(o)) { Fail(c, $"'{c.Text}' cannot be tapped (hidden, covered or not pressable)"); yield break; }
                    yield return ScriptStep.Frame;
                    break;
                }
                case ScriptVerb.Answer or ScriptVerb.AnswerWrong when RunningDrill() is { } drill:
                {
                    foreach (var step in AnswerDrill(c, drill)) yield return step;
                    if (ExitCode == Failed) yield break;
                    break;
                }
                case ScriptVerb.TapValue:
                case ScriptVerb.Answer:
                case ScriptVerb.AnswerWrong:
                {
                    int frames = (int)Math.Ceiling(ScriptParser.DefaultUntilSeconds * FramesPerSecond);
                    bool tapped = false;
                    int calmFrames = 0, settleFrames = 0;
                    for (int i = 0; i <= frames && !tapped; i++)
                    {
                        var pile = Pile();
                        if (pile.Any) settleFrames++;
                        // Tiles still tumbling move between this look and the input step of the next frame
                        // (physics runs first), so wait until the pile has been calm for a few frames — a fresh
                        // pile is still before its first push — for a while at most.
                        calmFrames = !pile.Any || pile.Moving ? 0 : calmFrames + 1;
                        if (settleFrames < SettleFramesMax && calmFrames < CalmFramesWanted) { if (i < frames) yield return ScriptStep.Frame; continue; }
                        tapped = TryTapTile(c);
                        if (!tapped && i < frames) yield return ScriptStep.Frame;
                    }
                    if (!tapped) { Fail(c, $"no {TileWanted(c)} could be tapped within {ScriptParser.DefaultUntilSeconds:0} s"); yield break; }
                    yield return ScriptStep.Frame;
                    break;
                }
                case ScriptVerb.Key:
                    foreach (var m in c.Modifiers) Shown.Input.PushKeyDown(m);
                    Shown.Input.PushKeyDown(c.Key);
                    Shown.Input.PushKeyUp(c.Key);
                    foreach (var m in c.Modifiers) Shown.Input.PushKeyUp(m);
                    yield return ScriptStep.Frame;
                    break;
                case ScriptVerb.Type:
                    Shown.Input.PushText(c.Text);
                    yield return ScriptStep.Frame;
                    break;
                case ScriptVerb.Wait:
                    for (int i = 0, n = (int)Math.Round(c.Seconds * FramesPerSecond); i < n; i++) yield return ScriptStep.Frame;
                    break;
                case ScriptVerb.Frames:
                    for (int i = 0; i < c.Number; i++) yield return ScriptStep.Frame;
                    break;
                case ScriptVerb.Until:
                {
                    var cond = c.Condition!;
                    int max = (int)Math.Ceiling(c.Seconds * FramesPerSecond);
                    bool held = false;
                    // SECONDS of frames, and also SECONDS on the wall clock: headless frames run faster than real
                    // time, while an answer from a server or the disk takes real time. Past its frames, the wait
                    // goes on at the pace of real time.
                    var wall = System.Diagnostics.Stopwatch.StartNew();
                    for (int i = 0; ; i++)
                    {
                        if (cond.Holds(_reader.Read(cond.Key))) { held = true; break; }
                        bool framesSpent = i >= max;
                        if (framesSpent && wall.Elapsed.TotalSeconds >= c.Seconds) break;
                        yield return framesSpent ? ScriptStep.PacedFrame : ScriptStep.Frame;
                    }
                    if (!held)
                    {
                        FailCheck(c, $"{cond.Describe()} within {c.Seconds:0.###} s", _reader.Read(cond.Key));
                        yield break;
                    }
                    break;
                }
                case ScriptVerb.Expect:
                {
                    var cond = c.Condition!;
                    var actual = _reader.Read(cond.Key);
                    if (!cond.Holds(actual)) { FailCheck(c, cond.Describe(), actual); yield break; }
                    break;
                }
                case ScriptVerb.Screenshot:
                    if (!_canCapture)
                    {
                        _error.WriteLine($"kestrano: line {c.Line}: screenshot needs the window; skipped in --headless");
                        break;
                    }
                    yield return ScriptStep.Capture(Path.GetFullPath(Path.Combine(_baseDir, c.Text)));
                    break;
                case ScriptVerb.Dump:
                    _output.WriteLine(StateDump.Write(Shown));
                    break;
            }
        }
    }

    private DrillScreen? RunningDrill() =>
        Shown.Scene.FindAny("DrillPanel")?.GetComponent<DrillScreen>() is { Run: not null } drill ? drill : null;

    /// <summary>
    /// Answers the drill's open question as a player would: a read question by tapping the tile of the right (or a
    /// wrong) value, a write question by tapping the switches that differ from the right (or a wrong) pattern and then
    /// the check button. Waits for the question to open, for a while at most.
    /// </summary>
    private IEnumerable<ScriptStep> AnswerDrill(ScriptCommand c, DrillScreen drill)
    {
        int frames = (int)Math.Ceiling(ScriptParser.DefaultUntilSeconds * FramesPerSecond);
        for (int i = 0; drill.Run is { Open: false, Over: false } && i < frames; i++) yield return ScriptStep.Frame;
        if (drill.Run is not { Open: true } run) { Fail(c, "no drill question is open"); yield break; }
        bool right = c.Verb == ScriptVerb.Answer;
        var targets = new List<SceneObject>();
        if (run.Setting.Direction == DrillDirection.Read)
        {
            int index = right ? Array.IndexOf(run.Choices, run.Current.Value) : Array.FindIndex(run.Choices, v => v != run.Current.Value);
            targets.Add(drill.Tiles[index]);
        }
        else
        {
            int wanted = right ? run.Current.Bits : run.Current.Bits ^ 1;
            for (int p = 0; p < run.Current.Width; p++)
                if ((((run.Switches ^ wanted) >> p) & 1) == 1) targets.Add(drill.Switches[p].Root);
            if (drill.ConfirmButton != null) targets.Add(drill.ConfirmButton);
        }
        foreach (var target in targets)
        {
            // The drill's screen may still be springing in: a tap waits until it can reach its target and the
            // press would count there.
            int waited = 0;
            while (_input.WouldTakeSoon(target) || !TapObject(target))
            {
                if (++waited > frames) { Fail(c, $"'{target.Name}' cannot be tapped"); yield break; }
                yield return ScriptStep.Frame;
            }
            yield return ScriptStep.Frame;
        }
    }

    private bool TapObject(SceneObject o)
    {
        var p = _input.ReachablePoint(o);
        if (p == null) return false;
        Push(p.Value);
        return true;
    }

    private void Push(Vector2 p)
    {
        Shown.Input.PushPointerMove(p);
        Shown.Input.PushPointerDown(p);
        Shown.Input.PushPointerUp(p);
    }

    private static string TileWanted(ScriptCommand c) => c.Verb switch
    {
        ScriptVerb.TapValue => $"tile of value {c.Number}",
        ScriptVerb.Answer => "tile with the correct value",
        _ => "tile with a wrong value",
    };

    private const int SettleFramesMax = 180;
    private const float RestingSpeed = 1f;
    private const int CalmFramesWanted = 12;

    /// <summary>Whether tiles are on the field, and whether any of them still moves faster than resting speed.</summary>
    private (bool Any, bool Moving) Pile()
    {
        _tileFinder.Tiles(Shown.Scene, _tiles);
        foreach (var (tile, _) in _tiles)
            if (tile.GetComponent<Rigidbody2D>() is { IsKinematic: false } rb && rb.Velocity.Length() > RestingSpeed) return (true, true);
        return (_tiles.Count > 0, false);
    }

    private bool TryTapTile(ScriptCommand c)
    {
        var flags = Shown.Services.TryGet<QuestionFlags>();
        int? correct = c.Verb == ScriptVerb.TapValue ? c.Number : flags?.AnserTrue;
        if (correct == null) return false;
        if (c.Verb != ScriptVerb.TapValue && flags is { Move: false }) return false;
        _tileFinder.Tiles(Shown.Scene, _tiles);
        foreach (var (tile, value) in _tiles)
        {
            bool wanted = c.Verb == ScriptVerb.AnswerWrong ? value != correct : value == correct;
            // A tile on a panel still coming in takes no press yet: try again next frame, as a hand would.
            if (wanted && _input.WouldTake(tile) && TapObject(tile)) return true;
        }
        return false;
    }

    private void Fail(ScriptCommand c, string message)
    {
        _error.WriteLine($"kestrano: line {c.Line}: {c.Source}: {message}");
        ExitCode = Failed;
    }

    private void FailCheck(ScriptCommand c, string wanted, string? actual)
    {
        var cond = c.Condition!;
        _error.WriteLine($"kestrano: line {c.Line}: {c.Verb.ToString().ToLowerInvariant()} failed: key {cond.Key}, wanted {wanted}, actual {actual ?? "null"}");
        ExitCode = Failed;
    }
}
