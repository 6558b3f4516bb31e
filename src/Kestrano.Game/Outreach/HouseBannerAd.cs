/*
 * Tracks two independent conditions, a fetched campaign and the wish to be seen, and draws the
 * banner while both hold and it is not destroyed. Load, Show, Hide and Destroy change this state
 * and end in Apply, which brings the view in line, so Load and Show work in either order. Apply
 * looks the view up afresh and does nothing when there is none.
 */
using Kestrano.Game.Platform;

namespace Kestrano.Game.Outreach;

/// <summary>The banner strip at the bottom of the canvas. Until it has loaded, the strip stays empty.</summary>
public sealed class HouseBannerAd : IBannerAd
{
    private readonly HouseAdService _service;
    private HouseAdCampaign? _campaign;
    private bool _wantVisible;

    internal HouseBannerAd(HouseAdService service, string unitId)
    {
        _service = service;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public bool IsLoaded => _campaign != null;
    public bool IsDestroyed { get; private set; }

    /// <summary>Shown and filled: what the player sees.</summary>
    public bool IsVisible => _wantVisible && _campaign != null && !IsDestroyed;

    public void Load(AdRequest request)
    {
        if (IsDestroyed) return;
        _service.Fetch(request, c =>
        {
            // The answer may come after Destroy, and a null answer keeps whatever campaign was
            // there before.
            if (IsDestroyed || c == null) return;
            _campaign = c;
            Apply();
        });
    }

    public void Show()
    {
        _wantVisible = true;
        Apply();
    }

    public void Hide()
    {
        _wantVisible = false;
        Apply();
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Apply();
    }

    private void Apply()
    {
        var view = _service.FindView(HouseAdService.BannerViewName);
        if (view == null) return;
        if (IsVisible)
        {
            view.Present(_campaign!);
            view.ShowNow();
        }
        else view.HideNow();
    }
}
