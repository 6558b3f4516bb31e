namespace Kestrano.Game.Platform;

/// <summary>A full-screen advert. Its events reach the handlers on the main thread.</summary>
public interface IInterstitialAd
{
    event EventHandler? Closed;
    event EventHandler? FailedToLoad;
    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}
