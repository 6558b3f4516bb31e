using System.Globalization;
using System.Reflection;
using Kestrano.Desktop.Cli;
using Kestrano.Desktop.Platform;
using Kestrano.Desktop.Stats;
using Kestrano.Game;
using Kestrano.Game.Outreach;
using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Hosting;

/// <summary>
/// One run of the game: the engine with the real services of this machine, composed through the game's own
/// composition root. The window and the headless driver both start from here, so they play the same game.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string RecordsFileName = "records.json";

    private GameSession(Engine engine, Runtime.Platform platform, IKeyValueStore store, ICloudStore cloud, SqliteStatsStore stats, ILog log, string dataDir)
    {
        Stats = stats;
        Engine = engine;
        Platform = platform;
        Store = store;
        Cloud = cloud;
        Log = log;
        DataDir = dataDir;
    }

    public Engine Engine { get; }
    public Runtime.Platform Platform { get; }
    public IKeyValueStore Store { get; }
    public ICloudStore Cloud { get; }
    public SqliteStatsStore Stats { get; }
    public ILog Log { get; }
    public string DataDir { get; }

    /// <summary>Set when the player quits from the game; the host's loop ends as on a closed window.</summary>
    public QuitRequest Quit { get; private init; } = new();

    /// <summary>The replays kept in the data folder; none while a replay is watched.</summary>
    public ReplayFolder? Replays { get; private init; }

    public static string AppVersion =>
        typeof(GameSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

    /// <summary>The language of the system's user interface, as the game's two-letter code.</summary>
    public static string SystemLanguage()
    {
        var name = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return string.IsNullOrEmpty(name) || name == "iv" ? "en" : name;
    }

    public static GameSession Create(LaunchOptions options, ILog log, bool window)
    {
        var dataDir = options.DataDir ?? DataFolder.Default();
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The data folder {dataDir} cannot be created; records are kept for this session only.", e);
        }

        var random = options.Seed is { } seed ? new SeededRandom(seed) : new SeededRandom();
        var engine = new Engine(GameCanvas.Size, log, random);
        var platform = new Runtime.Platform(dataDir, log, options.Language ?? SystemLanguage(), AppVersion)
        {
            CanCapture = window,
        };
        if (window) platform.UrlOpener = BrowserLauncher.Open;
        LeftoverFiles.Remove(dataDir, log);
        var notices = new StorageNotices();
        var store = new JsonFileKeyValueStore(Path.Combine(dataDir, RecordsFileName), log);
        if (store.QuarantinedPath != null) notices.Post(StorageNotice.RecordsDamaged);
        // The ranking store of the data folder, or the server named by --ranking-url.
        var cloud = RankingStores.Create(options.RankingUrl?.AbsoluteUri, dataDir, log, engine.MainThread, notices);
        platform.Reachability = () => cloud.Reachable;
        var stats = SqliteStatsStore.ForDataFolder(dataDir, engine.MainThread, log, notices);
        var settings = new GameSettings { AdsEnabled = options.AdsEnabled };
        // A watched replay keeps none of its own.
        var replays = options.ReplayPath == null ? new ReplayFolder(dataDir, log) : null;
        var quit = new QuitRequest();
        KestranoGame.Configure(engine, new GameServices
        {
            Store = store,
            Cloud = cloud,
            Platform = platform,
            Ads = new HouseAdService(engine, platform, settings),
            Share = new ShareService(engine),
            Settings = settings,
            Stats = stats,
            StorageNotices = notices,
            Replays = replays,
            Clipboard = window ? new RaylibClipboard() : null,
            Folders = window ? new DesktopFolderOpener(dataDir, log) : null,
            Quit = quit,
        });
        if (options.Demo) Demo.DemoScene.Register(engine);
        return new GameSession(engine, platform, store, cloud, stats, log, dataDir) { Replays = replays, Quit = quit };
    }

    /// <summary>
    /// Writes a record that waits for the result screen's check, then lets the ranking and statistics stores finish
    /// what is in flight and close their files.
    /// </summary>
    public void Dispose()
    {
        Engine.Services.TryGet<Game.Core.PendingRecord>()?.WriteNow(Store);
        (Cloud as IDisposable)?.Dispose();
        Stats.Dispose();
        Replays?.Flush();
    }

    public static string FirstScene(LaunchOptions options) => options.Demo ? Demo.DemoScene.Name : "main";
}
