using Kestrano.Game.SceneBuilding.Ui;

namespace Kestrano.Game.SceneBuilding;

/// <summary>
/// The six screens the flow switches between, empty; each screen's own builder fills it. A fresh scene shows the
/// title and hides every other screen, which is what the flow relies on.
/// </summary>
public sealed class ScreenPanelsBuilder : IPanelBuilder
{
    public void Build(SceneContext ctx)
    {
        ctx.Ui.Panel("TitlePanel", ctx.Canvas, Layers.Title, shown: true);
        ctx.Ui.Panel("ModePanel", ctx.Canvas, Layers.Mode, shown: false);
        ctx.Ui.Panel("LevelPanel", ctx.Canvas, Layers.Level, shown: false);
        ctx.Ui.Panel("MainPanel", ctx.Canvas, Layers.Play, shown: false);
        ctx.Ui.Panel("ChallengeEndPanel", ctx.Canvas, Layers.Results, shown: false);
        ctx.Ui.Panel("KorvetEndPanel", ctx.Canvas, Layers.Results, shown: false);
    }

    public void Wire(SceneContext ctx) { }
}
