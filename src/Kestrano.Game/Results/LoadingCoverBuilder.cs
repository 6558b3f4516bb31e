/*
 * Builds the canvas-sized cover on the loading layer and publishes its LoadingPanel as a
 * LoadingCover. Other builders fetch that in their Wire step and hand its object to the screens
 * that can be left, which call LoadNextScene on it.
 */
using System.Numerics;
using Kestrano.Game.Platform;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.Results;

/// <summary>The cover over everything while the scene reloads; hidden at zero scale until a reload starts.</summary>
public sealed class LoadingCoverBuilder : IPanelBuilder
{
    public void Build(SceneContext ctx)
    {
        var ui = ctx.Ui;
        var cover = ui.Node("SceneLoadingPanel", ctx.Canvas, Vector2.Zero, new Vector2(GameCanvas.Width, GameCanvas.Height));
        cover.SortOrder = Layers.Loading;
        var bg = cover.AddComponent<ImageWidget>();
        bg.Color = Theme.Background;
        bg.GradientBottom = Theme.BackgroundBottom;
        // Zero scale is also a signal: FocusPause takes any other X scale as a reload under way
        // and then does not pause.
        cover.Transform.LocalScale = Vector3.Zero;
        ctx.Publish(new LoadingCover(cover.AddComponent<LoadingPanel>()));
        ui.Label("SceneLoadingText", cover, "Now Loading…", new Vector2(0, -40), Theme.BodySize, Theme.TextMuted, FontAsset.Latin);
        ui.Label("SceneLoadingBits", cover, "1 0 1 1 0", new Vector2(0, 80), Theme.HeadingSize, Theme.Accent, FontAsset.Digits);
    }

    public void Wire(SceneContext ctx) { }
}
