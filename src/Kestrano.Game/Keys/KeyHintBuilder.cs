using System.Numerics;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Keys;

/// <summary>
/// Keycaps on the corners of the buttons whose keys a player could not guess (T and C for the modes, 1 to 4 for
/// the levels, R and Backspace on the results), in the look of the tiles' keycaps. Enter and Esc go unmarked:
/// they do what they do everywhere.
/// </summary>
public sealed class KeyHintBuilder : IPanelBuilder
{
    public const float Height = 58f;

    // The level buttons carry their name at the top left, so their keys go to the free bottom right corner.
    private static readonly (string Button, string Key, bool BottomRight)[] Hints =
    [
        ("KorvelButton", "T", false), ("ChallengeButton", "C", false),
        ("EasyButton", "1", true), ("NormalButton", "2", true), ("HardButton", "3", true), ("ExtraButton", "4", true),
        ("ChallengeRetryButton", "R", false), ("ChallengeReturnButton", "Bksp", false),
        ("TrainingRetryButton", "R", false), ("TrainingReturnButton", "Bksp", false),
    ];

    public void Build(SceneContext ctx) { }

    public void Wire(SceneContext ctx)
    {
        foreach (var (button, key, bottomRight) in Hints)
            if (ctx.Scene.FindAny(button) is { } o) Add(ctx.Ui, o, key, bottomRight);
    }

    internal static void Add(UiFactory ui, SceneObject button, string key, bool bottomRight)
    {
        float width = key.Length == 1 ? Height : 34f + key.Length * 22f;
        var at = new Vector2(-button.Size.X / 2f + width / 2f + 14f, button.Size.Y / 2f - Height / 2f - 12f);
        if (bottomRight) at = -at;
        var cap = ui.Image(button.Name + "Key", button, at, new Vector2(width, Height), KeyboardBuilder.CapFace, ImageShape.RoundedRectangle);
        cap.CornerRadius = 12f;
        cap.GradientBottom = KeyboardBuilder.CapSide;
        cap.OutlineWidth = 3f;
        cap.OutlineColor = Theme.Background;
        cap.SceneObject.SortOrder = 4;
        ui.Label(button.Name + "KeyText", cap.SceneObject, key, new Vector2(0f, 1f), 34f, Theme.Background, FontAsset.Latin, new Vector2(width, Height));
    }
}
