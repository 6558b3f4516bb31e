using Kestrano.Game.Core;
using Kestrano.Game.Outreach;
using Kestrano.Game.Platform;
using Kestrano.Game.Stats;
using Kestrano.Runtime;

namespace Kestrano.Game.Tests;

/// <summary>
/// The real scene <c>main</c> in the headless host, on test doubles: a fresh game on an engine of its own.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public GameTestHost(int seed = 1, string language = "ja", MemoryKeyValueStore? store = null, bool load = true,
        bool houseAds = false, GameSettings? settings = null, IKeyValueStore? records = null, IStatsStore? stats = null,
        StorageNotices? storageNotices = null, TimeProvider? clock = null, IQuit? quit = null)
    {
        DataDir = Directory.CreateTempSubdirectory("kestrano-test-").FullName;
        Log = new MemoryLog();
        Engine = new Engine(GameCanvas.Size, Log, new SeededRandom(seed), strict: true);
        Store = store ?? new MemoryKeyValueStore();
        Cloud = new MemoryCloudStore(Engine.MainThread);
        Platform = new Runtime.Platform(DataDir, Log, language);
        Ads = new TestAdService();
        var gameSettings = settings ?? new GameSettings();
        // The game's own house adverts, drawn in the scene, when a test wants to see and tap them.
        HouseAds = houseAds ? new HouseAdService(Engine, Platform, gameSettings) : null;
        Share = new TestShareService();
        Stats = stats ?? new MemoryStatsStore();
        Content = KestranoGame.Configure(Engine, new GameServices
        {
            Store = records ?? Store, Cloud = Cloud, Platform = Platform, Ads = HouseAds ?? (IAdService)Ads, Share = Share, Settings = gameSettings,
            Stats = Stats,
            Clock = clock ?? TimeProvider.System,
            StorageNotices = storageNotices ?? new StorageNotices(),
            Quit = quit,
        });
        Host = new HeadlessHost(Engine, load ? "main" : "");
    }

    public string DataDir { get; }
    public MemoryLog Log { get; }
    public Engine Engine { get; }
    /// <summary>The saved records, unless the test gave a store of its own (<c>records</c>).</summary>
    public MemoryKeyValueStore Store { get; }
    public MemoryCloudStore Cloud { get; }
    public Runtime.Platform Platform { get; }
    public TestAdService Ads { get; }
    public HouseAdService? HouseAds { get; }
    public TestShareService Share { get; }
    public IStatsStore Stats { get; }

    /// <summary>The kept answers and games, when the host keeps them in memory (the default).</summary>
    public MemoryStatsStore Kept => Stats as MemoryStatsStore ?? throw new InvalidOperationException("This host keeps its statistics elsewhere.");
    public GameContent Content { get; }
    public HeadlessHost Host { get; }

    /// <summary>The game's shared record (its engine's own).</summary>
    public MasterData MasterData => Engine.MasterData;

    /// <summary>The question loop's flags and the answer slot's combo timer (its engine's own).</summary>
    public QuestionFlags GameMg => Engine.QuestionFlags;
    public Scene Scene => Engine.Scene;

    public SceneObject Find(string nameOrPath) => Host.Require(nameOrPath);

    /// <summary>
    /// Throws with both names when the object lacks the component, which tells more than a null
    /// reference later in the test.
    /// </summary>
    public T Get<T>(string name) where T : class =>
        Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}.");

    /// <summary>Taps the named object through the input path; fails the test when nothing can reach it.</summary>
    public void Tap(string nameOrPath)
    {
        if (!Host.Tap(nameOrPath)) throw new InvalidOperationException($"'{nameOrPath}' cannot be tapped (hidden or covered).");
    }

    public void Advance(double seconds) => Host.Advance(seconds);
    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        // A folder that is still in use or locked is left behind, so that cleaning up can't fail a
        // test that passed.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Adverts that load at once unless told to fail; tests close interstitials by hand.</summary>
public sealed class TestAdService : IAdService
{
    public int Initializations { get; private set; }
    public bool FailLoads { get; set; }
    public List<TestBanner> Banners { get; } = new();
    public List<TestInterstitial> Interstitials { get; } = new();

    public void Initialize(string appId) => Initializations++;

    /// <summary>
    /// Each created banner is kept in the list, so a test can count them and look at those the game
    /// has already destroyed. Interstitials work the same way.
    /// </summary>
    public IBannerAd CreateBanner(string unitId)
    {
        var b = new TestBanner();
        Banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var i = new TestInterstitial(this);
        Interstitials.Add(i);
        return i;
    }
}

public sealed class TestBanner : IBannerAd
{
    public bool IsVisible { get; private set; }
    public bool Destroyed { get; private set; }
    public void Load(AdRequest request) { }
    public void Show() => IsVisible = true;
    public void Hide() => IsVisible = false;
    /// <summary>
    /// Destroying also hides the banner, so a test that checks IsVisible needs no separate check
    /// for destroyed ones.
    /// </summary>
    public void Destroy() { Destroyed = true; IsVisible = false; }
}

public sealed class TestInterstitial : IInterstitialAd
{
    /// <summary>
    /// Asked for FailLoads at the time of Load, so a test can change the flag after the advert was
    /// created.
    /// </summary>
    private readonly TestAdService _owner;
    private bool _loaded;

    public TestInterstitial(TestAdService owner) => _owner = owner;

    public event EventHandler? Closed;
    public event EventHandler? FailedToLoad;
    public bool Shown { get; private set; }
    public bool Destroyed { get; private set; }
    public AdRequest? Request { get; private set; }

    public void Load(AdRequest request)
    {
        Request = request;
        // The outcome is reported before Load returns, so handlers must be attached beforehand to
        // hear of a failure.
        if (_owner.FailLoads) FailedToLoad?.Invoke(this, EventArgs.Empty);
        else _loaded = true;
    }

    /// <summary>
    /// Showing doesn't use the advert up: it counts as loaded until it is destroyed.
    /// </summary>
    public bool IsLoaded() => _loaded && !Destroyed;
    public void Show() => Shown = true;
    /// <summary>
    /// Called by the test in place of the player closing the advert; it raises the event whether or
    /// not the advert was shown.
    /// </summary>
    public void Close() => Closed?.Invoke(this, EventArgs.Empty);
    public void Destroy() => Destroyed = true;
}

public sealed class TestShareService : IShareService
{
    public List<(string Text, string Url, string ImagePath)> Shares { get; } = new();
    /// <summary>
    /// Nothing leaves the process; the arguments are kept in call order for the test to inspect.
    /// </summary>
    public void Share(string text, string url, string imagePath) => Shares.Add((text, url, imagePath));
}
