/*
 * Puts one canvas-sized image, shaded from Theme.Background to Theme.BackgroundBottom, at the
 * Layers.Background sort order; Wire is empty because the image needs no links to other objects.
 */
using System.Numerics;
using Kestrano.Runtime;

namespace Kestrano.Game.SceneBuilding;

/// <summary>The navy ground behind every panel.</summary>
public sealed class BackgroundBuilder : IPanelBuilder
{
    public void Build(SceneContext ctx)
    {
        var bg = ctx.Ui.Image("Background", ctx.Canvas, Vector2.Zero, new Vector2(Runtime.Canvas.Width, Runtime.Canvas.Height), Theme.Background);
        bg.GradientBottom = Theme.BackgroundBottom;
        bg.SceneObject.SortOrder = Layers.Background;
    }

    public void Wire(SceneContext ctx) { }
}
