/*
 * A banner advert that loads from a request and can be shown, hidden and destroyed.
 */
namespace Kestrano.Game.Platform;

public interface IBannerAd
{
    bool IsVisible { get; }
    void Load(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}
