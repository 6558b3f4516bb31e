using System.Numerics;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Answering;

/// <summary>
/// The world part of the play field: the answer slot at the centre of the screen, and below it the tray whose
/// walls and floor hold the tiles that the spawner drops at its top.
/// </summary>
public sealed class PlayFieldBuilder : IPanelBuilder
{
    public const float TrayHalfWidth = 4.9f;
    public const float TrayFloorY = -6.6f;
    public const float TrayTopY = -2.5f;
    public static readonly Vector3 SpawnPoint = new(0f, -3.5f, 0f);

    public void Build(SceneContext ctx)
    {
        var field = ctx.Scene.CreateObject("PlayField", ctx.World);

        var trayMid = (TrayTopY + TrayFloorY) / 2f;
        var tray = WorldImage(ctx, "Tray", field, new Vector2(0, trayMid - 0.05f),
            new Vector2(TrayHalfWidth * 2f + 0.3f, TrayTopY - TrayFloorY + 0.3f), Theme.Card.WithAlpha(0.85f), ImageShape.RoundedRectangle);
        tray.CornerRadius = 0.4f;
        tray.OutlineWidth = 0.04f;
        tray.OutlineColor = Theme.CardBorder;
        tray.GradientBottom = Theme.BackgroundBottom.WithAlpha(0.9f);

        Wall(ctx, field, "TrayFloor", new Vector2(0, TrayFloorY - 0.25f), new Vector2(TrayHalfWidth * 2f + 1f, 0.5f));
        Wall(ctx, field, "TrayLeftWall", new Vector2(-TrayHalfWidth - 0.25f, trayMid), new Vector2(0.5f, TrayTopY - TrayFloorY + 1f));
        Wall(ctx, field, "TrayRightWall", new Vector2(TrayHalfWidth + 0.25f, trayMid), new Vector2(0.5f, TrayTopY - TrayFloorY + 1f));
        // A coin thrown up against the lid by the push-apart slides off it instead of hanging there.
        Wall(ctx, field, "TrayLid", new Vector2(0, TrayTopY + 0.25f), new Vector2(TrayHalfWidth * 2f + 1f, 0.5f)).Friction = 0f;

        var card = WorldImage(ctx, "AnswerCard", field, Vector2.Zero, new Vector2(3.9f, 2.7f), Theme.Card, ImageShape.RoundedRectangle);
        card.CornerRadius = 0.36f;
        card.OutlineWidth = 0.05f;
        card.OutlineColor = Theme.CardBorder;
        card.GradientBottom = Theme.CardLight;

        // The slot stays at the world origin: an answer text is placed under it with the slot's world position
        // as its local one, which lands it on the slot only there. The texts draw over the tiles.
        var answer = ctx.Scene.CreateObject("Answer", field);
        answer.SortOrder = 2;
        var slot = answer.AddComponent<GoButton>();

        // Not under the slot: the slot's children are its answers, cleared at each hand-over.
        var cross = ctx.Scene.CreateObject("WrongMark", field);
        // Over the knocked-out value, which it marks as wrong.
        cross.SortOrder = 3;
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = WorldImage(ctx, "WrongMarkBar", cross, Vector2.Zero, new Vector2(1.7f, 0.24f), Theme.Text, ImageShape.RoundedRectangle);
            bar.CornerRadius = 0.12f;
            bar.OutlineWidth = 0.04f;
            bar.OutlineColor = Theme.Background;
            bar.SceneObject.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        }
        slot.Miss = cross.AddComponent<WrongMark>();
        cross.SetActive(false);

        var spawner = ctx.Scene.CreateObject("RandomAnser", field);
        spawner.Transform.LocalPosition = SpawnPoint;
        spawner.SortOrder = 1;
        var tiles = spawner.AddComponent<RdmAnser>();
        spawner.SetActive(false);
        ctx.Publish(new PlayField(field, slot, tiles));
    }

    public void Wire(SceneContext ctx)
    {
        var main = ctx.Part<ScreenPanels>().Main.SceneObject;
        var play = ctx.Part<PlayField>();
        main.AddComponent<PlayFieldSwitch>().Field = play.Field;
        var slot = play.Answer;
        slot.Marks = ctx.Part<Marks>().Spawner;
        slot.Maru = slot.Marks.SceneObject;
    }

    private static ImageWidget WorldImage(SceneContext ctx, string name, SceneObject parent, Vector2 at, Vector2 size, Color color, ImageShape shape)
    {
        var o = ctx.Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        o.Size = size;
        var img = o.AddComponent<ImageWidget>();
        img.Color = color;
        img.Shape = shape;
        img.RaycastTarget = false;
        return img;
    }

    private static BoxCollider2D Wall(SceneContext ctx, SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        var o = ctx.Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        var box = o.AddComponent<BoxCollider2D>();
        box.Width = size.X;
        box.Height = size.Y;
        box.Friction = 0.5f;
        // The coins only fall and tumble inside the tray, never fast enough to pass through a wall in a step, and
        // sweeping them against the walls on every step costs garbage all the time.
        box.ContinuousCollision = false;
        return box;
    }
}
