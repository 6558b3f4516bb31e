using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>
/// Where a house advert is drawn: the banner strip or the interstitial card. Shown and hidden by scale at once on
/// real time, since an interstitial may come up while the game is paused.
/// </summary>
public sealed class HouseAdView : Component
{
    public Label? Title;
    public Label? Tagline;

    /// <summary>Set by the advert while it is on screen; the close button calls it.</summary>
    public Action? CloseRequested;

    public HouseAdCampaign? Campaign { get; private set; }
    public bool IsShown => Transform.LocalScale.X != 0f && Transform.LocalScale.Y != 0f;

    public void Present(HouseAdCampaign campaign)
    {
        Campaign = campaign;
        if (Title != null) Title.Text = campaign.Title;
        if (Tagline == null) return;
        bool japanese = Services.Get<IPlatform>().IsJapanese;
        Tagline.Text = japanese ? campaign.Tagline : campaign.EnglishTagline;
        Tagline.Font = japanese ? FontAsset.Japanese : FontAsset.Latin;
    }

    public void ShowNow()
    {
        if (SceneObject.IsGone) return;
        SceneObject.TweenScale(Vector3.One, 0f).SetUnscaled();
    }

    public void HideNow()
    {
        if (SceneObject.IsGone) return;
        SceneObject.TweenScale(new Vector3(0, 1, 1), 0f).SetUnscaled();
    }

    /// <summary>Bound to the close button of the card.</summary>
    public void CloseClick() => CloseRequested?.Invoke();

    /// <summary>Bound to the advert's own button: the advertised game's page.</summary>
    public void OpenClick()
    {
        if (Campaign != null) Services.Get<IPlatform>().OpenUrl(Campaign.Url);
    }
}
