using Kestrano.Desktop.Stats;
using Kestrano.Game;
using Kestrano.Game.Answering;
using Kestrano.Game.Core;
using Kestrano.Game.GameFlow;
using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Bench.Play;

/// <summary>
/// The real scene <c>main</c> in the headless host, composed as the desktop composes it (house adverts drawn in
/// the scene, the in-game share sheet, the statistics file in a data folder of its own) but on in-memory records and
/// ranking, from a fresh process state.
/// </summary>
public sealed class BenchGame : IDisposable
{
    public BenchGame(int seed)
    {
        DataDir = Directory.CreateTempSubdirectory("kestrano-bench-").FullName;
        Log = new MemoryLog();
        Engine = new Engine(GameCanvas.Size, Log, new SeededRandom(seed));
        Store = new MemoryKeyValueStore();
        var platform = new Runtime.Platform(DataDir, Log, "ja");
        var settings = new GameSettings();
        Stats = SqliteStatsStore.ForDataFolder(DataDir, Engine.MainThread, Log);
        KestranoGame.Configure(Engine, GameServices.InMemory(Engine, platform, settings) with { Store = Store, Stats = Stats });
        Host = new HeadlessHost(Engine);
    }

    public string DataDir { get; }
    public MemoryLog Log { get; }
    public Engine Engine { get; }
    public MemoryKeyValueStore Store { get; }
    public SqliteStatsStore Stats { get; }
    public HeadlessHost Host { get; }

    public GameState State => Engine.GameManager?.CurrentState ?? GameState.Start;

    /// <summary>The tile spawner of the current scene (the scene is rebuilt on every retry).</summary>
    public SceneObject Spawner
    {
        get
        {
            if (_spawnerScene != Engine.Scene || _spawner == null)
            {
                _spawner = Host.Require("RandomAnser");
                _spawnerScene = Engine.Scene;
            }
            return _spawner;
        }
    }

    private SceneObject? _spawner;
    private Scene? _spawnerScene;

    /// <summary>Play has begun: the ready-go sequence is over and the tile spawner runs.</summary>
    public bool InPlay => State == GameState.Playing && Spawner.ActiveSelf;

    public void Tap(string name)
    {
        if (!Host.Tap(name)) throw new InvalidOperationException($"'{name}' cannot be tapped (hidden or covered).");
    }

    /// <summary>The first tile on the field that is still pressable and carries (or, with <paramref name="correct"/> false, lacks) the answer.</summary>
    public SceneObject? Tile(bool correct)
    {
        var tiles = Spawner.Children;
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            if (t.IsDestroyed || t.GetComponent<NumberScript>() is not { } n) continue;
            if (t.GetComponent<CircleCollider2D>() is { ColliderEnabled: false }) continue;
            if ((n.Number == Engine.QuestionFlags.AnserTrue) == correct) return t;
        }
        return null;
    }

    public void Dispose()
    {
        Stats.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
