using Kestrano.Game.Core;
using Kestrano.Game.Platform;
using Kestrano.Game.Replays;
using Kestrano.Game.Results;
using Kestrano.Runtime;

namespace Kestrano.Game;

/// <summary>
/// Watches a replay in the game's own scene: a second game, on an engine of its own with nothing kept (records,
/// ranking, statistics, replays all in memory, no adverts), plays the replay as its player saw it while the
/// player's game stands still as the engine's host. The second game's shared state is its engine's own, so the
/// player comes back to the screen exactly as they left it.
/// </summary>
public sealed class ReplayTheatre : IReplayViewer
{
    private readonly Engine _main;
    private Engine? _stage;
    private Pending? _pending;
    private Action? _left;
    private bool _leaving;

    private sealed record Pending(Replay Replay, ReplayCaption Caption);

    public ReplayTheatre(Engine main) => _main = main ?? throw new ArgumentNullException(nameof(main));

    public bool Watching => _stage != null;

    /// <summary>The engine the replay plays on, while one is watched.</summary>
    public Engine? Stage => _stage;

    /// <summary>The playback of the replay being watched.</summary>
    public ReplayFeed? Feed { get; private set; }

    public void Watch(Replay replay, ReplayCaption caption, Action left)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (_stage != null) return;
        var platform = _main.Services.Get<IPlatform>();
        var stage = new Engine(_main.CanvasSize, _main.Log, new SeededRandom(0), _main.Strict);
        var stagePlatform = new Runtime.Platform(Path.GetTempPath(), _main.Log, platform.SystemLanguage, GameVersion.Current);
        var settings = new GameSettings { AdsEnabled = false };
        var records = new MemoryKeyValueStore();
        // A replay ends on the result screen like any challenge; it must not ask the watcher for a review.
        records.SetInt(SaveKeys.Reviewed, 1);
        KestranoGame.Configure(stage, GameServices.InMemory(stage, stagePlatform, settings) with { Store = records, Watching = true });
        // Full screen stays the watcher's to switch (F11, Alt+Enter) while the replay plays.
        if (_main.Services.TryGet<IWindowControl>() is { } window) stage.Services.Set(window);
        _stage = stage;
        _left = left;
        _leaving = false;
        // The scene is set up before the stage's first frame, outside the player's frame that asked for it.
        _pending = new Pending(replay, caption);
        _main.BeforeGuestFrame = BeforeStageFrame;
        _main.AfterGuestFrame = AfterStageFrame;
        _main.Guest = stage;
    }

    /// <summary>Back to the player's game after the stage's running frame.</summary>
    public void Leave()
    {
        if (_stage != null) _leaving = true;
    }

    private void BeforeStageFrame()
    {
        if (_pending is not { } pending || _stage is not { } stage) return;
        _pending = null;
        var feed = ReplayFeed.Start(stage, pending.Replay);
        Feed = feed;
        // The watcher's window losing the focus is no pause of the replayed player's.
        if (stage.Scene.FindAny("FocusPause")?.GetComponent<FocusPause>() is { } focus) focus.Enabled = false;
        ReplayOverlay.Build(stage.Scene, feed, pending.Caption, stage.Services.Get<IPlatform>().IsJapanese, Leave);
    }

    private void AfterStageFrame()
    {
        if (!_leaving) return;
        _main.Guest = null;
        _main.BeforeGuestFrame = null;
        _main.AfterGuestFrame = null;
        _stage = null;
        Feed = null;
        _leaving = false;
        var left = _left;
        _left = null;
        left?.Invoke();
    }
}
