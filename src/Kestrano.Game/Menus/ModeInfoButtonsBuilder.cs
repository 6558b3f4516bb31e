using System.Numerics;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>The "?" buttons beside the two mode buttons that open the mode descriptions.</summary>
public sealed class ModeInfoButtonsBuilder : IPanelBuilder
{
    public const float ButtonSize = 110f;

    public void Build(SceneContext ctx)
    {
        var mode = ctx.Part<ScreenPanels>().Mode.SceneObject;
        Make(ctx, mode, "KorvelInfoButton", new Vector2(430, 250));
        Make(ctx, mode, "ChallengeInfoButton", new Vector2(430, -50));
    }

    private static void Make(SceneContext ctx, SceneObject parent, string name, Vector2 at)
    {
        var b = ctx.Ui.Button(name, parent, "?", at, new Vector2(ButtonSize, ButtonSize), fontSize: Theme.HeadingSize);
        var img = b.SceneObject.GetComponent<ImageWidget>()!;
        img.Shape = ImageShape.Circle;
        b.SceneObject.SortOrder = 5;
    }

    public void Wire(SceneContext ctx)
    {
        var info = ctx.Require<InfoScript>("InfoPanel");
        Place(ctx, "KorvelInfoButton", "KorvelButton");
        Place(ctx, "ChallengeInfoButton", "ChallengeButton");
        ctx.Require<Button>("KorvelInfoButton").OnClick(() => info.InfoSet("Korvel"));
        ctx.Require<Button>("ChallengeInfoButton").OnClick(() => info.InfoSet("Challenge"));
    }

    // Inset at the right end of the mode button, wherever the mode panel puts it, and drawn above it.
    private static void Place(SceneContext ctx, string infoName, string modeName)
    {
        if (ctx.Scene.FindAny(modeName) is not { } modeButton) return;
        var info = ctx.Require(infoName);
        var p = modeButton.Transform.LocalPosition;
        float x = p.X + modeButton.Size.X / 2f - ButtonSize / 2f - 24f;
        if (modeButton.Parent is { } parent && parent != info.Parent) info.SetParent(parent, keepWorld: false);
        info.Transform.LocalPosition = new Vector3(x, p.Y, 0);
    }
}
