using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>
/// The advertising client of this game: there is no advert network to reach, so the adverts are the maker's own
/// other games, drawn by the game into the banner strip and the interstitial card of the scene. A request is
/// answered shortly after it is made, on the main thread; it fails while the machine has no network (or when a
/// test asks it to), and with adverts switched off nothing is ever loaded.
/// </summary>
public sealed class HouseAdService : IAdService
{
    /// <summary>Real seconds between a request and its answer, as a network round trip would take.</summary>
    public const float LoadSeconds = 0.5f;

    public const string BannerViewName = "BannerAd";
    public const string InterstitialViewName = "InterstitialAd";

    private readonly Engine _engine;
    private readonly IPlatform _platform;
    private readonly GameSettings _settings;
    private readonly HouseAdCampaign[] _campaigns;
    private int _nextCampaign;
    private bool _warnedRequest;

    public HouseAdService(Engine engine, IPlatform platform, GameSettings settings)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _platform = platform ?? throw new ArgumentNullException(nameof(platform));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _campaigns = HouseAdCatalog.From(settings);
    }

    /// <summary>Every further load fails, as it would with the network down.</summary>
    public bool FailLoads { get; set; }

    public int Initializations { get; private set; }
    public string? AppId { get; private set; }

    public void Initialize(string appId)
    {
        Initializations++;
        if (Initializations > 1) _engine.Log.Warn("The advertising client was initialised more than once.");
        AppId = appId;
    }

    public IBannerAd CreateBanner(string unitId) => new HouseBannerAd(this, unitId);

    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitialAd(this, unitId);

    /// <summary>
    /// Answers a request after <see cref="LoadSeconds"/> of real time with the next campaign, or with null when
    /// the load fails. With adverts off there is no answer at all.
    /// </summary>
    internal void Fetch(AdRequest request, Action<HouseAdCampaign?> answer)
    {
        if (!_settings.AdsEnabled) return;
        CheckRequest(request);
        double due = _engine.Time.UnscaledTime + LoadSeconds;
        Action? poll = null;
        poll = () =>
        {
            if (_engine.Time.UnscaledTime + 1e-9 < due) { _engine.MainThread.Post(poll!); return; }
            answer(!FailLoads && _platform.InternetReachable ? NextCampaign() : null);
        };
        _engine.MainThread.Post(poll);
    }

    private void CheckRequest(AdRequest request)
    {
        if (_warnedRequest || IsTestDeviceId(request.TestDeviceId)) return;
        _warnedRequest = true;
        _engine.Log.Warn("An advert request names no valid test device (32 lowercase hexadecimal digits expected).");
    }

    public static bool IsTestDeviceId(string? id) =>
        id is { Length: 32 } && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private HouseAdCampaign NextCampaign()
    {
        // Taking turns, not drawing at random: the game's one random source stays the game's.
        var c = _campaigns[_nextCampaign % _campaigns.Length];
        _nextCampaign++;
        return c;
    }

    /// <summary>The view of the scene now loaded; the scene is rebuilt on every reload, so it is looked up each time.</summary>
    internal HouseAdView? FindView(string name) => _engine.Scene.FindAny(name)?.GetComponent<HouseAdView>();

    internal void Post(Action action) => _engine.MainThread.Post(action);
}
