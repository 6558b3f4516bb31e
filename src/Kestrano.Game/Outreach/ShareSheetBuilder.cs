using System.Numerics;
using Kestrano.Game.Presentation;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Outreach;

/// <summary>
/// Our own share sheet (the desktop has none), the share button of the play field, and the share behaviour of the
/// challenge result's share button, which the results screen builds.
/// </summary>
public sealed class ShareSheetBuilder : IPanelBuilder
{
    /// <summary>The frame keeps the 9:16 shape of the screen, so the screenshot fills it.</summary>
    private static readonly Vector2 FrameSize = new(405f, 720f);

    // Bound once every builder has made its part, as before.
    private readonly List<Action> _bind = [];

    public void Build(SceneContext ctx)
    {
        BuildSheet(ctx);
        BuildPlayButton(ctx);
    }

    public void Wire(SceneContext ctx)
    {
        foreach (var bind in _bind) bind();

        // The result screen's share button comes with the results; until then there is nothing to bind.
        if (ctx.Scene.FindAny("ResultShareButton") is { } result && result.GetComponent<Button>() is { } resultButton)
        {
            var social = result.GetComponent<Social>() ?? result.AddComponent<Social>();
            resultButton.OnClick(social.Share);
        }
    }

    private void BuildSheet(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var panel = ui.Panel("ShareSheet", ctx.Canvas, Layers.Share, shown: false, background: Theme.Overlay);
        var card = ui.Card("ShareCard", panel, new Vector2(0f, -10f), new Vector2(940f, 1560f)).SceneObject;

        var title = ui.Label("ShareTitleText", card, "シェア", new Vector2(0f, 690f), Theme.HeadingSize);
        LabelLocalization.Add(title, "Share");

        var frame = ui.Card("SharePictureFrame", card, new Vector2(0f, 230f), FrameSize + new Vector2(16f, 16f), Theme.BackgroundBottom);
        frame.CornerRadius = 12f;

        var message = ui.Label("ShareMessageText", card, "", new Vector2(0f, -230f), 44f, size: new Vector2(860f, 130f));
        message.WordWrap = true;
        var link = ui.Label("ShareLinkText", card, "", new Vector2(0f, -340f), Theme.SmallSize, Theme.Accent, FontAsset.Latin,
            new Vector2(860f, 60f));
        var status = ui.Label("ShareStatusText", card, "", new Vector2(0f, -410f), Theme.SmallSize, Theme.Good, size: new Vector2(860f, 56f));

        var copy = ui.Button("ShareCopyButton", card, "コピー", new Vector2(-225f, -530f), new Vector2(410f, Theme.ButtonHeight));
        LabelLocalization.Add(LabelLocalization.CaptionOf(copy.SceneObject)!, "Copy");
        var folder = ui.Button("ShareOpenFolderButton", card, "フォルダをひらく", new Vector2(225f, -530f), new Vector2(410f, Theme.ButtonHeight),
            fontSize: 44f);
        LabelLocalization.Add(LabelLocalization.CaptionOf(folder.SceneObject)!, "Open folder");
        var close = ui.Button("ShareCloseButton", card, "とじる", new Vector2(0f, -690f), new Vector2(420f, Theme.ButtonHeight), primary: true);
        LabelLocalization.Add(LabelLocalization.CaptionOf(close.SceneObject)!, "Close");

        var sheet = panel.AddComponent<ShareSheet>();
        sheet.MessageText = message;
        sheet.LinkText = link;
        sheet.StatusText = status;
        sheet.DoneColor = Theme.Good;
        sheet.FailedColor = Theme.Mark;
        sheet.PictureFrame = frame.SceneObject;
        _bind.Add(() =>
        {
            copy.OnClick(sheet.CopyClick);
            folder.OnClick(sheet.OpenFolderClick);
            close.OnClick(sheet.CloseClick);
        });
    }

    private void BuildPlayButton(SceneContext ctx)
    {
        var main = ctx.Part<ScreenPanels>().Main.SceneObject;
        var share = ctx.Ui.Button("ShareButton", main, "シェア", PlayButtonsRow.Share, PlayButtonsRow.ShareSize, fontSize: 44f);
        var social = share.SceneObject.AddComponent<Social>();
        _bind.Add(() => share.OnClick(social.Share));
        LabelLocalization.Add(LabelLocalization.CaptionOf(share.SceneObject)!, "Share");

        // The combo hint waits, red and transparent, over the answer slot.
        var hint = ctx.Ui.Label("ComboHintText", main, "はやい！", new Vector2(0f, 120f), Theme.HeadingSize, Arfa.Hidden);
        hint.SceneObject.AddComponent<Arfa>().text = hint;
    }
}
