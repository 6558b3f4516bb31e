using Kestrano.Game.Core;
using Kestrano.Game.SceneBuilding.Ui;

namespace Kestrano.Game.SceneBuilding;

/// <summary>The component that reads the saved records at every scene start.</summary>
public sealed class RecordsBuilder : IPanelBuilder
{
    /// <summary>The review flag to assume while the store has none.</summary>
    public const int SceneReviewValue = 0;

    public void Build(SceneContext ctx)
    {
        var o = ctx.Ui.Node("DataManager", null);
        o.AddComponent<DataManager>().Review = SceneReviewValue;
    }

    public void Wire(SceneContext ctx) { }
}
