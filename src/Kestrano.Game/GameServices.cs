using Kestrano.Game.Outreach;
using Kestrano.Game.Platform;
using Kestrano.Game.Stats;
using Kestrano.Runtime;

namespace Kestrano.Game;

/// <summary>The platform services the game runs on; the host supplies real ones, tests supply doubles.</summary>
public sealed record GameServices
{
    /// <summary>
    /// Services that keep nothing: records, ranking and statistics in memory, the game's own adverts and share
    /// sheet. For a game no player's data rides on (a replay played back or watched, a benchmark); change what
    /// differs with <c>with</c>.
    /// </summary>
    public static GameServices InMemory(Engine engine, Runtime.Platform platform, GameSettings settings) => new()
    {
        Store = new MemoryKeyValueStore(),
        Cloud = new MemoryCloudStore(engine.MainThread),
        Platform = platform,
        Ads = new HouseAdService(engine, platform, settings),
        Share = new ShareService(engine),
        Settings = settings,
    };

    public required IKeyValueStore Store { get; init; }
    public required ICloudStore Cloud { get; init; }
    public required Runtime.Platform Platform { get; init; }
    public required IAdService Ads { get; init; }
    public required IShareService Share { get; init; }
    public GameSettings Settings { get; init; } = new();

    /// <summary>Where the player's answers and games are kept; in memory unless the host keeps them on disk.</summary>
    public IStatsStore Stats { get; init; } = new MemoryStatsStore();

    /// <summary>The wall clock, for the dates of kept answers and games (game time never reads it).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>What the host found wrong with the game's own files, to be told to the player once.</summary>
    public StorageNotices StorageNotices { get; init; } = new();

    /// <summary>Where the replays of finished challenges are kept; none when the host keeps none.</summary>
    public Replays.IReplayStore? Replays { get; init; }

    /// <summary>This game plays a replay for someone watching it, beside their own game (which offers the watching).</summary>
    public bool Watching { get; init; }

    /// <summary>The clipboard of the desktop, where there is one (the share sheet copies to it).</summary>
    public IClipboard? Clipboard { get; init; }

    /// <summary>Opens the folder holding the shared screenshot, where there is a file manager.</summary>
    public IFolderOpener? Folders { get; init; }

    /// <summary>How the player's Quit ends the game; without one (a game kept in memory) there is nothing to leave.</summary>
    public IQuit? Quit { get; init; }
}
