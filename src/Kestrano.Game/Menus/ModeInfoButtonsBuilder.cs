/*
 * Makes a round "?" button for each mode and links it to the information dialog. Build creates
 * both at provisional positions and stores them; Wire, which must come after it, uses the
 * published InfoDialog and ModeChoice to place each on its mode button and attach its click.
 */
using System.Numerics;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Menus;

/// <summary>The "?" buttons beside the two mode buttons that open the mode descriptions.</summary>
public sealed class ModeInfoButtonsBuilder : IPanelBuilder
{
    public const float ButtonSize = 110f;

    private Button? _korvel, _challenge;

    public void Build(SceneContext ctx)
    {
        var mode = ctx.Part<ScreenPanels>().Mode.SceneObject;
        _korvel = Make(ctx, mode, "KorvelInfoButton", new Vector2(430, 250));
        _challenge = Make(ctx, mode, "ChallengeInfoButton", new Vector2(430, -50));
    }

    private static Button Make(SceneContext ctx, SceneObject parent, string name, Vector2 at)
    {
        var b = ctx.Ui.Button(name, parent, "?", at, new Vector2(ButtonSize, ButtonSize), fontSize: Theme.HeadingSize);
        var img = b.SceneObject.GetComponent<ImageWidget>()!;
        img.Shape = ImageShape.Circle;
        b.SceneObject.SortOrder = 5;
        return b;
    }

    public void Wire(SceneContext ctx)
    {
        var info = ctx.Part<InfoDialog>().Script;
        var modes = ctx.Part<ModeChoice>();
        Place(_korvel!.SceneObject, modes.Korvel.SceneObject);
        Place(_challenge!.SceneObject, modes.Challenge.SceneObject);
        // The string must be a key of InfoMessages.WithNgButton: for an unknown one InfoSet still
        // opens the dialog, but with its previous text.
        _korvel.OnClick(() => info.InfoSet("Korvel"));
        _challenge.OnClick(() => info.InfoSet("Challenge"));
    }

    // Inset at the right end of the mode button, wherever the mode panel puts it, and drawn above it.
    private static void Place(SceneObject info, SceneObject modeButton)
    {
        var p = modeButton.Transform.LocalPosition;
        // With a mode button at x 0 and 820 wide, this gives 410 - 55 - 24 = 331.
        float x = p.X + modeButton.Size.X / 2f - ButtonSize / 2f - 24f;
        // The position set below is in the parent's coordinates, so both buttons need the same
        // parent for it to match.
        if (modeButton.Parent is { } parent && parent != info.Parent) info.SetParent(parent, keepWorld: false);
        info.Transform.LocalPosition = new Vector3(x, p.Y, 0);
    }
}
