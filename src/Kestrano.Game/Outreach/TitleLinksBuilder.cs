using System.Numerics;
using Kestrano.Game.Presentation;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>
/// The title's share button under the ranking button, and along the bottom edge the privacy and developer links
/// and the version label.
/// </summary>
public sealed class TitleLinksBuilder : IPanelBuilder
{
    // Bound once every builder has made its part, as before.
    private readonly List<Action> _bind = [];

    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var title = ctx.Part<ScreenPanels>().Title.SceneObject;

        var share = ui.Button("TitleShareButton", title, "シェア", TitleRows.Share, TitleRows.RowSize);
        var social = share.SceneObject.AddComponent<TitleSocial>();
        _bind.Add(() => share.OnClick(social.Share));
        LabelLocalization.Add(LabelLocalization.CaptionOf(share.SceneObject)!, "Share");

        var privacy = LinkButton(ui, title, "PrivacyButton", "プライバシーポリシー", new Vector2(-TitleRows.LinkX, TitleRows.LinkY));
        var policy = privacy.SceneObject.AddComponent<WebView>();
        _bind.Add(() => privacy.OnClick(policy.Onclick));
        LabelLocalization.Add(LabelLocalization.CaptionOf(privacy.SceneObject)!, "Privacy policy");

        var developer = LinkButton(ui, title, "DeveloperButton", "ほかのゲーム", new Vector2(TitleRows.LinkX, TitleRows.LinkY));
        var page = developer.SceneObject.AddComponent<QMpage>();
        _bind.Add(() => developer.OnClick(page.Onclick));
        LabelLocalization.Add(LabelLocalization.CaptionOf(developer.SceneObject)!, "More games");

        var version = ui.Label("VersionText", title, "Ver:", TitleRows.Version, Theme.SmallSize, Theme.TextMuted, FontAsset.Latin,
            new Vector2(600f, 56f));
        version.SceneObject.AddComponent<VersionText>().text = version;
    }

    public void Wire(SceneContext ctx)
    {
        foreach (var bind in _bind) bind();
    }

    /// <summary>A quiet text link: a flat pill with small muted text, so the links do not compete with the main buttons.</summary>
    private static Button LinkButton(UiFactory ui, SceneObject parent, string name, string caption, Vector2 position)
    {
        var button = ui.Button(name, parent, caption, position, TitleRows.LinkSize, fontSize: Theme.SmallSize);
        // Relies on the factory putting the button's background on its own object and giving it a
        // caption; without either, the null-forgiving lookups here would throw.
        var pill = button.SceneObject.GetComponent<ImageWidget>()!;
        pill.Color = Theme.Card;
        pill.CornerRadius = 48f;
        LabelLocalization.CaptionOf(button.SceneObject)!.Color = Theme.TextMuted;
        return button;
    }
}
