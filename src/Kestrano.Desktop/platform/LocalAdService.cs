using Kestrano.Game.Platform;
using Kestrano.Runtime;

namespace Kestrano.Desktop.Platform;

/// <summary>
/// Stand-in until the game draws its own house adverts: the banner never shows and interstitials never load, so a
/// due interstitial is skipped the way the game skips one that failed to load.
/// </summary>
internal sealed class LocalAdService : IAdService
{
    private readonly MainThreadQueue _mainThread;

    public LocalAdService(MainThreadQueue mainThread) => _mainThread = mainThread;

    public void Initialize(string appId) { }

    public IBannerAd CreateBanner(string unitId) => new NoBanner();

    public IInterstitialAd CreateInterstitial(string unitId) => new NoInterstitial(_mainThread);

    private sealed class NoBanner : IBannerAd
    {
        public bool IsVisible => false;
        public void Load(AdRequest request) { }
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
    }

    private sealed class NoInterstitial : IInterstitialAd
    {
        private readonly MainThreadQueue _mainThread;
        public NoInterstitial(MainThreadQueue mainThread) => _mainThread = mainThread;

        public event EventHandler? Closed { add { } remove { } }
        public event EventHandler? FailedToLoad;

        public void Load(AdRequest request) => _mainThread.Post(() => FailedToLoad?.Invoke(this, EventArgs.Empty));
        public bool IsLoaded() => false;
        public void Show() { }
        public void Destroy() { }
    }
}
