using Kestrano.Game.Core;
using Kestrano.Game.SceneBuilding.Ui;
using Kestrano.Runtime;

namespace Kestrano.Game.SceneBuilding;

/// <summary>
/// The six screens the flow switches between, empty; each screen's own builder fills it. A fresh scene shows the
/// title and hides every other screen, which is what the flow relies on.
/// </summary>
public sealed class ScreenPanelsBuilder : IPanelBuilder
{
    public void Build(SceneContext ctx)
    {
        PanelScript Panel(string name, int layer, bool shown) => ctx.Ui.Panel(name, ctx.Canvas, layer, shown).RequireComponent<PanelScript>();
        ctx.Publish(new ScreenPanels(
            Title: Panel("TitlePanel", Layers.Title, shown: true),
            Mode: Panel("ModePanel", Layers.Mode, shown: false),
            Level: Panel("LevelPanel", Layers.Level, shown: false),
            Main: Panel("MainPanel", Layers.Play, shown: false),
            ChallengeEnd: Panel("ChallengeEndPanel", Layers.Results, shown: false),
            KorvetEnd: Panel("KorvetEndPanel", Layers.Results, shown: false)));
    }

    public void Wire(SceneContext ctx) { }
}
