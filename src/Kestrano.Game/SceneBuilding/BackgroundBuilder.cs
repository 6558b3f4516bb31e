using System.Numerics;
using Kestrano.Game.Platform;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.SceneBuilding;

/// <summary>
/// The navy ground behind every panel. It lies in the world, beneath the play field's tray and tiles, because
/// the world is drawn before the user interface: a ground on the canvas would cover the play field.
/// </summary>
public sealed class BackgroundBuilder : IPanelBuilder
{
    public void Build(SceneContext ctx)
    {
        var o = ctx.Scene.CreateObject("Background", ctx.World);
        o.Size = new Vector2(GameCanvas.Width / Camera.PixelsPerUnit, GameCanvas.Height / Camera.PixelsPerUnit);
        o.SortOrder = int.MinValue;
        var bg = o.AddComponent<ImageWidget>();
        bg.Color = Theme.Background;
        bg.GradientBottom = Theme.BackgroundBottom;
        bg.RaycastTarget = false;
    }

    public void Wire(SceneContext ctx) { }
}
