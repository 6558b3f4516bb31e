using Kestrano.Desktop.Cli;
using Kestrano.Desktop.Hosting;
using Kestrano.Game;
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Runtime;
using Kestrano.Testing;

namespace Kestrano.Reliability.Tests;

/// <summary>
/// The game as the desktop host composes it (real records file, real adverts, the real ranking adapter), run in
/// this process on the headless loop so a test can watch every frame. Its state is its engine's own.
/// </summary>
public sealed class InProcessGame : IDisposable
{
    private readonly TempFolder _data = new("kestrano-inproc-");

    /// <param name="playerName">A name registered on an earlier day, already in the records file at start.</param>
    public InProcessGame(int seed, Uri? rankingUrl = null, bool ads = true, string? playerName = null)
    {
        if (playerName != null)
            File.WriteAllText(Path.Combine(_data.Path, RecordsFile.FileName),
                new System.Text.Json.Nodes.JsonObject { ["KORV2_PLAYER_NAME"] = new System.Text.Json.Nodes.JsonObject { ["string"] = playerName } }.ToJsonString());
        Log = new MemoryLog();
        Session = GameSession.Create(new LaunchOptions
        {
            Headless = true,
            DataDir = _data.Path,
            Seed = seed,
            Language = "ja",
            AdsEnabled = ads,
            RankingUrl = rankingUrl,
        }, Log, window: false);
        Host = new HeadlessHost(Session.Engine, GameSession.FirstScene(new LaunchOptions()));
    }

    public GameSession Session { get; }
    public HeadlessHost Host { get; }
    public MemoryLog Log { get; }
    public Engine Engine => Session.Engine;

    /// <summary>The game's shared record (its engine's own).</summary>
    public MasterData MasterData => Engine.MasterData;

    /// <summary>The question loop's flags and the answer slot's combo timer (its engine's own).</summary>
    public QuestionFlags GameMg => Engine.QuestionFlags;
    public string DataDir => _data.Path;

    private readonly Dictionary<string, SceneObject?> _named = new(StringComparer.Ordinal);
    private Scene? _namedIn;

    /// <summary>The object of that name in the current scene (looked up once per scene).</summary>
    public SceneObject? Object(string name)
    {
        if (_namedIn != Engine.Scene)
        {
            _named.Clear();
            _namedIn = Engine.Scene;
        }
        if (!_named.TryGetValue(name, out var o) || o is { IsGone: true }) _named[name] = o = Engine.Scene.FindAny(name);
        return o;
    }

    /// <summary>Active, and not scaled away along the way down (a cheap test before the costly hit tests).</summary>
    public static bool Visible(SceneObject o)
    {
        if (!o.ActiveInScene || o.IsDestroyed) return false;
        var s = o.Transform.LossyScale;
        return s.X != 0 && s.Y != 0;
    }

    /// <summary>A point at which a press would reach the object now, or null.</summary>
    public System.Numerics.Vector2? PressPoint(SceneObject o) => Visible(o) ? Host.ReachablePoint(o) : null;

    /// <summary>Whether a press on the named object would reach it now (shown, not covered, pressable).</summary>
    public bool CanTap(string name) => Object(name) is { } o && PressPoint(o) != null;

    public bool TryTap(string name) => Object(name) is { } o && Visible(o) && Host.Tap(o);

    public void Tap(string name)
    {
        if (!TryTap(name)) throw new InvalidOperationException($"'{name}' cannot be tapped now.");
    }

    /// <summary>Steps until the named object can be tapped, then taps it.</summary>
    public void TapWhenReady(string name, double seconds = 10)
    {
        if (!Host.StepUntil(() => CanTap(name), seconds)) throw new TimeoutException($"'{name}' did not become tappable within {seconds} s.");
        Tap(name);
    }

    /// <summary>
    /// Steps frames until the condition holds, letting real time pass too (a millisecond a frame), since a server's
    /// answer or a client's timeout runs on the wall clock, not on the game's.
    /// </summary>
    public bool StepUntilReal(Func<bool> condition, double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    public bool IsShown(string panel) => Object(panel)?.GetComponent<PanelScript>()?.IsShown == true;

    public GameState State => Engine.GameManager?.CurrentState ?? GameState.Start;

    /// <summary>The live tiles of the open question (children of the spawner that are not on their way out).</summary>
    public IEnumerable<(SceneObject Tile, int Value)> Tiles()
    {
        if (Object("RandomAnser") is not { } spawner) yield break;
        foreach (var t in spawner.Children)
            if (!t.IsDestroyed && t.GetComponent<NumberScript>() is { } n) yield return (t, n.Number);
    }

    /// <summary>Log lines that report a failure: errors, and anything that carries an exception.</summary>
    public IReadOnlyList<LogEntry> Failures => Log.Entries.Where(e => e.Level == LogLevel.Error || e.Cause != null).ToList();

    public void Dispose()
    {
        Session.Dispose();
        _data.Dispose();
    }
}
