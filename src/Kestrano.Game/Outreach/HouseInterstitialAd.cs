/*
 * Carries one full-screen advert through load, show, close and destroy. Load fetches a campaign,
 * Show hands it to the scene's view and takes over the view's close callback, and OnCloseRequested
 * gives both back. Closed is raised through the service's Post rather than inside the click or
 * Show, and Destroy silences it. The campaign stays set after showing, so a new advert needs a new
 * object.
 */
using Kestrano.Game.Platform;

namespace Kestrano.Game.Outreach;

/// <summary>The full-screen card. Each one is shown once; closing it raises <see cref="Closed"/> on the main thread.</summary>
public sealed class HouseInterstitialAd : IInterstitialAd
{
    private readonly HouseAdService _service;
    private HouseAdCampaign? _campaign;
    private HouseAdView? _view;
    private bool _loading;

    internal HouseInterstitialAd(HouseAdService service, string unitId)
    {
        _service = service;
        UnitId = unitId;
    }

    public event EventHandler? Closed;
    public event EventHandler? FailedToLoad;

    public string UnitId { get; }
    public bool IsShown { get; private set; }
    public bool IsDestroyed { get; private set; }

    public void Load(AdRequest request)
    {
        // After a null answer both _loading and _campaign are clear, so Load may be tried again;
        // once a campaign is held, further calls do nothing.
        if (IsDestroyed || _loading || _campaign != null) return;
        _loading = true;
        _service.Fetch(request, c =>
        {
            _loading = false;
            if (IsDestroyed) return;
            if (c == null) FailedToLoad?.Invoke(this, EventArgs.Empty);
            else _campaign = c;
        });
    }

    public bool IsLoaded() => _campaign != null && !IsShown && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded()) return;
        IsShown = true;
        _view = _service.FindView(HouseAdService.InterstitialViewName);
        if (_view == null)
        {
            // Nowhere to draw it: it counts as seen and closed, so no leave waits for a card nobody can close.
            _service.Post(RaiseClosed);
            return;
        }
        _view.Present(_campaign!);
        _view.CloseRequested = OnCloseRequested;
        _view.ShowNow();
    }

    private void OnCloseRequested()
    {
        if (_view != null)
        {
            // Unhooked first, so another click on the close button cannot post Closed twice.
            _view.CloseRequested = null;
            _view.HideNow();
            _view = null;
        }
        _service.Post(RaiseClosed);
    }

    private void RaiseClosed()
    {
        // Destroy may run between the Post and this call.
        if (!IsDestroyed) Closed?.Invoke(this, EventArgs.Empty);
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (_view != null && !_view.SceneObject.IsGone)
        {
            _view.CloseRequested = null;
            _view.HideNow();
        }
        _view = null;
    }
}
